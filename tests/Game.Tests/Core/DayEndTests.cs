/*
 * Checks the story's day cycle from clock to ending in an engine stepped by hand: the hands of the
 * clock, the bed that takes hold of the player, the choice between the night scene and the ending,
 * and the screen that types the ending text. MakeHub, MakeEnd and MakeScreen build the objects a
 * test needs, mostly switched off while their fields are filled in, because enabling is what
 * starts their work. EmptyScenes stands behind the scene switch, so a change shows in the active
 * scene's name without real scene data. RunShowing follows one showing of the ending from typing
 * to the end of the fade and is shared by the tests of the first and the repeated showing.
 */
using System.Numerics;
using QuietHalls.Game;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Core;

/// <summary>The clock, the bed, the end of the day and the ending screen.</summary>
public sealed class DayEndTests : EngineTestBase
{
    /// <summary>Empty scenes by name, so that a switch can be seen to happen.</summary>
    private sealed class EmptyScenes : ISceneSource
    {
        /// <summary>
        /// A scene the tests switch to has to be listed here, because Exists answers from this
        /// list.
        /// </summary>
        public IReadOnlyList<string> BuildOrder { get; } = new[] { "MainMenuScene", "SampleScene", "SampleSceneNight" };
        public bool Exists(string name) => BuildOrder.Contains(name);
        public object Prepare(string name) => name;
        public void Instantiate(object prepared, Scene target) { }
    }

    /// <summary>
    /// The root stays inactive while the component is added and setup fills its fields, so the hub
    /// wakes with its references in place. The closing Step runs its first frame before a test uses
    /// it.
    /// </summary>
    private GlobalManager MakeHub(Action<GlobalManager>? setup = null)
    {
        Engine.SceneSource = new EmptyScenes();
        var root = Make("GlobalManager");
        root.tag = "GlobalManager";
        root.SetActive(false);
        var gm = root.AddComponent<GlobalManager>();
        setup?.Invoke(gm);
        root.SetActive(true);
        Step();
        return gm;
    }

    // ---- the clock ----------------------------------------------------------------------------

    private static float ZTurn(Image hand)
    {
        // Turns the up vector by the hand's rotation and reads the angle back from its X and Y. A
        // hand 4.8 degrees clockwise points slightly to +X, which gives -4.8. The result lies
        // within -180 to 180, so 288 degrees clockwise reads as +72.
        var fwd = Vector3.Transform(Vector3.UnitY, hand.transform.localRotation);
        return MathF.Atan2(-fwd.X, fwd.Y) * 180f / MathF.PI; // counter-clockwise positive
    }

    [Fact]
    public void The_clock_steps_its_hands_every_tick_and_the_minute_hand_goes_round_in_75_ticks()
    {
        var canvas = Make("Canvas");
        canvas.AddComponent<Canvas>();
        Image Hand(string name)
        {
            var o = Make(name, canvas);
            o.AddComponent<UiRect>();
            return o.AddComponent<Image>();
        }
        var hour = Hand("Hour");
        var minute = Hand("Minute");
        var clock = Make("Clock");
        clock.SetActive(false);
        var wt = clock.AddComponent<WorldTime>();
        wt.hourImage = hour;
        wt.minuteImage = minute;
        clock.SetActive(true);
        // Stops 0.05 s short of the first tick, so the hand must still stand at zero. This proves
        // it moves in steps and does not glide.
        StepSeconds(1.2f);
        Assert.Equal(0f, ZTurn(minute), 3);
        StepSeconds(0.1f); // first tick at 1.25 s
        // One tick is 360 / 75 = 4.8 degrees for the minute hand and 30 / 75 = 0.4 degrees for the
        // hour hand.
        Assert.Equal(-4.8f, ZTurn(minute), 2);
        Assert.Equal(-0.4f, ZTurn(hour), 2);
        // Brings the total to 75.05 s, just past tick 60 at 60 x 1.25 s, so rounding in the frame
        // times cannot lose that tick. The hour hand is then at 60 x 0.4 = 24 degrees.
        StepSeconds(75f - 1.3f + 0.05f); // 60 ticks: 288 degrees clockwise, i.e. -288 = +72
        Assert.Equal(72f, ZTurn(minute), 1);
        Assert.Equal(-24f, ZTurn(hour), 1);
        StepSeconds(18.75f); // 75 ticks: a full turn, one hour
        Assert.Equal(0f, ZTurn(minute), 1);
        Assert.Equal(-30f, ZTurn(hour), 1);
    }

    [Fact]
    public void Game_time_stopped_stops_the_clock()
    {
        var hand = Make("Minute");
        hand.AddComponent<UiRect>();
        var image = hand.AddComponent<Image>();
        var clock = Make("Clock");
        clock.SetActive(false);
        clock.AddComponent<WorldTime>().minuteImage = image;
        clock.SetActive(true);
        // Five seconds would hold four ticks at normal speed. After the scale is restored, 1.3 s
        // bring exactly one tick, so the stopped time was not saved up and made good later.
        Time.timeScale = 0f;
        StepSeconds(5f);
        Assert.Equal(0f, ZTurn(image), 3);
        Time.timeScale = 1f;
        StepSeconds(1.3f);
        Assert.Equal(-4.8f, ZTurn(image), 2);
    }

    // ---- the bed ------------------------------------------------------------------------------

    [Fact]
    public void Switching_the_bed_on_freezes_the_player_and_lays_him_there_each_time()
    {
        Prefs.DeleteAll();
        var player = Make("Player");
        var movement = player.AddComponent<PlayerMovement>();
        var cam = Make("MainCamera", player);
        var look = cam.AddComponent<MouseLook>();
        var body = Make("Body", player);
        var animator = body.AddComponent<Animator>();
        animator.controllerPath = "animators/player_body.yaml";
        var gm = MakeHub(g => { g.fpp = player; g.playerMovement = movement; g.mouseLook = look; });
        // Stopped on purpose, so that the speed of 1 checked below can only have come from the
        // bed.
        animator.speed = 0f;
        var bed = Make("Bed");
        bed.transform.position = new Vector3(4f, 9f, 21f);
        // The bed is off while it gets its animator, and switching it on is what lays the player
        // down. The asserts that follow run before any Step, so that work must be done within the
        // enabling itself.
        bed.SetActive(false);
        bed.AddComponent<GoToSleep>().fppAnimator = animator;
        bed.SetActive(true);
        Assert.False(look.status);
        Assert.True(movement.stopMove);
        Assert.Equal(new Vector3(4f, 9f, 21f), player.transform.position);
        Assert.Equal(1f, animator.speed);
        // The lying state is read after a frame, once the animator has been updated.
        Step();
        Assert.Equal(GoToSleep.LyingDownState, animator.GetCurrentAnimatorStateInfo(0).name);
        // Up again and moved away; the next enable lays him down again.
        look.status = true;
        // Undoes what the bed did, so that the second enable has something to change and the
        // asserts cannot pass on leftovers from the first.
        movement.stopMove = false;
        player.transform.position = Vector3.Zero;
        bed.SetActive(false);
        bed.SetActive(true);
        Assert.True(movement.stopMove);
        Assert.Equal(new Vector3(4f, 9f, 21f), player.transform.position);
        Assert.Same(gm, SceneObject.FindWithTag("GlobalManager")!.GetComponent<GlobalManager>());
    }

    [Fact]
    public void A_bed_without_a_hub_says_so_and_touches_nothing()
    {
        // No hub is built here, and the bed's animator is left unset as well. Enabling must end in
        // a log line and not in an exception.
        var bed = Make("Bed");
        bed.SetActive(false);
        bed.AddComponent<GoToSleep>();
        bed.SetActive(true);
        Assert.True(LogContains("nobody is put to bed"));
    }

    // ---- the end of the day ---------------------------------------------------------------------

    private (ToBeContinued end, SceneObject screen, SceneObject off, SceneObject on) MakeEnd()
    {
        // The HUD starts on, the screen and the credits start off, so that every change made by
        // the ending shows up as a flipped activeSelf.
        var screen = Make("EndScreen");
        screen.SetActive(false);
        var off = Make("Hud");
        var on = Make("Credits");
        on.SetActive(false);
        var holder = Make("DayEnd");
        var end = holder.AddComponent<ToBeContinued>();
        end._canvasToTurnOn = screen;
        end._gameObjectsToTurnOff = new[] { off };
        end._gameObjectsToTurnOn = new[] { on };
        Step();
        return (end, screen, off, on);
    }

    [Fact]
    public void The_end_of_the_day_loads_the_night_and_shows_no_ending()
    {
        // NextSceneName is left at the hub's default, which leads to the night scene.
        MakeHub();
        var (end, screen, off, on) = MakeEnd();
        end.ToBeContinuedPublic();
        Step();
        Assert.Equal("SampleSceneNight", SceneManager.activeSceneName);
        Assert.False(screen.activeSelf);
        Assert.False(on.activeSelf);
        Assert.True(off.isDestroyed); // the old scene went with the switch
    }

    [Fact]
    public void After_the_vitamins_the_end_of_the_day_shows_the_ending_and_loads_nothing()
    {
        var gm = MakeHub();
        var (end, screen, off, on) = MakeEnd();
        var scene = SceneManager.activeSceneName;
        // This name is a marker for the ending and not a scene to load. It is absent from the
        // build order in EmptyScenes.
        gm.NextSceneName = "ToBeContinued";
        end.ToBeContinuedPublic();
        // Several frames pass, so that a scene switch wrongly requested would have had time to
        // take effect.
        Step(3);
        Assert.Equal(scene, SceneManager.activeSceneName);
        Assert.True(screen.activeSelf);
        Assert.False(off.activeSelf);
        Assert.True(on.activeSelf);
    }

    // ---- the ending screen ----------------------------------------------------------------------

    private sealed class Screen
    {
        public ToBeContinuedCanvas canvas = null!;
        public TextLabel label = null!;
        public Image button = null!;
        public TextLabel extraText = null!;
        public Image extraImage = null!;
        /// <summary>
        /// Counts OnTextFinishedToPrint over all showings of the same screen, so two full showings
        /// must give 2.
        /// </summary>
        public int finished;
    }

    /// <summary>
    /// textOfEnd is the number of a language row, not the text itself, and speed is passed on as
    /// speedPrintText. The screen is returned switched off, and the test starts a showing by
    /// activating it.
    /// </summary>
    private Screen MakeScreen(string textOfEnd, float speed = 0.02f)
    {
        // The language component gets its first frame before the screen exists, so that the row
        // can be looked up once typing starts.
        Make("Lang").AddComponent<LanguageSetting>();
        Step();
        var s = new Screen();
        var root = Make("ToBeContinuedCanvas");
        root.AddComponent<Canvas>();
        root.AddComponent<AudioSource>();
        s.label = Make("ToBeContinuedText", root).AddComponent<TextLabel>();
        var button = Make("GoToMainMenu", root);
        button.AddComponent<UiRect>();
        s.button = button.AddComponent<Image>();
        s.extraText = Make("Thanks", root).AddComponent<TextLabel>();
        var extra = Make("Frame", root);
        extra.AddComponent<UiRect>();
        s.extraImage = extra.AddComponent<Image>();
        root.SetActive(false);
        s.canvas = root.AddComponent<ToBeContinuedCanvas>();
        s.canvas.textOfEnd = textOfEnd;
        s.canvas.speedPrintText = speed;
        s.canvas._textsOfExtraGroup = new[] { s.extraText };
        s.canvas._imagesOfExtraGroup = new[] { s.extraImage };
        s.canvas.OnTextFinishedToPrint.AddListener(() => s.finished++, s.canvas);
        return s;
    }

    /// <summary>Runs one showing to the end of its fade; returns the physics steps of the fade.</summary>
    private int RunShowing(Screen s, string expected)
    {
        // The wait gives up silently after 3600 frames. The assert after it is what reports a text
        // that was not completed.
        StepUntil(() => s.label.text == expected, 60 * 60);
        Assert.Equal(expected, s.label.text);
        // The button must still be fully transparent 0.45 s after the last character, so the fade
        // begins after a pause.
        StepSeconds(0.45f);
        Assert.Equal(0f, s.button.color.a, 3);
        // The fade is measured in fixed time divided by the fixed step, which makes the result a
        // count of physics steps whatever the frame length.
        var start = Engine.Clock.FixedTime;
        StepUntil(() => s.button.color.a >= 0.99f - 1e-3f, 60 * 10);
        var steps = (int)Math.Round((Engine.Clock.FixedTime - start) / Engine.Clock.FixedDeltaTime);
        // One more second shows that the fade has ended: alpha must stay below 1.02, and the extra
        // text and image must have kept level with the button.
        StepSeconds(1f);
        Assert.Equal(s.button.color.a, s.extraText.color.a, 3);
        Assert.Equal(s.button.color.a, s.extraImage.color.a, 3);
        Assert.True(s.button.color.a < 1.02f);
        return steps;
    }

    private void StepUntil(Func<bool> condition, int maxFrames)
    {
        // Stops at the condition or at the frame limit without telling which, so callers have to
        // check the outcome themselves.
        for (var i = 0; i < maxFrames && !condition(); i++) Step();
    }

    [Fact]
    public void The_ending_types_its_row_with_line_breaks_then_fades_in_the_way_back_in_about_100_steps()
    {
        var s = MakeScreen("180");
        // A dollar sign in the language row marks a line break. The next assert makes sure the
        // chosen row contains one, or the replacement would go untested.
        var expected = LanguageSetting.GETRowData(180, null).Replace("$", "<br>");
        Assert.Contains("<br>", expected);
        s.canvas.sceneObject.SetActive(true);
        Step();
        StepSeconds(0.5f);
        Assert.Equal("", s.label.text); // a second of quiet after the opening sound
        StepSeconds(0.6f);
        Assert.NotEqual("", s.label.text);
        // The text is still being typed, so whatever is shown must be a beginning of the full row.
        Assert.StartsWith(s.label.text, expected, StringComparison.Ordinal);
        var steps = RunShowing(s, expected);
        // About 100 steps to reach 0.99 means alpha grows by roughly 0.01 a step.
        Assert.InRange(steps, 90, 110);
        Assert.Equal(1, s.finished);
        Assert.Equal(CursorLock.Confined, Cursor.lockState);
    }

    [Fact]
    public void A_second_showing_types_the_same_text_again()
    {
        var s = MakeScreen("180", 0.005f);
        var expected = LanguageSetting.GETRowData(180, null).Replace("$", "<br>");
        s.canvas.sceneObject.SetActive(true);
        Step();
        RunShowing(s, expected);
        // Switching the screen off and on again starts a new showing, which must clear the label
        // and hide the button.
        s.canvas.sceneObject.SetActive(false);
        s.canvas.sceneObject.SetActive(true);
        Step();
        // The row number has to survive the first showing. If the canvas wrote the finished text
        // into this field, the second lookup would have no number to work with.
        Assert.Equal("180", s.canvas.textOfEnd);
        Assert.Equal("", s.label.text);
        Assert.Equal(0f, s.button.color.a);
        RunShowing(s, expected);
        Assert.Equal(2, s.finished);
    }

    /// <summary>
    /// Three stored keys give just the ending's own event. With the fourth, the event for all
    /// endings follows it, and the order is checked too.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    public void Analytics_report_the_ending_and_all_endings_once_the_four_keys_are_stored(int stored, int events)
    {
        var sdk = new QuietHalls.Game.Tests.Services.RecordingCrashReporting();
        GameServices.CrashReporting = sdk;
        // The dependency check is answered before the component exists, so its initialization has
        // nothing left to wait for.
        sdk.Check.SetResult(DependencyStatus.Available);
        var crash = Make("Crash").AddComponent<CrashReportInit>();
        Step();
        // Initialization is a task that stepping the engine need not finish, so the test waits in
        // real time, for at most five seconds.
        Assert.True(SpinWait.SpinUntil(() => crash.Initialization!.IsCompleted, 5000));
        var gm = MakeHub(g => g.crashReportInit = crash);
        // Stores the first keys of EndingKeys in order, as though those endings had been reached
        // in earlier runs.
        for (var i = 0; i < stored; i++) gm.setIntOneToPref(ToBeContinuedCanvas.EndingKeys[i]);
        var s = MakeScreen("180");
        s.canvas.sceneObject.SetActive(true);
        Step();
        s.canvas.SendDataToAnalytics("EndBed");
        var sent = sdk.Events.ToArray();
        Assert.Equal(events, sent.Length);
        Assert.Equal("EndBed", sent[0]);
        if (events == 2) Assert.Equal(ToBeContinuedCanvas.AllEndingsEvent, sent[1]);
    }

    [Fact]
    public void The_button_goes_back_to_the_main_menu()
    {
        // MakeHub also installs EmptyScenes, without which the switch to the menu would have no
        // scene to find.
        MakeHub();
        var s = MakeScreen("180");
        s.canvas.sceneObject.SetActive(true);
        Step();
        s.canvas.LoadScene("MainMenuScene");
        Step();
        Assert.Equal("MainMenuScene", SceneManager.activeSceneName);
    }
}
