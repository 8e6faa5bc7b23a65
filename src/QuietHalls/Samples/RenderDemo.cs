/*
 * Runs the engine loop by hand, without the game host: Program.Main hands over here before a host
 * or signal handlers exist. Run reads the options, opens the window on a new engine, has
 * DemoScenes build the chosen rooms and works with the camera that comes back. After that it
 * polls, steps and draws until the window closes or the frame limit is reached. The screenshot and
 * the averages come after the loop, while the backend is still open.
 */
using QuietHalls.Game.Samples;
using QuietHalls.Platform;
using QuietHalls.Platform.Raylib;
using QuietHalls.Platform.Raylib.UI;
using QuietHalls.Platform.Raylib.Rendering;
using QuietHalls.Platform.UI;
using System.Globalization;

namespace QuietHalls.Samples;

/// <summary>
/// A window on the code-built demo rooms, for checking the look and the frame rate:
/// <c>--render-demo room|building|building-inside|sides [--frames N] [--size WxH] [--screenshot file.png] [--stats] [--debug-lines]
/// [--no-vsync] [--fps N] [--effects] [--eye x,y,z,pitch,yaw]</c>. Without --frames it runs until the window closes.
/// </summary>
public static class RenderDemo
{
    public static int Run(string[] args)
    {
        // Takes the next argument as it stands, even if it is another option: "--render-demo
        // --stats" asks for a demo named "--stats" and ends with 2. An option that is missing or
        // comes last gives null.
        string? Arg(string name)
        {
            var i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        }
        var which = Arg("--render-demo") ?? "room";
        var frames = int.TryParse(Arg("--frames"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) ? f : int.MaxValue;
        var fps = int.TryParse(Arg("--fps"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) ? r : 60;
        var shot = Arg("--screenshot");
        // Each half falls back on its own: "800x600" gives 800 by 600, "800xabc" gives 800 by 720,
        // and "800" has no second half, so both defaults hold.
        var size = (Arg("--size") ?? "1280x720").Split('x');
        var width = size.Length == 2 && int.TryParse(size[0], out var sw) ? sw : 1280;
        var height = size.Length == 2 && int.TryParse(size[1], out var sh) ? sh : 720;
        var options = new WindowOptions
        {
            Width = width,
            Height = height,
            ShowStats = args.Contains("--stats"),
            DebugPhysics = args.Contains("--debug-lines"),
            VSync = !args.Contains("--no-vsync"),
            TargetFrameRate = fps,
            Title = "Quiet Halls — drawing demo",
        };

        using var engine = new Engine();
        using var backend = new RaylibBackend();
        backend.Open(engine, options);
        Camera cam;
        switch (which)
        {
            case "building": cam = DemoScenes.BuildBuilding(engine); break;
            case "building-inside": cam = DemoScenes.BuildBuilding(engine, inside: true); break;
            case "room": cam = DemoScenes.BuildRoom(engine); break;
            case "sides": cam = DemoScenes.BuildSideCheck(engine); break;
            default:
                Log.Error($"Unknown demo {which}; expected room or building");
                return 2;
        }
        // --eye x,y,z,pitch,yaw puts the camera somewhere else.
        var eye = Arg("--eye")?.Split(',');
        // Any count other than five leaves the camera where the demo put it. A part that does not
        // parse counts as 0, and roll is always 0.
        if (eye is { Length: 5 })
        {
            var v = new float[5];
            for (var i = 0; i < 5; i++) float.TryParse(eye[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]);
            cam.transform.position = new System.Numerics.Vector3(v[0], v[1], v[2]);
            cam.transform.eulerAngles = new System.Numerics.Vector3(v[3], v[4], 0);
        }
        if (args.Contains("--effects"))
        {
            cam.effects.Add(CameraEffect.Scanlines());
            cam.effects.Add(CameraEffect.BadTv());
        }
        using var lines = options.DebugPhysics ? backend.AddDebugLines(() => Axes()) : null;

        long allocatedSteady = 0; var measured = 0;
        var frameSum = 0.0; var frameCount = 0;
        var n = 0;
        // Drawing follows the step, so each frame shows the state its own step made. With --frames
        // 0 the body never runs.
        while (!backend.CloseRequested && n < frames)
        {
            backend.PollDevices();
            var dt = backend.FrameSeconds();
            engine.Step(dt);
            backend.Render();
            n++;
            // The first frames upload meshes and warm caches; measure after them.
            if (n > 30) { allocatedSteady += backend.AllocatedLastFrame; measured++; frameSum += dt; frameCount++; }
        }
        // Must come before the backend is disposed at the end of the method; it saves once, after
        // the last frame.
        if (shot != null) backend.SaveScreenshot(shot);
        // Measuring starts at frame 31, so --frames 100 averages 70 frames and --frames 30 prints
        // nothing.
        if (measured > 0)
        {
            var s = backend.LastStats;
            // The rate is frames over total time, not a mean of rates: 70 frames in 1.4 s give
            // 50.0 fps and 20.00 ms. The draw counts come from LastStats alone and are not
            // averaged.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"demo {which}: {frameCount} frames measured, {frameCount / frameSum:0.0} fps average, {frameSum / frameCount * 1000:0.00} ms/frame, " +
                $"{(double)allocatedSteady / measured:0} bytes allocated per frame, {s.DrawCalls} draw calls, {s.ObjectsDrawn} drawn, {s.ObjectsCulled} culled"));
        }
        return 0;
    }

    private static IEnumerable<(System.Numerics.Vector3 a, System.Numerics.Vector3 b, Color c)> Axes()
    {
        yield return (System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitX, Color.red);
        yield return (System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitY, Color.green);
        yield return (System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitZ, Color.blue);
    }
}
