using QuietHalls.Platform;
using QuietHalls.Platform.Data;

namespace QuietHalls.Pilot;

/// <summary>
/// The test pilot's program: plays the day from the main menu's Play through the player's input
/// only. <c>--goal night</c> (the default) plays to the loading of the night, <c>--goal EndBed</c>
/// swallows the vitamins and goes to bed to the EndBed screen; <c>--goal EndVentilation</c>,
/// <c>EndBasement</c> or <c>EndNight</c> play the day and then the night out by that way.
/// <c>--start night</c> is a developer's shortcut: from the main menu it opens the night straight
/// away (no day played first), for working on the night's plan; <c>--caught-once</c> has the
/// ducts' run show the guard the screwdriver first, be caught and still get out. Headless at a
/// fixed frame time; exits 0 when the goal was reached and 1 with the reason when it was not.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var goal = PilotGoal.Night;
        var maxMinutes = 30f;
        var caught = false;
        var seed = 7;
        var atNight = false;
        var caughtOnce = false;
        var window = false;
        int? language = null;
        float? mouseSpeed = null;
        string? screenshot = null, shots = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--goal" when i + 1 < args.Length:
                    var g = args[++i];
                    if (g.Equals("night", StringComparison.OrdinalIgnoreCase)) goal = PilotGoal.Night;
                    else if (Enum.TryParse<PilotGoal>(g, ignoreCase: true, out var named) && Enum.IsDefined(named)) goal = named;
                    else return Usage($"unknown goal {g} (night, EndBed, EndVentilation, EndBasement or EndNight)");
                    break;
                case "--headless":
                    window = false;
                    break;
                case "--window":
                    window = true;
                    break;
                case "--screenshot" when i + 1 < args.Length:
                    screenshot = args[++i];
                    break;
                case "--shots" when i + 1 < args.Length:
                    shots = args[++i];
                    break;
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], out var sd):
                    seed = sd;
                    i++;
                    break;
                case "--language" when i + 1 < args.Length && int.TryParse(args[i + 1], out var lang) && lang >= 0:
                    language = lang;
                    i++;
                    break;
                case "--mouse-speed" when i + 1 < args.Length && float.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var ms) && ms > 0:
                    mouseSpeed = ms;
                    i++;
                    break;
                case "--caught":
                    caught = true;
                    break;
                case "--caught-once":
                    caughtOnce = true;
                    break;
                case "--start" when i + 1 < args.Length:
                    var start = args[++i];
                    if (start.Equals("night", StringComparison.OrdinalIgnoreCase)) atNight = true;
                    else if (!start.Equals("day", StringComparison.OrdinalIgnoreCase)) return Usage($"unknown start {start} (day or night)");
                    break;
                case "--minutes" when i + 1 < args.Length && float.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var m) && m > 0:
                    maxMinutes = m;
                    i++;
                    break;
                case "--help":
                    Console.WriteLine("dotnet run --project tools/Pilot -- [--goal night|EndBed|EndVentilation|EndBasement|EndNight] [--caught] [--caught-once] [--start day|night] [--seed N] [--language N] [--mouse-speed N] [--headless | --window [--screenshot end.png] [--shots DIR]] [--minutes N]");
                    Console.WriteLine("  --start night  developer's shortcut: open the night from the main menu without playing the day");
                    Console.WriteLine("  --language N, --mouse-speed N  the settings a player picked before Play (the language's number, the mouse speed slider)");
                    Console.WriteLine("  --caught-once  EndVentilation: show the guard the screwdriver at night first, be caught, and still get out");
                    return 0;
                default:
                    return Usage($"unknown option {args[i]}");
            }
        }
        if (atNight && goal is not (PilotGoal.EndVentilation or PilotGoal.EndBasement or PilotGoal.EndNight))
            return Usage($"--start night plays the night: the goal must be EndVentilation, EndBasement or EndNight, not {goal}");
        if (caughtOnce && goal != PilotGoal.EndVentilation) return Usage("--caught-once is a way of the ducts' goal, EndVentilation");
        if (window && (atNight || caughtOnce)) return Usage("--start night and --caught-once are for headless runs");
        if (window && !GameHost.HasDisplay())
            return Usage("--window needs a display (for example: xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project tools/Pilot -- --window)");
        // The settings as a player would have left them in an earlier game.
        if (language is { } n) Prefs.SetInt(QuietHalls.Game.LanguageSetting.LanguageNumberKey, n);
        if (mouseSpeed is { } speed)
        {
            // Not the first start, or the settings would be put back to their defaults.
            Prefs.SetString(QuietHalls.Game.MenuSettings.FirstRunKey, "F");
            Prefs.SetFloat("sliderMouseSpeed", speed);
        }
        var run = window
            ? PilotRun.PlayInWindow(goal, maxMinutes * 60f, caught, seed, screenshot, shots)
            : PilotRun.Play(goal, maxMinutes * 60f, caught: caught, seed: seed, atNight: atNight, walkIntoTheGuard: caughtOnce);
        if (!run.Pilot.Verbose) foreach (var line in run.Pilot.Journal) Console.WriteLine(line);
        // What a second run with the same seed must end in, frame for frame.
        Console.WriteLine($"state {StateHash.Of(run.Engine):x16} after {run.Engine.FrameCount} frames");
        if (run.Pilot.Succeeded)
        {
            Console.WriteLine($"reached {goal} after {run.GameSeconds:0} s of game time{(run.Pilot.Catches > 0 ? $", caught {run.Pilot.Catches} time(s) on the way" : "")}");
            return 0;
        }
        Console.Error.WriteLine($"did not reach {goal}: {run.Pilot.Failure ?? "out of time"}");
        return 1;
    }

    private static int Usage(string why)
    {
        Console.Error.WriteLine(why);
        return 2;
    }
}

/// <summary>One headless run of the pilot on a fresh engine from the main menu.</summary>
public sealed class PilotRun
{
    public const float FrameTime = 1f / 60f;

    public required Engine Engine { get; init; }
    public required DayPilot Pilot { get; init; }
    public double GameSeconds { get; set; }

    /// <summary>Plays in the game's window at the game's own pace (a fixed frame time, sixty frames
    /// a second), so that a person can watch the pilot play; the window closes at the end, after
    /// the screenshot if one was asked for.</summary>
    public static PilotRun PlayInWindow(PilotGoal goal, float maxSeconds, bool caught, int seed, string? screenshot, string? shots = null)
    {
        Layers.ResetToDefaults();
        LayerFile.Apply(Assets.Root);
        var engine = new Engine(seed);
        ComponentTypes.IncludeAssembly(QuietHalls.Game.GameAssembly.Assembly);
        engine.SceneSource = new YamlSceneSource(Assets.Root);
        engine.Clock.FixedFrameTime = FrameTime;
        engine.WaitForSceneLoads = true;
        var backend = new QuietHalls.Platform.Raylib.RaylibBackend();
        QuietHalls.Platform.Raylib.UI.RaylibUiRenderer? ui = null;
        backend.DrawOverlay = () => (ui ??= new QuietHalls.Platform.Raylib.UI.RaylibUiRenderer(Engine.Current, backend.Resources)).Draw();
        backend.Open(engine, new WindowOptions { Width = 1280, Height = 720, Title = $"Quiet Halls — the test pilot plays for {goal}", VSync = false });
        try
        {
            var pilot = new DayPilot(engine, goal) { GetCaught = caught };
            engine.Module<PilotModule>().Pilot = pilot;
            // --shots: a picture of the screen a moment after each step of the journal.
            var shotIn = -1;
            var shotName = "";
            var shotCount = 0;
            if (shots != null)
            {
                Directory.CreateDirectory(shots);
                pilot.Noted += what =>
                {
                    shotIn = 20;
                    var name = new string(what.Take(48).Select(c => char.IsLetterOrDigit(c) ? char.ToLowerInvariant(c) : '-').ToArray()).Trim('-');
                    shotName = Path.Combine(shots, $"{++shotCount:00}-{name}.png");
                };
            }
            engine.LoadSceneImmediately("MainMenuScene");
            var run = new PilotRun { Engine = engine, Pilot = pilot };
            var frames = (int)(maxSeconds / FrameTime);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var next = 0.0;
            for (var i = 0; i < frames && !pilot.Finished && !backend.CloseRequested; i++)
            {
                backend.PollDevices();
                engine.Step(FrameTime);
                backend.Render();
                if (shotIn >= 0 && shotIn-- == 0) backend.SaveScreenshot(shotName);
                next += FrameTime;
                var wait = next - clock.Elapsed.TotalSeconds;
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
                else if (wait < -0.25) next = clock.Elapsed.TotalSeconds;
            }
            // A last look at where it ended.
            for (var i = 0; i < 30 && !backend.CloseRequested; i++) { backend.PollDevices(); engine.Step(FrameTime); backend.Render(); }
            if (screenshot != null && !backend.SaveScreenshot(screenshot)) Console.Error.WriteLine($"no screenshot was written to {screenshot}");
            run.GameSeconds = engine.Clock.GameTime;
            return run;
        }
        finally { backend.Dispose(); }
    }

    /// <summary>Plays until the goal, a failure or the time limit (game seconds); the engine stays
    /// current for the caller to look at. <paramref name="atNight"/> opens the night straight from the
    /// main menu (the developer's shortcut) instead of playing the day; <paramref name="walkIntoTheGuard"/>
    /// has the night's ducts run be caught by the guard once on purpose.</summary>
    public static PilotRun Play(PilotGoal goal, float maxSeconds, Engine? engine = null, bool caught = false, int seed = 7, bool atNight = false, bool walkIntoTheGuard = false)
    {
        if (engine == null)
        {
            Layers.ResetToDefaults();
            LayerFile.Apply(Assets.Root);
            engine = new Engine(seed);
            ComponentTypes.IncludeAssembly(QuietHalls.Game.GameAssembly.Assembly);
            engine.SceneSource = new YamlSceneSource(Assets.Root);
        }
        engine.Clock.FixedFrameTime = FrameTime;
        engine.WaitForSceneLoads = true;
        if (Environment.GetEnvironmentVariable("PILOT_LOG") == "1") { Log.Enabled = true; Log.WriteToConsole = true; }
        // The screen the pilot clicks on: the window's size.
        engine.Module<QuietHalls.Platform.UI.UiSystem>().screenSize = new System.Numerics.Vector2(1280, 720);
        var pilot = atNight
            ? DayPilot.AtNight(engine, goal, walkIntoTheGuard)
            : new DayPilot(engine, goal) { GetCaught = caught, WalkIntoTheGuard = walkIntoTheGuard };
        engine.Module<PilotModule>().Pilot = pilot;
        if (engine.ActiveScene.name != "MainMenuScene") engine.LoadSceneImmediately("MainMenuScene");
        var run = new PilotRun { Engine = engine, Pilot = pilot };
        var frames = (int)(maxSeconds / FrameTime);
        // PILOT_TRACE=N: the state every N frames, and every object's place at the frames listed
        // in PILOT_DUMP, for finding where two runs with one seed part.
        var trace = int.TryParse(Environment.GetEnvironmentVariable("PILOT_TRACE"), out var every) && every > 0 ? every : 0;
        var dumps = (Environment.GetEnvironmentVariable("PILOT_DUMP") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries).Where(d => d.All(char.IsDigit)).Select(int.Parse).ToHashSet();
        for (var i = 0; i < frames && !pilot.Finished; i++)
        {
            engine.Step(FrameTime);
            if (trace > 0 && engine.FrameCount % trace == 0) Console.WriteLine($"frame {engine.FrameCount} state {StateHash.Of(engine):x16}");
            if (trace > 0 && engine.FrameCount % trace == 0 && Environment.GetEnvironmentVariable("PILOT_DUMP") == "people")
                foreach (var o in engine.AllObjects())
                    if (o.parent?.name == "People" || o.name == "Player")
                        Console.WriteLine($"dump {engine.FrameCount} {o.Path} {o.activeSelf} {o.transform.position.X:R} {o.transform.position.Y:R} {o.transform.position.Z:R}");
            if (dumps.Contains(engine.FrameCount))
                foreach (var o in engine.AllObjects()) Console.WriteLine($"dump {engine.FrameCount} {o.Path} {o.activeSelf} {o.transform.position.X:R} {o.transform.position.Y:R} {o.transform.position.Z:R} {o.transform.rotation}");
        }
        run.GameSeconds = engine.Clock.GameTime;
        return run;
    }
}
