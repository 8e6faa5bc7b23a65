namespace QuietHalls.Platform;

/// <summary>Window options from the command line and the stored quality settings.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool Resizable { get; init; } = true;
    public bool VSync { get; init; } = true;
    /// <summary>0 or 4: raylib offers multisampling only at window creation.</summary>
    public int AntiAliasing { get; init; }
    public int TargetFrameRate { get; init; } = 60;
    public string Title { get; init; } = "Quiet Halls";
    public bool DebugPhysics { get; init; }
    public bool ShowStats { get; init; }
}

/// <summary>
/// What the program needs of a backend: a window (or none), device polling, drawing of the
/// engine's cameras and UI after each step, and screenshots. The null backend runs everything
/// headless and is what tests use.
/// </summary>
public interface IPlatformBackend : IDisposable
{
    string Name { get; }
    bool IsHeadless { get; }
    void Open(Engine engine, WindowOptions options);
    /// <summary>After <see cref="Open"/>: whether there is something to run in. A backend whose
    /// window failed to open says false here, so the program stops instead of looping blind.</summary>
    bool IsOpen => true;
    /// <summary>The player closed the window.</summary>
    bool CloseRequested { get; }
    /// <summary>Real seconds since the last call, as the backend's clock sees it.</summary>
    float FrameSeconds();
    /// <summary>Reads devices before the engine steps.</summary>
    void PollDevices();
    /// <summary>Draws the frame the engine just stepped.</summary>
    void Render();
    /// <summary>Writes a PNG of the last drawn frame; false when there is nothing to capture.</summary>
    bool SaveScreenshot(string path);
}

/// <summary>No window, no devices: frames step as fast as they can.</summary>
public sealed class NullBackend : IPlatformBackend
{
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private double _last;

    public string Name => "headless";
    public bool IsHeadless => true;
    public bool CloseRequested => false;
    public void Open(Engine engine, WindowOptions options) { }

    public float FrameSeconds()
    {
        var now = _clock.Elapsed.TotalSeconds;
        var dt = now - _last;
        _last = now;
        return (float)dt;
    }

    public void PollDevices() { }
    public void Render() { }

    public bool SaveScreenshot(string path)
    {
        Log.Warning($"No screenshot in a headless run: {path} was not written");
        return false;
    }

    public void Dispose() { }
}
