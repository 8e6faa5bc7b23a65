using QuietHalls.Platform;

namespace QuietHalls.Tests;

/// <summary>
/// Owns the global state of a test: a fresh engine made current, a fixed frame time, a log
/// capture, and the restoring of everything class-wide afterwards. Tests step frames in the
/// game loop's order through <see cref="Step"/>.
/// </summary>
public abstract class EngineTestBase : IDisposable
{
    public const float FrameTime = 1f / 60f;
    protected Engine Engine { get; }
    protected List<LogEntry> Logged { get; } = new();
    private readonly IDisposable _sink;

    static EngineTestBase()
    {
        // Platform state that outlives an engine: each test starts with empty preferences in
        // memory, the real device facts, a free cursor and default launch options.
        TestReset.Register(Prefs.Reset);
        TestReset.Register(AppInfo.Reset);
        TestReset.Register(Cursor.Reset);
        TestReset.Register(ResetLaunchOptions);
    }

    private static void ResetLaunchOptions() => LaunchOptions.Current = new LaunchOptions();

    protected EngineTestBase(int seed = 1234)
    {
        Log.Enabled = true;
        Log.Forced = false;
        Layers.ResetToDefaults();
        // The game's layer names, as the program reads them with its scenes.
        QuietHalls.Platform.Data.LayerFile.Apply(QuietHalls.Platform.Data.Assets.Root);
        Engine = new Engine(seed);
        Engine.Clock.FixedFrameTime = FrameTime;
        _sink = Log.AddSink(e => { lock (Logged) Logged.Add(e); });
        TestReset.RunAll();
    }

    /// <summary>Runs frames of the fixed frame time.</summary>
    protected void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Step(FrameTime);
    }

    /// <summary>Runs frames until this much game time has passed (at the current time scale).</summary>
    protected void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(frames);
    }

    protected bool LogContains(string text) { lock (Logged) return Logged.Any(e => e.Message.Contains(text, StringComparison.Ordinal)); }

    protected SceneObject Make(string name = "Obj", SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.SetParent(parent, worldPositionStays: false);
        return o;
    }

    public virtual void Dispose()
    {
        _sink.Dispose();
        Engine.Dispose();
        TestReset.RunAll();
        Log.Enabled = true;
        GC.SuppressFinalize(this);
    }
}

/// <summary>Class-wide state that tests must put back (the language table, published singletons):
/// owners register a reset here once, and every test base runs them before and after a test.</summary>
public static class TestReset
{
    private static readonly List<Action> Resets = new();
    public static void Register(Action reset) { lock (Resets) if (!Resets.Contains(reset)) Resets.Add(reset); }
    public static void RunAll() { Action[] all; lock (Resets) all = Resets.ToArray(); foreach (var r in all) r(); }
}
