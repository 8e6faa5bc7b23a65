/*
 * Checks the polled side of input: keys, axes, the mouse, pointers and replay scripts. A test
 * queues steps on Sys.Scripted or hands a parsed script to Play, then calls Step, and that frame's
 * poll is what the static Input class, the pointers and the UI's pointer source report. Nothing
 * queued shows before the next Step. Pressed, released and movement readings belong to one frame,
 * while held keys and the mouse position last until something changes them.
 */
using System.Numerics;
using QuietHalls.Platform;
using Xunit;
using In = QuietHalls.Platform.Input;

namespace QuietHalls.Tests.Input;

/// <summary>
/// Input is also the last part of this namespace and would hide the platform class of that name,
/// which is why the tests call it In.
/// </summary>
public sealed class DirectInputTests : EngineTestBase
{
    private InputSystem Sys => Engine.Module<InputSystem>();

    [Fact]
    public void Keys_and_mouse_buttons_go_down_held_and_up()
    {
        Sys.Scripted.Press(Key.F).Press(Key.Mouse0);
        Step();
        // The key is found by its enum value and by the text "f", and the mouse button by
        // Key.Mouse0 and by the number 0.
        Assert.True(In.GetKeyDown(Key.F) && In.GetKey(Key.F) && In.GetMouseButtonDown(0) && In.GetKeyDown("f"));
        Assert.True(In.anyKeyDown);
        Step();
        Assert.False(In.GetKeyDown(Key.F));
        Assert.True(In.GetMouseButton(0) && In.anyKey);
        Sys.Scripted.Release(Key.F).Release(Key.Mouse0);
        Step();
        // In the frame of the release, "up" is true and the key already counts as not held.
        Assert.True(In.GetKeyUp(Key.F) && In.GetMouseButtonUp(0));
        Assert.False(In.anyKey);
    }

    [Fact]
    public void A_tap_between_two_polls_is_still_seen_as_pressed()
    {
        Sys.Scripted.Tap(Key.J);
        Step();
        Assert.True(In.GetKeyDown(Key.J));
        // Press and release fall into the same poll, so "down" is true although the key is no
        // longer held; code that reads only GetKey would miss the tap.
        Assert.False(In.GetKey(Key.J));
    }

    [Fact]
    public void Horizontal_eases_towards_the_key_and_snaps_when_reversed()
    {
        Sys.Scripted.Press(Key.D);
        Step(6);
        // The axis grows by FrameTime * AxisSensitivity a frame, so six frames give six such
        // steps, while the raw axis is at 1 from the start.
        Assert.Equal(6 * FrameTime * InputSystem.AxisSensitivity, In.GetAxis("Horizontal"), 4);
        Assert.Equal(1f, In.GetAxisRaw("Horizontal"));
        Sys.Scripted.Release(Key.D).Press(Key.A);
        Step();
        // Easing back from six steps would still leave five on the positive side. One step on the
        // negative side shows that the value drops to 0 first and then moves.
        Assert.Equal(-FrameTime * InputSystem.AxisSensitivity, In.GetAxis("Horizontal"), 4);
        Step(60);
        Assert.Equal(-1f, In.GetAxis("Horizontal"));
    }

    [Fact]
    public void Mouse_axes_and_position_follow_the_mouse()
    {
        Sys.Scripted.Value("<Mouse>/Delta", new Vector2(10, -5)).Value("<Mouse>/Position", new Vector2(300, 200));
        Step();
        // The axes are a tenth of the movement: 10 gives 1 and -5 gives -0.5.
        Assert.Equal(1f, In.GetAxis("Mouse X"), 5);
        Assert.Equal(-0.5f, In.GetAxis("Mouse Y"), 5);
        Assert.Equal(new Vector2(300, 200), In.mousePosition);
        Step();
        // Movement lasts for one frame and falls back to 0 without a script step; the position
        // stays.
        Assert.Equal(0f, In.GetAxis("Mouse X"));
        Assert.Equal(new Vector2(300, 200), In.mousePosition);
    }

    [Fact]
    public void An_unknown_axis_logs_once_and_reads_zero()
    {
        Assert.Equal(0f, In.GetAxis("Sideways"));
        Assert.Equal(0f, In.GetAxis("Sideways"));
        Assert.Single(Logged, l => l.Message.Contains("Sideways"));
    }

    [Fact]
    public void Of_two_keys_held_at_once_the_lower_value_is_the_first_held()
    {
        Assert.Equal(Key.None, In.FirstKeyHeld());
        Sys.Scripted.Press(Key.LeftShift).Press(Key.Q).Press(Key.Mouse1);
        Step();
        // Q was pressed second but has the lowest value of the three, so neither the order of
        // pressing nor the device decides.
        Assert.Equal(Key.Q, In.FirstKeyHeld());
    }

    [Fact]
    public void Keys_enumerate_in_ascending_order_and_parse_their_stored_names()
    {
        var all = Keys.All;
        // Strictly ascending also means that no value appears twice.
        for (var i = 1; i < all.Count; i++) Assert.True((int)all[i - 1] < (int)all[i]);
        foreach (var k in all)
        {
            Assert.True(Keys.TryParse(k.ToString(), out var back));
            Assert.Equal(k, back);
        }
        // Enum parsing in .NET accepts a number as text, so a plain Enum.TryParse would let "97"
        // through; stored keys have to be names.
        Assert.False(Keys.TryParse("97", out _));
        Assert.False(Keys.TryParse("", out _));
    }

    [Fact]
    public void Pointers_report_the_mouse_and_each_finger()
    {
        // MouseIsFinger stays false here, so the mouse and the finger are two separate pointers,
        // the mouse first.
        Sys.Devices = new FingerDevice();
        Sys.Scripted.Value("<Mouse>/Position", new Vector2(5, 6)).Press(Key.Mouse0);
        Step();
        var p = Sys.Pointers;
        Assert.Equal(2, p.Count);
        // The first sight of the mouse has no movement; later frames report it.
        Assert.Equal(new InputPointer(-1, PointerKind.Mouse, new Vector2(5, 6), Vector2.Zero, true, true, false), p[0]);
        Assert.Equal(PointerKind.Touch, p[1].kind);
        Assert.Equal(3, p[1].id);
        Assert.True(p[1].pressedThisFrame);
        Assert.Equal(1, In.touchCount);
        // The finger also drives the touch control that actions can bind to.
        Assert.True(Sys.Control("<Touch>/Press").isPressed);
        Sys.Scripted.Value("<Mouse>/Position", new Vector2(9, 4));
        Step();
        // The difference of the two positions: (9, 4) - (5, 6) = (4, -2).
        Assert.Equal(new Vector2(4, -2), Sys.Pointers[0].delta);
        Assert.False(Sys.Pointers[0].pressedThisFrame);
    }

    [Fact]
    public void The_ui_sees_a_scripted_click_as_one_tap_where_input_saw_it()
    {
        var source = new QuietHalls.Platform.UI.InputPointerSource(Engine);
        Sys.Scripted.Value("<Mouse>/Position", new Vector2(40, 30)).Tap(Key.Mouse0);
        Step();
        source.Poll();
        // The whole click arrives in one state, down and up together and not held, so a UI that
        // polls once a frame does not lose it.
        Assert.Equal(new QuietHalls.Platform.UI.PointerState(-1, new Vector2(40, 30), down: true, held: false, up: true), Assert.Single(source.Pointers));
        Step();
        source.Poll();
        Assert.False(Assert.Single(source.Pointers).down);
        // The mobile flavour's mouse is a finger: the UI hears of it once.
        Sys.Devices = new FingerDevice { MouseIsFinger = true };
        Step();
        source.Poll();
        Assert.Equal(3, Assert.Single(source.Pointers).id);
    }

    [Fact]
    public void A_replay_text_drives_keys_at_its_times_and_skips_bad_lines()
    {
        var script = ScriptedInput.Parse("""
            # open the door
            0.05 press <Keyboard>/E
            0.10 release <Keyboard>/E
            soon press <Keyboard>/Q
            0.10 value <Mouse>/Delta 3 4
            """, "door.replay");
        // The line with "soon" is the fourth of the text, counting the comment line. It is logged
        // and dropped, and the steps after it still count.
        Assert.True(LogContains("door.replay:4"));
        Sys.Play(script);
        var downFrames = new List<int>();
        for (var f = 1; f <= 8; f++)
        {
            Step();
            if (In.GetKey(Key.E)) downFrames.Add(f);
        }
        // 0.05 s is frame 3 at 60 frames a second; 0.10 s is frame 6.
        Assert.Equal(new[] { 3, 4, 5 }, downFrames);
        Assert.True(script.isFinished);
    }

    [Fact]
    public void A_script_fed_every_frame_for_long_keeps_only_the_steps_still_to_come()
    {
        // A driver (the test pilot, a long replay) adds steps frame after frame for hours.
        for (var f = 0; f < 600; f++)
        {
            Sys.Scripted.Press(Key.W).Value("<Mouse>/Delta", new Vector2(1, 0));
            Step();
        }
        Sys.Scripted.Release(Key.W, at: 1000);
        Step();
        Assert.True(In.GetKey(Key.W));
        // 600 frames queued 1200 steps, and all of them are gone once applied. What remains is the
        // release due at 1000, far beyond the ten seconds played, and W stays held although its
        // press steps were removed.
        Assert.Equal(ScriptedInput.StepKind.Release, Assert.Single(Sys.Scripted.Steps).kind);
    }

    /// <summary>
    /// Reports one finger, with id 3 and phase Began, on every poll. MouseIsFinger is passed on
    /// with the frame and makes the UI see that finger alone instead of finger and mouse.
    /// </summary>
    private sealed class FingerDevice : IInputDevices
    {
        public string Name => "finger";
        public bool MouseIsFinger;
        public void Poll(InputDeviceFrame frame)
        {
            frame.mouseIsFinger = MouseIsFinger;
            frame.AddTouch(new TouchPoint(3, new Vector2(50, 60), Vector2.Zero, TouchPhase.Began));
        }
    }
}
