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
/// ducts' run show the guard the screwdriver first, be caught and still get out. Headless at a fixed frame time;
/// exits 0 when the goal was reached and 1 with the reason when it was not.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var goal = PilotGoal.Night;
        var maxMinutes = 30f;
        var atNight = false;
        var caughtOnce = false;
        var seed = 7;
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
                    break;
                case "--caught-once":
                    caughtOnce = true;
                    break;
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], out var s):
                    seed = s;
                    i++;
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
                    Console.WriteLine("dotnet run --project tools/Pilot -- [--goal night|EndBed|EndVentilation|EndBasement|EndNight] [--start day|night] [--caught-once] [--seed N] [--headless] [--minutes N]");
                    Console.WriteLine("  --start night  developer's shortcut: open the night from the main menu without playing the day");
                    Console.WriteLine("  --caught-once  EndVentilation: show the guard the screwdriver first, be caught, and still get out");
                    return 0;
                default:
                    return Usage($"unknown option {args[i]}");
            }
        }
        if (atNight && goal is not (PilotGoal.EndVentilation or PilotGoal.EndBasement or PilotGoal.EndNight))
            return Usage($"--start night plays the night: the goal must be EndVentilation, EndBasement or EndNight, not {goal}");
        if (caughtOnce && goal != PilotGoal.EndVentilation) return Usage("--caught-once is a way of the ducts' goal, EndVentilation");
        var run = PilotRun.Play(goal, maxMinutes * 60f, atNight: atNight, walkIntoTheGuard: caughtOnce, seed: seed);
        if (!run.Pilot.Verbose) foreach (var line in run.Pilot.Journal) Console.WriteLine(line);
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

    /// <summary>Plays until the goal, a failure or the time limit (game seconds); the engine stays
    /// current for the caller to look at. <paramref name="atNight"/> opens the night straight from the
    /// main menu (the developer's shortcut) instead of playing the day.</summary>
    public static PilotRun Play(PilotGoal goal, float maxSeconds, Engine? engine = null, bool atNight = false, bool walkIntoTheGuard = false, int seed = 7)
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
        if (Environment.GetEnvironmentVariable("PILOT_LOG") == "1") { Log.Enabled = true; Log.WriteToConsole = true; }
        // The screen the pilot clicks on: the window's size.
        engine.Module<QuietHalls.Platform.UI.UiSystem>().screenSize = new System.Numerics.Vector2(1280, 720);
        var pilot = atNight ? DayPilot.AtNight(engine, goal, walkIntoTheGuard) : new DayPilot(engine, goal) { WalkIntoTheGuard = walkIntoTheGuard };
        engine.Module<PilotModule>().Pilot = pilot;
        if (engine.ActiveScene.name != "MainMenuScene") engine.LoadSceneImmediately("MainMenuScene");
        var run = new PilotRun { Engine = engine, Pilot = pilot };
        var frames = (int)(maxSeconds / FrameTime);
        for (var i = 0; i < frames && !pilot.Finished; i++) engine.Step(FrameTime);
        run.GameSeconds = engine.Clock.GameTime;
        return run;
    }
}
