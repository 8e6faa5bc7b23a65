using System.Diagnostics;
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using QuietHalls.Platform.Raylib;
using QuietHalls.Platform.Raylib.UI;

namespace QuietHalls.Measure;

/// <summary>
/// Frame budgets of whole scenes at 1280×720 on this display: the game plays the scene (every
/// character, the monitors, the UI) with its main camera moved along a fixed tour of views, and
/// the bare raylib program (bench/BareRaylib) draws the same merged geometry from the same views.
/// Prints the ratio of their frame rates (goal ≥ 0.85) and of the processor time they spend a
/// frame (a steadier figure on a busy machine), the simulation time per frame (the
/// engine's step; goal ≤ 1 ms) and the bytes allocated per frame on the main thread in the second
/// lap of the tour (goal 0).
/// </summary>
internal static class Budgets
{
    private const int SettleFrames = 20, MeasuredFrames = 40;
    private static readonly float[] Yaws = [0, 90, 180, 270];

    public static int Run(string[] scenes, bool perView = false, string? shots = null)
    {
        if (scenes.Length == 0) scenes = Repo.DayAndNightOrBiggest();
        var bare = Repo.Path_("bench", "BareRaylib", "bin", "Release", "net10.0", "BareRaylib.dll");
        Console.WriteLine("building the bare program ...");
        Repo.Run("dotnet", ["build", Repo.Path_("bench", "BareRaylib"), "-c", "Release", "-nologo", "-v", "q"]);
        var ok = true;
        var rows = new List<string>();
        foreach (var scene in scenes)
        {
            var geometry = Path.Combine(Path.GetTempPath(), $"quiet-halls-geometry-{Guid.NewGuid():N}.bin");
            try
            {
                var game = PlayTour(scene, geometry, perView, shots);
                var output = Repo.Run("dotnet", [bare, "--geometry", geometry, "--size", "1280x720"]);
                var at = output.IndexOf(" fps over the tour", StringComparison.Ordinal);
                var bareFps = double.Parse(output[(output.LastIndexOf(' ', at - 1) + 1)..at], Repo.Inv);
                var cpuAt = output.IndexOf(" ms of processor time a frame", StringComparison.Ordinal);
                var bareCpu = double.Parse(output[(output.LastIndexOf(' ', cpuAt - 1) + 1)..cpuAt], Repo.Inv);
                var ratio = game.fps / bareFps;
                ok &= ratio >= 0.85 && game.simMean <= 1.0 && game.allocMax == 0;
                rows.Add(string.Create(Repo.Inv,
                    $"{scene,-18} {game.views,3} views  game {game.fps,6:0.0} fps  bare {bareFps,6:0.0} fps  ratio {ratio:0.00} {(ratio >= 0.85 ? "ok" : "UNDER")}  " +
                    $"processor time a frame: game {game.cpuMs:0.0} ms, bare {bareCpu:0.0} ms, ratio {bareCpu / game.cpuMs:0.00}  " +
                    $"simulation {game.simMean:0.000} ms mean, {game.simMax:0.000} max {(game.simMean <= 1 ? "ok" : "OVER")}  " +
                    $"allocated (second lap) {game.allocMean:0.0} B/frame mean, {game.allocMax} max, {game.allocFrames} of {game.steadyFrames} frames {(game.allocMax == 0 ? "ok" : "OVER")}  " +
                    $"frame with a sign's text changed {(double.IsNaN(game.signBytes) ? "(no sign)" : game.signBytes.ToString("0", Repo.Inv) + " B")}  " +
                    $"{game.characters} characters, {game.objects} objects"));
            }
            finally { if (File.Exists(geometry)) File.Delete(geometry); }
        }
        Console.WriteLine();
        foreach (var r in rows) Console.WriteLine(r);
        return ok ? 0 : 1;
    }

    private readonly record struct TourFigures(int views, int frames, double fps, double cpuMs, double simMean, double simMax, double allocMean, long allocMax,
        int allocFrames, int steadyFrames, double signBytes, int characters, int objects);

    /// <summary>Plays the scene in a window of this process along the tour and writes the
    /// geometry file for the bare program.</summary>
    private static TourFigures PlayTour(string scene, string geometryPath, bool perView, string? shots)
    {
        ComponentTypes.IncludeAssembly(QuietHalls.Game.GameAssembly.Assembly);
        // The game reads its own options (the phone flavour, ads) as the program would pass them.
        LaunchOptions.Current = CommandLine.Parse(["--headless"], QuietHalls.Game.GameCommandLine.All).Options;
        // The settings menu keeps its stored choices; these leave the frame rate free.
        Prefs.SetString(QuietHalls.Game.MenuSettings.FirstRunKey, "F");
        Prefs.SetInt("dropDownFPSLimit", 0);
        Prefs.SetInt("dropDownVSync", 0);
        using var engine = new Engine(7);
        engine.SceneSource = new YamlSceneSource(Assets.Root);
        using var backend = new RaylibBackend();
        RaylibUiRenderer? ui = null;
        backend.DrawOverlay = () => (ui ??= new RaylibUiRenderer(Engine.Current, backend.Resources)).Draw();
        backend.Open(engine, new WindowOptions { Width = 1280, Height = 720, VSync = false, TargetFrameRate = 0, Resizable = false, Title = "Quiet Halls — budgets" });
        if (!engine.LoadSceneImmediately(scene)) throw new InvalidOperationException($"scene {scene} did not load");
        Log.SwitchOff();
        // The first frames start everything up; then the views are fixed and the geometry taken.
        for (var i = 0; i < 5; i++) Frame(engine, backend, null);
        QualitySettings.targetFrameRate = -1;
        QualitySettings.vSyncCount = 0;
        var camera = Camera.main ?? throw new InvalidOperationException($"{scene} has no main camera");
        var views = Tour(camera);
        GeometryExport.Write(geometryPath, engine.Module<RenderingModule>(), camera, views, SettleFrames, MeasuredFrames);

        var sim = new Stopwatch();
        var wall = new Stopwatch();
        // Processor time of all the process's threads (the software renderer's too) over the
        // measured frames: less swayed than the wall clock by what else the machine runs.
        var cpu = TimeSpan.Zero;
        double simMax = 0; long allocSum = 0, allocMax = 0; int allocFrames = 0, frames = 0, steadyFrames = 0;
        // Two laps of the tour: a view seen for the first time may still grow a list or an atlas
        // once; steady play is the second lap, where the allocations are counted.
        for (var lap = 0; lap < 2; lap++)
        foreach (var view in views)
        {
            var viewStart = wall.Elapsed;
            var cpuStart = TimeSpan.Zero;
            for (var n = 0; n < SettleFrames + MeasuredFrames; n++)
            {
                var measured = n >= SettleFrames;
                if (n == SettleFrames) cpuStart = ProcessorTime();
                if (measured) wall.Start();
                var before = GC.GetAllocatedBytesForCurrentThread();
                var stepped = Frame(engine, backend, view, measured ? sim : null);
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                if (!measured) continue;
                wall.Stop();
                frames++;
                simMax = Math.Max(simMax, stepped);
                if (lap == 0) continue;
                steadyFrames++;
                allocSum += allocated;
                allocMax = Math.Max(allocMax, allocated);
                if (allocated > 0) allocFrames++;
            }
            cpu += ProcessorTime() - cpuStart;
            if (perView && lap == 1)
            {
                var st = engine.Module<RenderingModule>().LastFrame;
                Console.WriteLine(string.Create(Repo.Inv,
                    $"  view {views.IndexOf(view),2}: {MeasuredFrames / (wall.Elapsed - viewStart).TotalSeconds,6:0.0} fps  {st.Cameras} cameras  {st.DrawCalls,4} draws  {st.Triangles,6} triangles  {st.ObjectsDrawn,4} drawn  {st.ObjectsCulled,5} culled"));
            }
        }
        // Pictures of the views, to compare the look before and after a change (not measured).
        if (shots != null)
        {
            Directory.CreateDirectory(shots);
            for (var i = 0; i < views.Count; i++)
            {
                for (var n = 0; n < 3; n++) Frame(engine, backend, views[i]);
                backend.SaveScreenshot(Path.Combine(shots, string.Create(Repo.Inv, $"{scene}-{i:00}.png")));
            }
        }
        // A sign of the scene changing its text every frame: the second half of the frames counts.
        double signBytes = double.NaN;
        if (SceneObject.FindObjectsOfType<WorldText>().FirstOrDefault(t => t.fontPath != null) is { } sign)
        {
            string[] texts = [sign.text, sign.text + " 12:30"];
            long signSum = 0;
            for (var n = 0; n < 60; n++)
            {
                sign.text = texts[n & 1];
                var before = GC.GetAllocatedBytesForCurrentThread();
                Frame(engine, backend, views[0]);
                if (n >= 30) signSum += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            signBytes = signSum / 30.0;
        }
        var characters = SceneObject.FindObjectsOfType<QuietHalls.Game.AINavMesh>().Count;
        ui?.Dispose();
        // The next scene starts from a clean run, as a new program would.
        QuietHalls.Game.GameStatics.ResetAll();
        return new TourFigures(views.Count, frames, frames / wall.Elapsed.TotalSeconds, cpu.TotalMilliseconds / frames, sim.Elapsed.TotalMilliseconds / frames, simMax,
            (double)allocSum / steadyFrames, allocMax, allocFrames, steadyFrames, signBytes, characters, engine.ObjectCount);
    }

    /// <summary>One frame as the program plays it, with the camera put at the view before drawing;
    /// returns the milliseconds of the engine's step.</summary>
    private static double Frame(Engine engine, RaylibBackend backend, (Vector3 eye, Vector3 forward)? view, Stopwatch? sim = null)
    {
        backend.PollDevices();
        var dt = backend.FrameSeconds();
        var start = Stopwatch.GetTimestamp();
        sim?.Start();
        engine.Step(dt);
        sim?.Stop();
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (view is { } v && Camera.main is { } cam)
        {
            cam.transform.position = v.eye;
            cam.transform.rotation = VectorMath.LookRotation(v.forward, Vector3.UnitY);
        }
        backend.Render();
        return ms;
    }

    /// <summary>The views: where the main camera starts, then every waypoint of the scene's
    /// characters at the same eye height (eight at most, evenly through the list in path order),
    /// each looking four ways.</summary>
    internal static List<(Vector3 eye, Vector3 forward)> Tour(Camera camera)
    {
        var start = camera.transform.position;
        var eyeHeight = Floor(start) is { } f ? start.Y - f : 2.9f;
        var points = new List<Vector3> { start };
        var waypoints = SceneObject.FindObjectsOfType<QuietHalls.Game.isPointFree>()
            .Select(w => (w.sceneObject.Path, w.transform.position)).OrderBy(w => w.Path, StringComparer.Ordinal).ToList();
        var take = Math.Min(8, waypoints.Count);
        for (var i = 0; i < take; i++)
        {
            var p = waypoints[i * waypoints.Count / take].position;
            points.Add(new Vector3(p.X, (Floor(p) ?? p.Y) + eyeHeight, p.Z));
        }
        var views = new List<(Vector3, Vector3)>();
        foreach (var p in points)
            foreach (var yaw in Yaws)
            {
                var r = yaw * MathF.PI / 180f;
                views.Add((p, new Vector3(MathF.Sin(r), -0.1f, MathF.Cos(r))));
            }
        return views;
    }

    private static TimeSpan ProcessorTime()
    {
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime;
    }

    private static float? Floor(Vector3 p) =>
        Physics.Raycast(p + Vector3.UnitY * 0.5f, -Vector3.UnitY, out var hit, 20f) ? hit.point.Y : null;
}
