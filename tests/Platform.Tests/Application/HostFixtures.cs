using QuietHalls.Platform;

namespace QuietHalls.Tests.Application;

/// <summary>Scenes built by code, for runs of the host and replays without data files.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly List<(string Name, Action Build)> _scenes = new();
    public CodeSceneSource Add(string name, Action build) { _scenes.Add((name, build)); return this; }
    public IReadOnlyList<string> BuildOrder => _scenes.Select(s => s.Name).ToList();
    public bool Exists(string name) => _scenes.Any(s => s.Name == name);
    public object Prepare(string name) => name;
    public void Instantiate(object prepared, Scene target) => _scenes.First(s => s.Name == (string)prepared).Build();
}

/// <summary>Moves its object by random steps and counts its frames: enough to make a replay
/// depend on the seed, the frame time and the frame order.</summary>
public sealed class Wanderer : Component
{
    public static int Updates;
    public float speed = 2f;

    protected override void OnUpdate()
    {
        Updates++;
        var step = new System.Numerics.Vector3(RandomSource.Range(-1f, 1f), 0f, RandomSource.Range(-1f, 1f));
        transform.position += step * speed * Time.deltaTime;
        transform.Rotate(new System.Numerics.Vector3(0f, RandomSource.Range(0, 90) * Time.deltaTime, 0f));
    }
}

/// <summary>A window that opens (or fails to) and records what the host asked of it.</summary>
public sealed class FakeWindowBackend(bool opens = true) : IPlatformBackend
{
    public WindowOptions? Opened;
    public int Renders;
    public int CloseAfterRenders = int.MaxValue;
    public string? ScreenshotPath;
    public int ScreenshotAtRender = -1;

    public string Name => "fake window";
    public bool IsHeadless => false;
    public bool IsOpen => opens && Opened != null;
    public bool CloseRequested => Renders >= CloseAfterRenders;
    public void Open(Engine engine, WindowOptions options) => Opened = options;
    public float FrameSeconds() => 1f / 60f;
    public void PollDevices() { }
    public void Render() => Renders++;

    public bool SaveScreenshot(string path)
    {
        ScreenshotPath = path;
        ScreenshotAtRender = Renders;
        return true;
    }

    public void Dispose() { }
}

/// <summary>A window whose drawing fails part way through the run.</summary>
public sealed class FailingWindowBackend(int failAtRender) : IPlatformBackend
{
    private int _renders;
    public string Name => "failing window";
    public bool IsHeadless => false;
    public bool CloseRequested => false;
    public void Open(Engine engine, WindowOptions options) { }
    public float FrameSeconds() => 0.01f;
    public void PollDevices() { }
    public void Render() { if (++_renders == failAtRender) throw new InvalidOperationException("the graphics device was lost"); }
    public bool SaveScreenshot(string path) => false;
    public void Dispose() { }
}

/// <summary>Quits the game from inside a frame, as the menu's close button does.</summary>
public sealed class QuitOnFrame : Component
{
    public int frame = 3;
    private int _seen;
    protected override void OnUpdate() { if (++_seen == frame) AppInfo.Quit(); }
}
