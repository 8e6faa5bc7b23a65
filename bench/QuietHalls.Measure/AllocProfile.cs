using System.Diagnostics.Tracing;
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using QuietHalls.Platform.Raylib;
using QuietHalls.Platform.Raylib.UI;

namespace QuietHalls.Measure;

/// <summary>
/// Where steady play allocates: plays a scene along the budgets' tour of views (headless at a
/// fixed frame time, or in a window with --window; 20 frames to settle and 40 counted per view,
/// as the budgets do) and, over the laps after the first, prints the bytes per frame, the frames
/// that allocated most and the allocated types the runtime samples (one sample per ~100 KB, so
/// run more laps with --laps N to see small ones). To find the code behind a frame, bisect by
/// switching components off, or count around the suspects with
/// <see cref="GC.GetAllocatedBytesForCurrentThread"/>.
/// </summary>
internal static class AllocProfile
{
    public static int Run(string[] scenes, bool window, int laps)
    {
        if (scenes.Length == 0) scenes = Repo.DayAndNightOrBiggest();
        foreach (var scene in scenes) Play(scene, window, Math.Max(2, laps));
        return 0;
    }

    private static void Play(string scene, bool window, int laps)
    {
        ComponentTypes.IncludeAssembly(QuietHalls.Game.GameAssembly.Assembly);
        LaunchOptions.Current = CommandLine.Parse(["--headless"], QuietHalls.Game.GameCommandLine.All).Options;
        Prefs.SetString(QuietHalls.Game.MenuSettings.FirstRunKey, "F");
        using var engine = new Engine(7);
        engine.SceneSource = new YamlSceneSource(Assets.Root);
        RaylibBackend? backend = null;
        RaylibUiRenderer? ui = null;
        if (window)
        {
            backend = new RaylibBackend();
            var b = backend;
            backend.DrawOverlay = () => (ui ??= new RaylibUiRenderer(Engine.Current, b.Resources)).Draw();
            backend.Open(engine, new WindowOptions { Width = 1280, Height = 720, VSync = false, TargetFrameRate = 0, Resizable = false, Title = "Quiet Halls — allocations" });
        }
        else engine.Clock.FixedFrameTime = 1f / 60f;
        if (!engine.LoadSceneImmediately(scene)) throw new InvalidOperationException($"scene {scene} did not load");
        Log.SwitchOff();
        for (var i = 0; i < 5; i++) Frame(engine, backend, null);
        var camera = Camera.main ?? throw new InvalidOperationException($"{scene} has no main camera");
        var views = Budgets.Tour(camera);

        using var sampler = new AllocationSampler();
        long sum = 0, stepSum = 0; int frames = 0, allocating = 0;
        var worst = new List<(long bytes, int frame, int view)>(4096);
        for (var lap = 0; lap < laps; lap++)
        {
            sampler.Counting = lap > 0;
            for (var v = 0; v < views.Count; v++)
                for (var n = 0; n < 60; n++)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    var step = Frame(engine, backend, views[v]);
                    var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                    if (lap == 0 || n < 20) continue;
                    frames++;
                    sum += bytes;
                    stepSum += step;
                    if (bytes == 0) continue;
                    allocating++;
                    worst.Add((bytes, engine.FrameCount, v));
                }
        }
        Console.WriteLine(string.Create(Repo.Inv,
            $"{scene}: {(double)sum / frames:0.0} B/frame mean over {frames} frames ({(double)stepSum / frames:0.0} in the step), {allocating} frames allocated"));
        foreach (var (bytes, frame, view) in worst.OrderByDescending(w => w.bytes).Take(12))
            Console.WriteLine(string.Create(Repo.Inv, $"  frame {frame,6} view {view,2}: {bytes} B"));
        foreach (var (type, count) in sampler.Types.OrderByDescending(t => t.Value).Take(25))
            Console.WriteLine(string.Create(Repo.Inv, $"  sampled {count,4} x {type}"));
        ui?.Dispose();
        backend?.Dispose();
        QuietHalls.Game.GameStatics.ResetAll();
    }

    /// <summary>The step's allocations in bytes, with the whole frame measured by the caller.</summary>
    private static long Frame(Engine engine, RaylibBackend? backend, (Vector3 eye, Vector3 forward)? view)
    {
        backend?.PollDevices();
        var before = GC.GetAllocatedBytesForCurrentThread();
        engine.Step(backend?.FrameSeconds() ?? 1f / 60f);
        var step = GC.GetAllocatedBytesForCurrentThread() - before;
        if (view is { } v && Camera.main is { } cam)
        {
            cam.transform.position = v.eye;
            cam.transform.rotation = VectorMath.LookRotation(v.forward, Vector3.UnitY);
        }
        backend?.Render();
        return step;
    }

    /// <summary>The runtime's allocation samples, by type name.</summary>
    private sealed class AllocationSampler : EventListener
    {
        public readonly Dictionary<string, int> Types = new();
        public volatile bool Counting;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!Counting || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
            var i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
            if (i < 0 || e.Payload?[i] is not string type) return;
            lock (Types) Types[type] = Types.GetValueOrDefault(type) + 1;
        }
    }
}
