using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuietHalls.Platform;

namespace QuietHalls.Bench;

/// <summary>A component that does about the least a game component does each frame.</summary>
public sealed class Spinner : Component
{
    public float angle;
    protected override void OnUpdate() => angle += 90f * Time.deltaTime;
}

/// <summary>Waits a frame at a time forever and blinks on a repeating delayed call, the way
/// lamps, heartbeats and patrol timers do.</summary>
public sealed class Blinker : Component
{
    public int frames, blinks;
    protected override void OnStart()
    {
        StartRoutine(Wait());
        InvokeRepeating(nameof(Blink), 0.1f, 0.1f);
    }

    private System.Collections.IEnumerator Wait()
    {
        while (true) { frames++; yield return null; }
    }

    public void Blink() => blinks++;
}

/// <summary>
/// What the engine itself costs per frame: 2,000 active objects with one cheap per-frame
/// component each, stepped at a fixed 60 Hz (so every third frame has a physics step and some
/// have two). Goals: well under 0.2 ms a frame and no allocation once running.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    private Engine _engine = null!;

    [Params(2000)]
    public int Objects;

    /// <summary>How many of them also run a routine and a repeating delayed call.</summary>
    [Params(0, 200)]
    public int Waiting;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(seed: 1);
        _engine.Clock.FixedFrameTime = 1f / 60f;
        var root = new SceneObject("Hall");
        for (var i = 0; i < Objects; i++)
        {
            var o = new SceneObject($"Lamp{i}");
            if (i % 2 == 0) o.SetParent(root, worldPositionStays: false);
            o.transform.position = new Vector3(i % 50, 0f, i / 50);
            o.AddComponent<Spinner>();
            if (i < Waiting) o.AddComponent<Blinker>();
        }
        // Past the first frames, where components start.
        for (var i = 0; i < 10; i++) _engine.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Description = "one frame, 2,000 objects")]
    public void Frame() => _engine.Step(1f / 60f);
}
