using QuietHalls.Platform;
using QuietHalls.Platform.Raylib;

namespace QuietHalls;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("--render-demo")) return QuietHalls.Platform.Raylib.Rendering.RenderDemo.Run(args);
        var headless = args.Contains("--headless");
        using var engine = new Engine();
        using IPlatformBackend backend = headless ? new NullBackend() : new RaylibBackend();
        backend.Open(engine, new WindowOptions());
        var frames = 0;
        var shotIndex = Array.IndexOf(args, "--screenshot");
        while (!backend.CloseRequested && frames < 60)
        {
            backend.PollDevices();
            engine.Step(backend.FrameSeconds());
            backend.Render();
            frames++;
        }
        if (shotIndex >= 0) backend.SaveScreenshot(args[shotIndex + 1]);
        return 0;
    }
}
