/*
 * Feeds scripted keys, mouse deltas and touches into the input system and checks what
 * InputController makes of them: its moveVector, the RotationInputReceived and onLook deltas, and
 * the onMove, onDrop and onZoom events. Each test calls Build first, because the hub, the player
 * and the controller do not exist before it. Input is scripted between steps and takes effect in
 * the frame that the next Step runs, so the checks come after that Step. Expected log lines are
 * matched by their exact Russian wording.
 */
using System.Numerics;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Input;

/// <summary>Keyboard, mouse and action messages into the movement vector, the look deltas and
/// the controller's scene events.</summary>
public sealed class InputRoutingTests : InputFixture
{
    /// <summary>
    /// S and A together give -0.7071 on each axis, which is 1 divided by the square root of 2: a
    /// diagonal keeps length 1 instead of growing to 1.41. The log text shows the same vector
    /// rounded to two decimals.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f, "Двигаюсь :(0.00, 1.00)")]
    [InlineData(new[] { Key.S, Key.A }, -0.70710677f, -0.70710677f, "Двигаюсь :(-0.71, -0.71)")]
    [InlineData(new[] { Key.RightArrow }, 1f, 0f, "Двигаюсь :(1.00, 0.00)")]
    public void Held_movement_keys_become_the_movement_vector(Key[] keys, float x, float y, string logLine)
    {
        Build(mobile: false);
        var moves = 0;
        Controller.onMove.AddListener(() => moves++);
        foreach (var k in keys) InputSystem.Scripted.Press(k);
        Step(3);
        Assert.Equal(x, Controller.moveVector.X, 4);
        Assert.Equal(y, Controller.moveVector.Y, 4);
        Assert.True(LogContains(logLine));
        // Three frames with the keys held, and two keys in the diagonal case, still make one call:
        // onMove follows a change of the vector, not each frame. The release below makes the
        // second.
        Assert.Equal(1, moves);

        // Letting go sends the zero vector, so the player stops.
        foreach (var k in keys) InputSystem.Scripted.Release(k);
        Step();
        Assert.Equal(Vector2.Zero, Controller.moveVector);
        Assert.Equal(2, moves);
    }

    [Fact]
    public void Desktop_mouse_movement_reaches_every_added_handler_unchanged_and_removal_takes_one_off()
    {
        Build(mobile: false);
        Step();
        var got = new List<Vector2>();
        void Handler(Vector2 d) => got.Add(d);
        // Adding the same handler twice makes it run twice for one delta, and the removal further
        // down takes off one of the two. Hence two equal entries first, then a single one.
        Controller.RotationInputReceived += Handler;
        Controller.RotationInputReceived += Handler;

        InputSystem.Scripted.Value("<Mouse>/Delta", new Vector2(4, -2));
        Step();
        Assert.Equal(new[] { new Vector2(4, -2), new Vector2(4, -2) }, got);

        got.Clear();
        Controller.RotationInputReceived -= Handler;
        InputSystem.Scripted.Value("<Mouse>/Delta", new Vector2(-3, 5));
        Step();
        Assert.Equal(new Vector2(-3, 5), Assert.Single(got));
    }

    /// <summary>A mistyped line costs its binding only; a set that could not be read at all
    /// leaves the game without mouse look, with a log line, but running.</summary>
    [Theory]
    [InlineData("{ path: <Keyboard>/E, name: Button_Interact }", "{ pth: <Keyboard>/E, name: Button_Interact }", true)]
    [InlineData("name: Player", "name: [Player", false)]
    public void A_damaged_player_action_set_never_stops_the_input_controller(string from, string to, bool lookWorks)
    {
        // Replace leaves the text as it is when it finds no match, so the first string of each
        // case must agree with player.yaml to the character, or no damage is done. One case
        // misspells a key inside a binding, the other opens a bracket that is not closed.
        var text = File.ReadAllText(Path.Combine(Platform.Data.Assets.Root, "input", "player.yaml")).Replace(from, to);
        Build(mobile: false, actions: InputActionAsset.Parse(text, "input/player.yaml"));
        Step();
        var got = new List<Vector2>();
        Controller.RotationInputReceived += got.Add;
        InputSystem.Scripted.Value("<Mouse>/Delta", new Vector2(4, -2));
        // Q is bound to Drop, so a button action is tried with the damaged set as well as the
        // mouse look.
        InputSystem.Scripted.Press(Key.Q);
        Step(2);
        Assert.Equal(lookWorks, got.Count > 0);
        Assert.False(LogContains("NullReferenceException"));
        Assert.True(LogContains("input/player.yaml:"));
        if (!lookWorks) Assert.True(LogContains("mouse look is off"));
    }

    [Fact]
    public void The_mobile_build_takes_no_look_from_the_mouse()
    {
        Build(mobile: true);
        Step();
        var got = 0;
        // Counts calls rather than movement, so even a zero delta reaching the handler would fail.
        // The desktop test sends the same delta and does receive it; the flag passed to Build
        // makes the difference.
        Controller.RotationInputReceived += _ => got++;
        InputSystem.Scripted.Value("<Mouse>/Delta", new Vector2(4, -2));
        Step(2);
        Assert.Equal(0, got);
    }

    [Fact]
    public void Look_deltas_with_nobody_listening_change_nothing_but_the_pointer()
    {
        Build(mobile: false, "prefabs/ui/mobile_controls");
        Step();
        var handle = Hub._joystickTouchField!.GetComponent<Platform.UI.Joystick>()!.handle!;
        Controller.setPointerOldToRectTransformOnBeginDrag(handle);
        // Nothing listens to RotationInputReceived or onLook in this test, so this delta, and the
        // handle's shift of 10 below, pass through the controller with no receiver. PointerOld
        // must still end at the handle's new position, ready for the next difference, and nothing
        // of warning level or above may be logged.
        InputSystem.Scripted.Value("<Mouse>/Delta", new Vector2(4, -2));
        Step();
        handle.anchoredPosition += new Vector2(10, 0);
        Controller.OnRotationInputReceivedPublic(handle);
        Assert.Equal(new Vector2(handle.position.X, handle.position.Y), Controller.PointerOld);
        Assert.DoesNotContain(Logged, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Look_reaches_onLook_only_while_mobile_look_is_allowed(bool allowed)
    {
        Build(mobile: false);
        // This flag decides about onLook alone. With true, both lists get (6, 1); with false,
        // looks stays empty while turns still gets it.
        Controller.enableToLookByMobile = allowed;
        var looks = new List<Vector2>();
        var turns = new List<Vector2>();
        Controller.onLook.AddListener(v => looks.Add(v));
        Step();
        Controller.RotationInputReceived += d => turns.Add(d);
        InputSystem.Scripted.Value("<Mouse>/Delta", new Vector2(6, 1));
        Step();
        if (allowed) Assert.Equal(new Vector2(6, 1), Assert.Single(looks));
        else Assert.Empty(looks);
        // The main camera keeps its own look either way.
        Assert.Equal(new Vector2(6, 1), Assert.Single(turns));
    }

    /// <summary>
    /// Each event is tried from its desktop control and from its on-screen one, so both routes have
    /// to end in the same scene event.
    /// </summary>
    [Theory]
    [InlineData("<Keyboard>/Q", "drop")]
    [InlineData("<Mouse>/RightButton", "zoom")]
    [InlineData("<OnScreen>/Button_Drop", "drop")]
    [InlineData("<OnScreen>/Button_Zoom", "zoom")]
    public void Drop_and_zoom_messages_raise_their_scene_events_once_per_press(string control, string expected)
    {
        Build(mobile: false);
        var raised = new List<string>();
        Controller.onDrop.AddListener(() => raised.Add("drop"));
        Controller.onZoom.AddListener(() => raised.Add("zoom"));
        Step();
        InputSystem.Scripted.Press(control);
        // Held for three frames, then released. Both listeners write to one list, so a repeat
        // while held, a second call on release or the wrong event would break the single-entry
        // check.
        Step(3);
        InputSystem.Scripted.Release(control);
        Step();
        Assert.Equal(expected, Assert.Single(raised));
    }

    [Fact]
    public void A_touch_press_is_logged()
    {
        Build(mobile: true);
        Step();
        InputSystem.Scripted.Tap("<Touch>/Press");
        Step();
        Assert.True(LogContains("Нажали"));
    }
}
