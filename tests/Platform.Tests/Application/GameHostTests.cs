/*
 * Runs the host inside the test process through GameHost.Run and checks exit codes, printed text,
 * frame counts and saved preferences. Host() joins a GameHost to scenes built by code, a fake
 * window and a display answer the test can change, with string writers in place of the console.
 * Each test case has its own temporary folder, and Args points the preferences file there. In
 * these tests code 0 is a normal end, 1 a failure of the display, window, drawing or screenshot,
 * and 2 a mistake in the arguments or scenes. Counters such as Wanderer.Updates are static and
 * need a reset before use.
 */
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Tests.Application;

public sealed class GameHostTests : EngineTestBase
{
    private readonly string _dir;
    private readonly StringWriter _out = new(), _err = new();
    private int _windowsMade;
    private FakeWindowBackend _window = new();
    private bool _display = true;

    public GameHostTests()
    {
        // The counter is static and outlives a test, while xUnit makes a new instance of this
        // class for each case, so resetting it here starts them all from zero.
        Wanderer.Updates = 0;
        _dir = Path.Combine(Path.GetTempPath(), "qh-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
    }

    public override void Dispose()
    {
        base.Dispose();
        // The engine is shut down before its folder goes. A file that is still in use must not
        // turn a passed test into a failure.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// MainMenuScene comes first, so it is what starts without --scene, and it holds no walkers.
    /// Sandbox has five, so n frames add 5n to Wanderer.Updates.
    /// </summary>
    private static CodeSceneSource Scenes() => new CodeSceneSource()
        .Add("MainMenuScene", () => new SceneObject("Menu"))
        .Add("Sandbox", () =>
        {
            for (var i = 0; i < 5; i++) new SceneObject($"Walker{i}").AddComponent<Wanderer>();
        });

    /// <summary>
    /// The lambdas read _window and _display when the host calls them, so a test can change either
    /// field up to the call of Run.
    /// </summary>
    private GameHost Host(Func<ISceneSource>? scenes = null) => new(new HostServices
    {
        SceneSource = scenes ?? Scenes,
        WindowBackend = () => { _windowsMade++; return _window; },
        DisplayAvailable = () => _display,
    }, _out, _err);

    private string[] Args(params string[] more) => ["--prefs", Path.Combine(_dir, "prefs.json"), .. more];

    [Fact]
    public void A_headless_run_steps_the_asked_frames_of_the_scene_and_exits_cleanly()
    {
        var host = Host();
        var code = host.Run(Args("--headless", "--scene", "Sandbox", "--frames", "120", "--fixed-dt", "0.02", "--seed", "3"));
        Assert.Equal(0, code);
        Assert.Equal("", _err.ToString());
        Assert.Equal(120, host.FramesRun);
        // Five walkers updated once in each of 120 frames make 600.
        Assert.Equal(5 * 120, Wanderer.Updates);
        // A headless run must not even ask for a window backend.
        Assert.Equal(0, _windowsMade);
        Assert.True(LaunchOptions.Current.Headless);
        Assert.Equal("", _out.ToString());
    }

    [Fact]
    public void The_window_opens_with_the_anti_aliasing_chosen_in_the_last_run()
    {
        // Written by hand before the host starts, as if an earlier run had stored 4 samples; the
        // window can only get that number from this file.
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), "{\"format\":1,\"values\":{\"" + QualitySettings.AntiAliasingKey + "\":{\"int\":4}}}");
        Assert.Equal(0, Host().Run(Args("--scene", "Sandbox", "--frames", "2")));
        Assert.Equal(4, _window.Opened!.AntiAliasing);

        // Choosing again stores the samples for the run after this one.
        QualitySettings.antiAliasing = 8;
        Assert.Equal(8, Prefs.GetInt(QualitySettings.AntiAliasingKey, 0));
    }

    private sealed class KeyWatcher : Component
    {
        /// <summary>
        /// Static because the scene builds the component and the test holds no reference to it.
        /// </summary>
        public static int FramesHeld;
        protected override void OnUpdate() { if (QuietHalls.Platform.Input.GetKey(Key.E)) FramesHeld++; }
    }

    [Fact]
    public void A_replay_file_presses_keys_from_the_first_frame_of_the_scene()
    {
        KeyWatcher.FramesHeld = 0;
        var replay = Path.Combine(_dir, "replay.txt");
        File.WriteAllText(replay, "# hold E for half a second\n0.1 press <Keyboard>/E\n0.6 release <Keyboard>/E\n");
        var scenes = new CodeSceneSource().Add("Watch", () => new SceneObject("Watcher").AddComponent<KeyWatcher>());
        var code = Host(() => scenes).Run(Args("--headless", "--scene", "Watch", "--frames", "60", "--fixed-dt", "0.02", "--replay", replay));
        Assert.Equal(0, code);
        // The key is down from 0.1 to 0.6 seconds, and 0.5 / 0.02 is 25 frames. One frame either
        // way is allowed for rounding at the two edges. The 60 frames last 1.2 seconds, so the
        // release falls within the run.
        Assert.InRange(KeyWatcher.FramesHeld, 24, 26);
    }

    [Fact]
    public void Statistics_of_a_headless_run_are_printed_at_the_end()
    {
        var host = Host();
        Assert.Equal(0, host.Run(Args("--headless", "--scene", "Sandbox", "--frames", "12", "--stats")));
        // Times and memory differ from run to run, so only their format is checked; the object
        // count is exact.
        Assert.Matches(@"^frames 12, start-up to first frame \d+\.\d ms, mean step \d+\.\d{3} ms, objects 5, state [0-9a-f]{16}, resident \d+\.\d MB\r?\n$", _out.ToString());
        // The printed state is the host's final hash as 16 hexadecimal digits, padded with zeros,
        // so two printed runs can be compared by eye.
        Assert.Contains(host.FinalStateHash.ToString("x16"), _out.ToString());
    }

    [Fact]
    public void A_scene_file_runs_headless_for_the_asked_frames()
    {
        var assets = Path.Combine(_dir, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "scenes"));
        // Lists only MainMenuScene, which gets no file, while Sandbox gets a file but no entry.
        // The first run therefore shows that a scene named on the command line need not be in the
        // build order, and the second has only the missing scene to start.
        File.WriteAllText(Path.Combine(assets, "scenes", "build.yaml"), "- MainMenuScene\n");
        File.WriteAllText(Path.Combine(assets, "scenes", "Sandbox.yaml"), """
            objects:
              - name: Floor
                position: [0, 0, 0]
                children:
                  - name: Walker
                    components:
                      - Wanderer:
                          speed: 3
            """);
        var host = Host(() => new QuietHalls.Platform.Data.YamlSceneSource(assets));
        Assert.Equal(0, host.Run(Args("--headless", "--scene", "Sandbox", "--frames", "600")));
        Assert.Equal(600, host.FramesRun);
        Assert.Equal(600, Wanderer.Updates);

        // Listed in the build order but without a file: a clear message, not a crash.
        Assert.Equal(2, Host(() => new QuietHalls.Platform.Data.YamlSceneSource(assets)).Run(Args("--headless")));
        Assert.Contains("\"MainMenuScene\" (it is in the build order, but its file is missing)", _err.ToString());
    }

    [Fact]
    public void Without_a_scene_the_first_of_the_build_order_starts()
    {
        var started = "";
        // Both builders append to the same string, so loading the second scene as well would show
        // up as "FirstSecond".
        var scenes = new CodeSceneSource().Add("First", () => started += "First").Add("Second", () => started += "Second");
        Assert.Equal(0, Host(() => scenes).Run(Args("--headless", "--frames", "1")));
        Assert.Equal("First", started);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_log_goes_off_after_the_first_scene_unless_kept(bool keep, bool onAfterwards)
    {
        var args = Args("--headless", "--frames", "2");
        Assert.Equal(0, Host().Run(keep ? [.. args, "--log"] : args));
        Assert.Equal(onAfterwards, Log.Enabled);
    }

    [Theory]
    [InlineData(new[] { "--scene", "Nowhere" }, "there is no scene \"Nowhere\" (scenes in the build: MainMenuScene, Sandbox)")]
    [InlineData(new[] { "--frames", "zero" }, "--frames needs a whole number")]
    [InlineData(new[] { "--size", "0x0" }, "--size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--what" }, "unknown option \"--what\"")]
    public void Mistakes_exit_with_code_2_and_say_what_is_wrong(string[] args, string message)
    {
        // Headless comes first so that a mistake that slipped through would not lead to a window.
        Assert.Equal(2, Host().Run(Args(["--headless", .. args])));
        Assert.Contains(message, _err.ToString());
        Assert.Equal(0, Wanderer.Updates);
    }

    [Fact]
    public void An_empty_build_exits_with_code_2()
    {
        Assert.Equal(2, Host(() => new CodeSceneSource()).Run(Args("--headless")));
        Assert.Contains("no scenes", _err.ToString());
    }

    [Fact]
    public void A_scene_that_fails_to_build_exits_with_code_2()
    {
        var scenes = new CodeSceneSource().Add("Broken", () => throw new SceneLoadException("scenes/Broken.yaml:3: unknown component \"Nope\""));
        // The error output gives the general failure, while the exception's text with file and
        // line is looked for in the log, which --log keeps on.
        Assert.Equal(2, Host(() => scenes).Run(Args("--headless", "--log")));
        Assert.Contains("could not be loaded", _err.ToString());
        Assert.True(LogContains("Broken.yaml:3"));
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        Assert.Equal(0, Host().Run(["--help"]));
        Assert.Contains("--fixed-dt SECONDS", _out.ToString());
        Assert.Equal("", _err.ToString());
    }

    [Fact]
    public void Without_a_display_a_windowed_run_stops_at_once_and_says_why()
    {
        // The display is asked about before a window is made, so the count stays at zero, and the
        // message offers --headless as the way out.
        _display = false;
        Assert.Equal(1, Host().Run(Args("--scene", "Sandbox")));
        Assert.Contains("no display", _err.ToString());
        Assert.Contains("--headless", _err.ToString());
        Assert.Equal(0, _windowsMade);
    }

    [Fact]
    public void A_window_that_does_not_open_ends_the_run_instead_of_looping()
    {
        // This window's IsOpen stays false even after Open. It would never ask to close either, as
        // its render limit is int.MaxValue, so the host has to check that it opened or the loop
        // would not end.
        _window = new FakeWindowBackend(opens: false);
        Assert.Equal(1, Host().Run(Args("--scene", "Sandbox")));
        Assert.Contains("could not be opened", _err.ToString());
        Assert.Equal(0, _window.Renders);
    }

    [Fact]
    public void A_windowed_run_gets_its_size_and_mode_and_ends_when_the_window_closes()
    {
        // The fake asks to close once it has drawn 7 frames. No --frames is given, so that request
        // alone ends the run.
        _window.CloseAfterRenders = 7;
        var shot = Path.Combine(_dir, "last.png");
        var host = Host();
        Assert.Equal(0, host.Run(Args("--scene", "Sandbox", "--size", "640x360", "--fullscreen", "--stats", "--screenshot", shot)));
        Assert.Equal((640, 360, true, true), (_window.Opened!.Width, _window.Opened.Height, _window.Opened.Fullscreen, _window.Opened.ShowStats));
        Assert.Equal(7, host.FramesRun);
        // The screenshot is of the last frame drawn.
        Assert.Equal(shot, _window.ScreenshotPath);
        // The fake notes its render count at the moment of saving; a smaller number would mean an
        // earlier picture was taken.
        Assert.Equal(7, _window.ScreenshotAtRender);
    }

    [Fact]
    public void A_backend_failure_ends_the_run_with_code_1_and_keeps_the_preferences()
    {
        // The preference is set while the scene is built, before the third render throws. The host
        // has to turn that exception into an exit code and still write the file.
        var scenes = new CodeSceneSource().Add("S", () => Prefs.SetString("UserId", "me"));
        var host = new GameHost(new HostServices
        {
            SceneSource = () => scenes,
            WindowBackend = () => new FailingWindowBackend(failAtRender: 3),
            DisplayAvailable = () => true,
        }, _out, _err);
        Assert.Equal(1, host.Run(Args()));
        Assert.Contains("the graphics device was lost", _err.ToString());
        // Opens the file through a new store, so the value must have reached the disk and not just
        // memory.
        Assert.Equal("me", PrefsStore.Open(Path.Combine(_dir, "prefs.json")).GetString("UserId"));
    }

    [Fact]
    public void Quitting_from_the_game_ends_the_run_after_that_frame()
    {
        // QuitOnFrame calls AppInfo.Quit in its third update. That frame is still finished and
        // counted, which gives 3 frames although no limit was set.
        var scenes = new CodeSceneSource().Add("Menu", () => new SceneObject("CloseButton").AddComponent<QuitOnFrame>());
        var host = Host(() => scenes);
        Assert.Equal(0, host.Run(Args("--headless")));
        Assert.Equal(3, host.FramesRun);
    }

    [Fact]
    public void A_headless_screenshot_is_reported_as_not_written()
    {
        // Nothing is drawn without a window, so a picture that was asked for and cannot be made
        // counts as a failure instead of being passed over.
        Assert.Equal(1, Host().Run(Args("--headless", "--frames", "1", "--screenshot", Path.Combine(_dir, "x.png"))));
        Assert.Contains("no screenshot", _err.ToString());
    }

    [Fact]
    public void Changes_made_during_the_run_are_saved_at_quit()
    {
        var scenes = new CodeSceneSource().Add("S", () => Prefs.SetInt("EndNight", 1));
        Assert.Equal(0, Host(() => scenes).Run(Args("--headless", "--frames", "1")));
        Assert.Equal(1, PrefsStore.Open(Path.Combine(_dir, "prefs.json")).GetInt("EndNight"));
    }

    [Theory]
    [InlineData(11, 11, true)]
    [InlineData(11, 12, false)]
    public void Runs_with_the_same_seed_and_frame_time_end_in_the_same_state(int seedA, int seedB, bool same)
    {
        // Each call makes a new host and plays 300 frames at a fixed frame time, so real time has
        // no part in the result and the seed is the only thing that differs.
        ulong Run(int seed)
        {
            var host = Host();
            Assert.Equal(0, host.Run(Args("--headless", "--scene", "Sandbox", "--frames", "300", "--fixed-dt", "0.0166667", "--seed", seed.ToString())));
            return host.FinalStateHash;
        }
        Assert.Equal(same, Run(seedA) == Run(seedB));
    }

    /// <summary>Where a signal lands: while the scenes are still being read (the frame loop has
    /// not started), or while frames run. Either way the run ends and the preferences are kept.</summary>
    [Theory]
    [InlineData("while starting")]
    [InlineData("while running frames")]
    public async Task A_signal_ends_the_run_wherever_it_is_with_the_preferences_saved(string when)
    {
        // While "busy" is unset the scene source blocks and the start looks stuck; "started" tells
        // the test that the host has got that far.
        using var busy = new ManualResetEventSlim(false);
        using var started = new ManualResetEventSlim(false);
        // Takes the place of ending the process, which would take the test runner with it; the
        // test reads the exit code from here.
        var exited = new TaskCompletionSource<int>();
        var host = new GameHost(new HostServices
        {
            SceneSource = () =>
            {
                started.Set();
                // The time limit frees the thread even if the test fails before it sets "busy".
                if (when == "while starting") busy.Wait(TimeSpan.FromSeconds(30)); // reading scenes from a stuck disk
                return Scenes();
            },
            WindowBackend = () => _window,
            DisplayAvailable = () => true,
            ExitProcess = code => exited.TrySetResult(code),
            // A value set once the preferences are open, which must reach the disk however the run ends.
            OptionsRead = _ => Prefs.SetString("SignalTest", "kept"),
        }, _out, _err);
        var prefs = Path.Combine(_dir, "prefs.json");
        // Without a frame count a headless run goes on until it is stopped.
        var run = Task.Run(() => host.Run(["--prefs", prefs, "--headless", "--scene", "Sandbox"]));
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
        // Waits for a few frames so that the signal lands inside the frame loop and not in the
        // start.
        if (when == "while running frames") SpinWait.SpinUntil(() => host.FramesRun > 2, TimeSpan.FromSeconds(10));

        host.Terminate(143);

        if (when == "while starting")
        {
            // The start cannot be interrupted: the process ends after the grace time.
            Assert.True(await Within(exited.Task, TimeSpan.FromSeconds(10)), "the process was not ended");
            Assert.Equal(143, await exited.Task);
            // Lets the blocked start go on, so that the run can finish as the last line demands.
            busy.Set();
        }
        else
        {
            Assert.True(await Within(run, TimeSpan.FromSeconds(10)), "the frame loop did not stop");
            // The loop stopped by itself, so Run returns its normal 0, not the code given to
            // Terminate.
            Assert.Equal(0, await run);
            // Waiting twice the grace time gives a forced end that is still pending the time to
            // show itself.
            Assert.False(await Within(exited.Task, GameHost.SignalGrace * 2), "a run that ended by itself was killed");
        }
        Assert.Equal("kept", PrefsStore.Open(prefs).GetString("SignalTest"));
        // The run has to be over before Dispose removes the folder it writes to.
        Assert.True(await Within(run, TimeSpan.FromSeconds(10)));
    }

    /// <summary>
    /// WhenAny hands back whichever task finishes first, so false means the time ran out. A task
    /// that failed also counts as finished; its error shows only when the caller awaits it.
    /// </summary>
    private static async Task<bool> Within(Task task, TimeSpan time) => await Task.WhenAny(task, Task.Delay(time)) == task;
}
