using QuietHalls.Platform;
using QuietHalls.Platform.Raylib;

namespace QuietHalls;

public static class Program
{
    public static int Main(string[] args)
    {
        // Hidden: a window with every UI control and a line in each language, for checking fonts.
        var uiTest = Array.IndexOf(args, "--ui-test-screen");
        if (uiTest >= 0)
            return QuietHalls.Platform.Raylib.UI.UiTestScreenRunner.Run(uiTest + 1 < args.Length && !args[uiTest + 1].StartsWith("--") ? args[uiTest + 1] : null);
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
