using QuietHalls.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace QuietHalls.Platform.Raylib;

/// <summary>The desktop backend: a raylib window that draws the engine's frame.</summary>
public sealed class RaylibBackend : IPlatformBackend
{
    private Engine _engine = null!;
    private bool _open;
    private double _last;

    public string Name => "raylib";
    public bool IsHeadless => false;
    public bool IsOpen => _open;
    public bool CloseRequested => _open && RL.WindowShouldClose();

    public void Open(Engine engine, WindowOptions options)
    {
        _engine = engine;
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.AntiAliasing > 0) flags |= ConfigFlags.Msaa4xHint;
        if (options.Fullscreen) flags |= ConfigFlags.FullscreenMode;
        RL.SetConfigFlags(flags);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(options.Width, options.Height, options.Title);
        RL.SetExitKey(KeyboardKey.Null);
        if (options.TargetFrameRate > 0) RL.SetTargetFPS(options.TargetFrameRate);
        _open = RL.IsWindowReady();
        _last = RL.GetTime();
    }

    public float FrameSeconds()
    {
        var now = RL.GetTime();
        var dt = now - _last;
        _last = now;
        return (float)dt;
    }

    public void PollDevices() { }

    public void Render()
    {
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(30, 30, 36, 255));
        RL.EndDrawing();
    }

    public bool SaveScreenshot(string path)
    {
        if (!_open) return false;
        var image = RL.LoadImageFromScreen();
        try { return RL.ExportImage(image, path); }
        finally { RL.UnloadImage(image); }
    }

    public void Dispose()
    {
        if (_open) RL.CloseWindow();
        _open = false;
    }
}
