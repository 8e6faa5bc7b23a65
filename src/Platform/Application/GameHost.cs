using System.Diagnostics;
using System.Reflection;

namespace QuietHalls.Platform;

/// <summary>What the program plugs into the host: where scenes come from, which backend draws,
/// which assemblies hold the game's components, and whether a display exists.</summary>
public sealed class HostServices
{
    /// <summary>Makes the scene source; called once, after the options were read.</summary>
    public required Func<ISceneSource> SceneSource { get; init; }
    /// <summary>Makes the windowed backend (the headless one is the null backend).</summary>
    public required Func<IPlatformBackend> WindowBackend { get; init; }
    public IReadOnlyList<Assembly> GameAssemblies { get; init; } = [];
    public Func<bool> DisplayAvailable { get; init; } = GameHost.HasDisplay;
    /// <summary>Ends the process with an exit code when a signal's grace time runs out.</summary>
    public Action<int> ExitProcess { get; init; } = Environment.Exit;
    /// <summary>The game's own command-line options.</summary>
    public IReadOnlyList<CommandLineOption> GameOptions { get; init; } = [];
    /// <summary>Runs once the options are read and the stored preferences are open, before the engine starts.</summary>
    public Action<LaunchOptions>? OptionsRead { get; init; }
}

/// <summary>
/// Runs the game from its command line: reads the options, opens the stored preferences, builds
/// the engine with the seed and frame time asked for, loads the first scene and steps frames
/// (devices, step, draw) until the window closes or the frame count is reached, then saves the
/// preferences. Exit codes: 0 done, 1 the run could not go on (no display, no window, no
/// screenshot), 2 a mistake on the command line or a scene that cannot be started.
/// </summary>
public sealed class GameHost
{
    public const int ExitOk = 0, ExitFailed = 1, ExitUsage = 2;

    private readonly HostServices _services;
    private readonly TextWriter _out, _err;
    private volatile bool _stopRequested;
    private PrefsAutosave _autosave = new();

    public GameHost(HostServices services, TextWriter? stdout = null, TextWriter? stderr = null)
    {
        _services = services;
        _out = stdout ?? Console.Out;
        _err = stderr ?? Console.Error;
    }

    /// <summary>Frames stepped by the last run.</summary>
    public int FramesRun { get; private set; }
    /// <summary>The state fingerprint after the last frame of the last run.</summary>
    public ulong FinalStateHash { get; private set; }
    /// <summary>The main camera's yaw in degrees after the first frame (NaN without a camera).</summary>
    public float FirstViewYaw { get; private set; } = float.NaN;

    private static float ViewYaw() => Camera.main is { } c && Component.Alive(c) ? c.transform.eulerAngles.Y : float.NaN;

    /// <summary>Seconds from the start of <see cref="Run"/> until the first frame was drawn.</summary>
    public double StartupSeconds { get; private set; }

    /// <summary>Asks a running loop to end after the current frame (a quit button).</summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>How long a signal waits for the run to end by itself before the process ends.</summary>
    public static readonly TimeSpan SignalGrace = TimeSpan.FromMilliseconds(500);
    private int _signalled;
    private readonly ManualResetEventSlim _finished = new(false);

    /// <summary>
    /// SIGTERM or SIGINT, at any point of the run: the frame loop stops after its frame and the run
    /// ends as usual; if it has not ended within <see cref="SignalGrace"/> (the scene is still
    /// loading, the window opening, a frame stuck), the preferences are saved and the process
    /// ends with <paramref name="exitCode"/>. A second signal ends it at once. Safe from any thread.
    /// </summary>
    public void Terminate(int exitCode)
    {
        _stopRequested = true;
        if (Interlocked.Exchange(ref _signalled, 1) == 1)
        {
            SaveAndExit(exitCode);
            return;
        }
        var watchdog = new Thread(() =>
        {
            if (!_finished.Wait(SignalGrace)) SaveAndExit(exitCode);
        }) { IsBackground = true, Name = "signal grace" };
        watchdog.Start();
    }

    private void SaveAndExit(int exitCode)
    {
        try { Prefs.Save(); } catch (Exception) { }
        _services.ExitProcess(exitCode);
    }

    public int Run(IReadOnlyList<string> args)
    {
        _finished.Reset();
        try { return RunOptions(args); }
        finally { _finished.Set(); }
    }

    private int RunOptions(IReadOnlyList<string> args)
    {
        var started = Stopwatch.StartNew();
        var parsed = CommandLine.Parse(args, _services.GameOptions);
        if (parsed.ShowHelp) { _out.Write(CommandLine.UsageWith(_services.GameOptions)); return ExitOk; }
        if (parsed.Error != null) return Usage(parsed.Error);
        var o = parsed.Options;

        Log.Forced = o.KeepLog;
        Log.Enabled = true;
        LaunchOptions.Current = o;
        // A signal that came before the run started still counts.
        _stopRequested = Volatile.Read(ref _signalled) == 1;
        AppInfo.ClearQuitRequest();
        Prefs.Open(o.PrefsPath);
        _services.OptionsRead?.Invoke(o);
        _autosave = new PrefsAutosave();
        try { return RunWith(o, started); }
        finally
        {
            // Whatever ended the run, the player's settings and story flags are kept.
            _autosave.Finish();
            Prefs.Save();
        }
    }

    private int RunWith(LaunchOptions o, Stopwatch started)
    {
        foreach (var asm in _services.GameAssemblies) ComponentTypes.IncludeAssembly(asm);

        if (!o.Headless && !_services.DisplayAvailable())
        {
            _err.WriteLine("quiet-halls: no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset); run with --headless");
            return ExitFailed;
        }

        if (_stopRequested) return ExitOk;
        using var engine = new Engine(o.Seed ?? Environment.TickCount);
        if (o.FixedDeltaTime is { } dt) engine.Clock.FixedFrameTime = dt;

        try { engine.SceneSource = _services.SceneSource(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _err.WriteLine($"quiet-halls: the scenes could not be read: {e.Message}");
            return ExitUsage;
        }
        var source = engine.SceneSource;
        if (source == null) { _err.WriteLine("quiet-halls: there is no scene source to start from"); return ExitUsage; }
        // Scenes name layers; with a layer file that clashes with the engine's layers nothing would land where it should.
        if (source is Data.YamlSceneSource yaml && yaml.SetupErrors.Any(e => e.Contains(Data.LayerFile.FileName, StringComparison.Ordinal)))
        {
            foreach (var e in yaml.SetupErrors) _err.WriteLine($"quiet-halls: {e}");
            return ExitUsage;
        }
        var sceneName = o.Scene ?? (source.BuildOrder.Count > 0 ? source.BuildOrder[0] : null);
        if (sceneName == null) { _err.WriteLine("quiet-halls: there are no scenes to start"); return ExitUsage; }
        if (!source.Exists(sceneName))
        {
            var why = source.BuildOrder.Contains(sceneName)
                ? "it is in the build order, but its file is missing"
                : "scenes in the build: " + (source.BuildOrder.Count == 0 ? "none" : string.Join(", ", source.BuildOrder));
            _err.WriteLine($"quiet-halls: there is no scene \"{sceneName}\" ({why})");
            return ExitUsage;
        }

        IPlatformBackend backend;
        try
        {
            backend = o.Headless ? new NullBackend() : _services.WindowBackend();
            // The samples chosen in the settings last time take effect now, when the window opens.
            backend.Open(engine, o.ToWindowOptions() with { AntiAliasing = Prefs.GetInt(QualitySettings.AntiAliasingKey, 0) });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _err.WriteLine($"quiet-halls: the window could not be opened: {e.Message}; run with --headless");
            return ExitFailed;
        }
        using var _ = backend;
        if (!backend.IsOpen)
        {
            _err.WriteLine("quiet-halls: the window could not be opened; run with --headless");
            return ExitFailed;
        }

        if (_stopRequested) return ExitOk;
        if (!engine.LoadSceneImmediately(sceneName))
        {
            _err.WriteLine($"quiet-halls: scene \"{sceneName}\" could not be loaded (see the log above)");
            return ExitUsage;
        }
        if (o.ReplayPath != null)
        {
            try { engine.Module<InputSystem>().Play(ScriptedInput.Load(o.ReplayPath)); }
            catch (Exception e)
            {
                _err.WriteLine($"quiet-halls: the replay {o.ReplayPath} could not be read: {e.Message}");
                return ExitUsage;
            }
        }
        // Logging stays off for the rest of the run once the first scene is up, unless --log.
        Log.SwitchOff();

        FramesRun = 0;
        var stepping = new Stopwatch();
        // A headless run with a frame count goes as fast as it can (tests, replays); one without
        // runs until stopped, like a server, and keeps to the frame rate instead of spinning.
        var paced = backend.IsHeadless && o.Frames == null;
        var pacing = Stopwatch.StartNew();
        var nextFrameAt = 0.0;
        try
        {
            backend.FrameSeconds();
            while (!_stopRequested && !AppInfo.QuitRequested && !backend.CloseRequested && (o.Frames is not { } limit || FramesRun < limit))
            {
                backend.PollDevices();
                stepping.Start();
                engine.Step(backend.FrameSeconds());
                stepping.Stop();
                backend.Render();
                _autosave.Tick(Prefs.Store, started.Elapsed.TotalSeconds);
                if (FramesRun++ == 0)
                {
                    StartupSeconds = started.Elapsed.TotalSeconds;
                    FirstViewYaw = ViewYaw();
                    // A window says so the moment its first frame is up, for whoever times the
                    // start from outside (bench/QuietHalls.Measure).
                    if (o.ShowStats && !backend.IsHeadless) { _out.WriteLine("first frame"); _out.Flush(); }
                }
                if (paced) Pace(ref nextFrameAt, pacing);
            }
            FinalStateHash = StateHash.Of(engine);
            // In a window: where the view turned to, for checks of mouse look through real devices.
            if (o.ShowStats && !backend.IsHeadless) _out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"view yaw {FirstViewYaw:0.0} at the first frame, {ViewYaw():0.0} at the last"));
            // A window shows its statistics on screen as well; both report them at the end.
            if (o.ShowStats)
                _out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"frames {FramesRun}, start-up to first frame {StartupSeconds * 1000:0.0} ms, mean step {(FramesRun == 0 ? 0 : stepping.Elapsed.TotalMilliseconds / FramesRun):0.000} ms, objects {engine.ObjectCount}, state {FinalStateHash:x16}, resident {Environment.WorkingSet / 1048576.0:0.0} MB"));

            if (o.ScreenshotPath != null && !backend.SaveScreenshot(o.ScreenshotPath))
            {
                _err.WriteLine($"quiet-halls: no screenshot was written to {o.ScreenshotPath}" + (o.Headless ? " (a headless run draws nothing)" : ""));
                return ExitFailed;
            }
            return ExitOk;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Component faults are caught inside the frame; what reaches here is the backend's.
            _err.WriteLine($"quiet-halls: the run stopped at frame {FramesRun}: {e.GetType().Name}: {e.Message}");
            return ExitFailed;
        }
    }

    private const double PacedFrameSeconds = 1.0 / 60.0;

    private static void Pace(ref double nextFrameAt, Stopwatch clock)
    {
        nextFrameAt += PacedFrameSeconds;
        var now = clock.Elapsed.TotalSeconds;
        if (nextFrameAt < now - 0.25) nextFrameAt = now; // fell far behind: do not race to catch up
        var wait = nextFrameAt - now;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }

    private int Usage(string message)
    {
        _err.WriteLine($"quiet-halls: {message}");
        _err.WriteLine("Try --help for the options.");
        return ExitUsage;
    }

    /// <summary>Whether a window can be opened here: on Linux and the BSDs an X11 or Wayland
    /// display must be named; elsewhere the desktop is assumed.</summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
