/*
 * Exercises the central hub component: typed dialogue, heartbeat and fear during a hunt, task
 * lists, mobile buttons, random strings, spawn points, queued sound and the switch to the next
 * scene. MakeHub builds a hub with the objects it refers to and hands them back in a Hub
 * record-keeper, so tests can look at the effects on panel, heart, image and label. Timing tests
 * step simulated time and check just before and just after a limit. Tests that need more parts
 * pass a setup action, which runs before the hub is activated.
 */
using QuietHalls.Game;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Core;

public sealed class GlobalManagerTests : EngineTestBase
{
    private sealed class Hub
    {
        public GlobalManager gm = null!;
        public TextLabel dialogue = null!;
        public SceneObject panel = null!;
        public SceneObject heart = null!;
        public AudioSource heartSource = null!;
        public Image fear = null!;
        public SceneObject firstTimeSee = null!;
    }

    /// <summary>
    /// The root is inactive while fields are assigned and setup runs, and the closing Step gives
    /// the hub its first frame. Setting a field afterwards would be too late for whatever the hub
    /// does on start.
    /// </summary>
    private Hub MakeHub(Action<GlobalManager>? setup = null)
    {
        var h = new Hub();
        var root = Make("GlobalManager");
        root.tag = "GlobalManager";
        h.panel = Make("DialoguePanel");
        var text = Make("DialogueText", h.panel);
        h.dialogue = text.AddComponent<TextLabel>();
        h.panel.SetActive(false);
        h.heart = Make("HeartBeating");
        h.heartSource = h.heart.AddComponent<AudioSource>();
        h.heart.SetActive(false);
        h.fear = Make("Fear").AddComponent<Image>();
        // Starts transparent but with a red of 0.6, so a test can tell that feedback changes alpha
        // and leaves the colour alone.
        h.fear.color = new Color(0.6f, 0f, 0f, 0f);
        h.firstTimeSee = Make("FirstTimeSee");
        h.firstTimeSee.SetActive(false);
        root.SetActive(false);
        h.gm = root.AddComponent<GlobalManager>();
        h.gm.dialogueTMP = h.dialogue;
        h.gm.heartBeating = h.heart;
        h.gm.fearImage = h.fear;
        h.gm.firstTimeSee = h.firstTimeSee;
        setup?.Invoke(h.gm);
        root.SetActive(true);
        Step();
        return h;
    }

    /// <summary>What the player reads of a label that is being typed: its first letters.</summary>
    private static string Shown(TextLabel label)
    {
        // A negative limit means that the whole text is visible.
        if (label.maxVisibleCharacters < 0) return label.text;
        var letters = 0;
        // Blanks do not count towards the limit. For "first line" with a limit of 6, the letters
        // of "first" make 5, "l" makes 6 and "i" would be the seventh, so the result is "first l".
        for (var i = 0; i < label.text.Length; i++)
            if (!char.IsWhiteSpace(label.text[i]) && ++letters > label.maxVisibleCharacters) return label.text[..i];
        return label.text;
    }

    [Fact]
    public void Dialogue_types_at_a_tenth_of_a_second_without_a_pause_and_stays_007_s_per_character()
    {
        var h = MakeHub();
        // A pause of 0 falls back to a tenth of a second. The first character is there at once and
        // five more follow by 0.55 s, which gives "012345".
        h.gm.playDialoguePublic("0123456789", 0f);
        Assert.True(h.panel.activeSelf);
        Assert.Equal("0", Shown(h.dialogue));
        StepSeconds(0.55f);
        Assert.Equal("012345", Shown(h.dialogue));
        StepSeconds(0.5f); // all ten typed at 1.0 s
        Assert.Equal("0123456789", Shown(h.dialogue));
        // Ten characters at 0.07 s keep the panel open for 0.7 s after typing ends at 1.0 s, so it
        // closes at about 1.7 s: still open at 1.65 s, closed at 1.8 s.
        StepSeconds(0.6f);
        Assert.True(h.panel.activeSelf);
        StepSeconds(0.15f);
        Assert.False(h.panel.activeSelf);
        Assert.Null(h.gm.dialogueCoroutine);
    }

    [Fact]
    public void A_second_line_restarts_typing_and_stop_keeps_the_panel_open()
    {
        var h = MakeHub();
        h.gm.playDialoguePublic("first line", 0.05f);
        StepSeconds(0.12f);
        // Starts while the first line is still being typed. The label must begin again with one
        // letter, and the earlier typing must not go on beside it.
        h.gm.playDialoguePublic("new", 0.05f);
        Assert.Equal("n", Shown(h.dialogue));
        // Stopping halts the typing where it is. After a full second the label still shows one
        // letter and the panel has not closed.
        h.gm.stopDialoguePublic();
        StepSeconds(1f);
        Assert.Equal("n", Shown(h.dialogue));
        Assert.True(h.panel.activeSelf);
    }

    /// <summary>
    /// At the same distance of 3 a hunt gives a faster pulse and a stronger fear than a catcher who
    /// is merely near. Without a hunt the heartbeat is switched off at 7, while during one it goes
    /// on even at 20.
    /// </summary>
    [Theory]
    [InlineData(true, 3f, 1.26f, 0.93f, true)]
    [InlineData(false, 3f, 1.14f, 0.68f, true)]
    [InlineData(false, 7f, 1f, 0f, false)]
    [InlineData(true, 20f, 0.75f, 0f, true)]
    public void Heartbeat_and_fear_follow_the_catchers_distance(bool hunting, float d, float pitch, float alpha, bool stillBeating)
    {
        var h = MakeHub();
        if (hunting) h.gm.StartHunting(true);
        else h.heart.SetActive(true);
        h.gm.CalculateDistanceToChildren(d);
        Assert.Equal(pitch, h.heartSource.pitch, 3);
        Assert.Equal(alpha, h.fear.color.a, 3);
        Assert.Equal(0.6f, h.fear.color.r, 3);
        Assert.Equal(stillBeating, h.heart.activeSelf);
    }

    [Fact]
    public void Distance_feedback_needs_the_heartbeat_and_ignores_nan()
    {
        var h = MakeHub();
        // The heart is still inactive here, so even a near distance of 2 must leave the fear image
        // transparent.
        h.gm.CalculateDistanceToChildren(2f);
        Assert.Equal(0f, h.fear.color.a);
        h.gm.StartHunting(false);
        Assert.False(h.firstTimeSee.activeSelf);
        // The heart is beating now, so it is the NaN itself that must be ignored. The call with 1
        // after it shows that feedback still works.
        h.gm.CalculateDistanceToChildren(float.NaN);
        Assert.Equal(0f, h.fear.color.a);
        h.gm.CalculateDistanceToChildren(1f);
        Assert.True(h.fear.color.a > 0.9f);
        h.gm.StopHunting(true);
        Assert.False(h.gm.IsHunting);
        Assert.False(h.heart.activeSelf);
        Assert.Equal(0f, h.fear.color.a);
    }

    [Fact]
    public void Hunting_shakes_whichever_camera_is_active()
    {
        var main = Make("MainCamera");
        var shakeMain = main.AddComponent<ShakeMainCamera>();
        var second = Make("SecondCamera");
        var shakeSecond = second.AddComponent<Shake>();
        // The second camera is off, so the shake has to go to the main one alone. StopHunting must
        // then take it back.
        second.SetActive(false);
        var h = MakeHub(gm => { gm.mainCamera = main; gm.secondCamera = second; });
        h.gm.StartHunting(true);
        Assert.True(shakeMain.isNeedShake);
        Assert.False(shakeSecond.isNeedShake);
        Assert.True(h.firstTimeSee.activeSelf);
        h.gm.StopHunting(false);
        Assert.False(shakeMain.isNeedShake);
    }

    [Fact]
    public void Kids_task_finishes_from_the_fourth_meeting_on()
    {
        var tasks = Story.TaskLists.Make();
        var h = MakeHub(gm => gm.tasksAtUI = tasks);
        // Three meetings must leave the task open, and the next one finishes it, so the threshold
        // lies exactly at the fourth.
        for (var i = 0; i < 3; i++) h.gm.KidsMeetPlus(1);
        Assert.False(tasks.IsFinished("Kids"));
        h.gm.KidsMeetPlus(1);
        h.gm.KidsMeetPlus(1);
        Assert.True(tasks.IsFinished("Kids"));
        Assert.Equal(2, tasks.finishedTasks);
    }

    [Fact]
    public void Task_list_property_follows_the_build()
    {
        var desk = Make("Desk").AddComponent<TasksAtUI>();
        var mob = Make("Mob").AddComponent<TasksAtUI>();
        var other = Make("Other").AddComponent<TasksAtUI>();
        // With the mobile flag set, the property reads and writes tasksAtUIMobile. The desktop
        // list must stay as it was after the assignment.
        var h = MakeHub(gm => { gm.tasksAtUI = desk; gm.tasksAtUIMobile = mob; gm.isMobileVersion = true; });
        Assert.Same(mob, h.gm.TasksAtUI);
        h.gm.TasksAtUI = other;
        Assert.Same(other, h.gm.tasksAtUIMobile);
        Assert.Same(desk, h.gm.tasksAtUI);
        Assert.True(GlobalManager.isMobileVersionStatic);
    }

    [Fact]
    public void Activation_list_keeps_one_entry_and_an_unknown_button_is_only_logged()
    {
        var h = MakeHub(gm => gm.isMobileVersion = true);
        // Added twice, the name must be listed once. No button of that name exists in the scene,
        // so the hub logs it and still keeps the entry until it is removed.
        h.gm.AddToActivateMobileButton("Button_Jump");
        h.gm.AddToActivateMobileButton("Button_Jump");
        Assert.Equal(new[] { "Button_Jump" }, h.gm.MobileButtonsToActivate);
        Assert.True(LogContains("Button_Jump"));
        h.gm.RemoveFromActivateMobileButton("Button_Jump");
        Assert.Empty(h.gm.MobileButtonsToActivate);
    }

    [Fact]
    public void Random_strings_draw_each_character_evenly_and_length_zero_is_empty()
    {
        var h = MakeHub();
        // Zero and negative lengths both give an empty string and do not throw.
        Assert.Equal("", h.gm.RandomStringGenerator(0, "0123"));
        Assert.Equal("", h.gm.RandomStringGenerator(-2, "0123"));
        var counts = new Dictionary<string, int>();
        // 4000 draws from four characters should give about 1000 of each, with a standard
        // deviation near 27. The band of 850 to 1150 is therefore wide enough for chance but would
        // catch a first or last character drawn half as often.
        for (var i = 0; i < 4000; i++)
        {
            var s = h.gm.RandomStringGenerator(1, "0123");
            counts[s] = counts.GetValueOrDefault(s) + 1;
        }
        Assert.Equal(new[] { "0", "1", "2", "3" }, counts.Keys.OrderBy(k => k));
        Assert.All(counts.Values, n => Assert.InRange(n, 850, 1150));
        Assert.Equal(5, h.gm.RandomStringGenerator(5, "ab").Length);
    }

    [Fact]
    public void Spawn_pool_serves_each_point_once_and_an_empty_pool_leaves_the_object()
    {
        var points = Make("SpawnPoints");
        // The points differ in X, 10 and 11, so an object's X tells which point it was given.
        for (var i = 0; i < 2; i++) Make($"P{i}", points).transform.position = new System.Numerics.Vector3(10 + i, 0, 0);
        var h = MakeHub(gm => gm.gameObjectWithSpawnPoints = points);
        var a = Make("A");
        var b = Make("B");
        var c = Make("C");
        h.gm.SpawnAtRandomPosition(a);
        h.gm.SpawnAtRandomPosition(b);
        Assert.NotEqual(a.transform.position.X, b.transform.position.X);
        Assert.Empty(h.gm.spawnPointsForSmallObjects);
        // The pool is used up by now, so C must stay at the origin.
        h.gm.SpawnAtRandomPosition(c);
        Assert.Equal(0f, c.transform.position.X);
        // A list passed in by the caller is drawn from without being emptied, unlike the hub's own
        // pool: the entry is still there afterwards.
        var list = new List<SceneObject> { points.GetChild(0) };
        h.gm.SpawnAtRandomPosition(c, list);
        Assert.Equal(10f, c.transform.position.X);
        Assert.Single(list);
    }

    [Fact]
    public void Sound_waits_for_the_previous_clip_when_asked()
    {
        var head = Make("Head").AddComponent<AudioSource>();
        var h = MakeHub(gm => gm.headAudioSource = head);
        // 11025 samples at 22050 Hz last half a second. The first clip must still be set at 0.3 s
        // and the second must have taken over by 0.65 s.
        var first = AudioClip.Create("first", new float[11025], 1, 22050);
        var second = AudioClip.Create("second", new float[11025], 1, 22050);
        h.gm.playSound(first, false, null);
        h.gm.playSound(second, true, null);
        Assert.Same(first, head.clip);
        StepSeconds(0.3f);
        Assert.Same(first, head.clip);
        StepSeconds(0.35f);
        Assert.Same(second, head.clip);
        Assert.True(head.isPlaying);
    }

    [Fact]
    public void First_frame_runs_start_actions_opens_and_closes_the_settings_menu_and_logs_a_missing_use_label()
    {
        var menu = Make("Menu");
        var settings = menu.AddComponent<MenuSettings>();
        menu.SetActive(false);
        var marker = Make("Marker");
        var h = MakeHub(gm =>
        {
            gm.menuSettings = menu;
            // The call names its target type and method as text, as scene data does. The assert on
            // Bind checks that it resolves, since null means there was no error.
            gm.callActionsOnStart.Calls.Add(new SceneEventCall(marker, "SceneObject", "SetActive", new object?[] { false }));
            Assert.Null(gm.callActionsOnStart.Calls[0].Bind());
        });
        // wasCreated is set although the menu is inactive before and after, so the hub must have
        // opened it for a moment during its first frame.
        Assert.True(settings.wasCreated);
        Assert.False(menu.activeSelf);
        Assert.False(marker.activeSelf);
        Assert.True(LogContains("UseUI"));
    }

    [Fact]
    public void Next_scene_goes_through_the_transition_and_the_ending_sentinel_is_reported()
    {
        var source = new RecordingSceneSource("SampleSceneNight");
        Engine.SceneSource = source;
        var h = MakeHub();
        // False means an ordinary scene switch was started. True, further down, reports that the
        // name stood for the ending and that the caller has to show it.
        Assert.False(h.gm.SwitchSceneFromGlobalManager());
        Step();
        Assert.Equal("SampleSceneNight", Engine.ActiveScene.name);
        var h2 = MakeHub(gm => gm.nextSceneName = "ToBeContinued");
        Assert.True(h2.gm.SwitchSceneFromGlobalManager());
        Step();
        // A single entry after both calls proves that the ending marker was not handed to the
        // scene source.
        Assert.Equal(new[] { "SampleSceneNight" }, source.Prepared);
    }

    private sealed class RecordingSceneSource(params string[] names) : ISceneSource
    {
        public List<string> Prepared { get; } = new();
        public IReadOnlyList<string> BuildOrder => names;
        public bool Exists(string name) => names.Contains(name);
        /// <summary>
        /// The lock keeps the list intact if scenes are prepared on more than one thread at a time.
        /// </summary>
        public object Prepare(string name) { lock (Prepared) Prepared.Add(name); return name; }
        public void Instantiate(object prepared, QuietHalls.Platform.Scene target) { }
    }
}
