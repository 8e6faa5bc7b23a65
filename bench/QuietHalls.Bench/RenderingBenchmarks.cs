using QuietHalls.Game.Samples;
using BenchmarkDotNet.Attributes;
using QuietHalls.Platform;

namespace QuietHalls.Bench;

/// <summary>
/// The drawing work a frame does before anything reaches the graphics library, for the building
/// of 3,000 static boxes (merged by material) with 30 walking figures of five boxes each:
/// stepping the figures, then finding what the camera sees (culling, sorting, picking lamps).
/// Goals: a small fraction of a 60 Hz frame, and no allocation once running. The window's own
/// frame rate is measured with the drawing demo (see docs/drawing.md).
/// </summary>
[MemoryDiagnoser]
public class RenderingBenchmarks
{
    private Engine _engine = null!;
    private RenderingModule _module = null!;
    private Camera _above = null!, _inside = null!;
    private readonly DrawList _list = new();
    private readonly List<Light> _lamps = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        _engine = new Engine();
        _engine.Clock.FixedFrameTime = 1f / 60f;
        _above = DemoScenes.BuildBuilding(_engine);
        _module = _engine.Module<RenderingModule>();
        var eye = new SceneObject("Eye");
        eye.transform.position = new System.Numerics.Vector3(-1f, 1.6f, -6f);
        eye.transform.eulerAngles = new System.Numerics.Vector3(8f, 20f, 0f);
        _inside = eye.AddComponent<Camera>();
        _inside.fieldOfView = 75f;
        for (var i = 0; i < 10; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>Figures move, then the camera over the building finds everything in view.</summary>
    [Benchmark]
    public int FrameSeenFromAbove()
    {
        _engine.Step(1f / 60f);
        _module.Collect(_above, _list);
        _module.PickLights(_above.transform.position, _lamps, 32, out _, out _);
        return _list.Opaque.Count;
    }

    /// <summary>The same from eye height inside, where most of the building is culled.</summary>
    [Benchmark]
    public int FrameSeenFromInside()
    {
        _engine.Step(1f / 60f);
        _module.Collect(_inside, _list);
        _module.PickLights(_inside.transform.position, _lamps, 32, out _, out _);
        return _list.Opaque.Count;
    }

    private void Frame()
    {
        _engine.Step(1f / 60f);
        _module.Collect(_above, _list);
        _module.Collect(_inside, _list);
    }
}
