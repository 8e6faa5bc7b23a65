using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuietHalls.Game;
using QuietHalls.Platform;

namespace QuietHalls.Bench;

/// <summary>
/// The recording behind "How was I seen?": one operation is one frame's write of every watched
/// catcher (the most the ring holds) into the fixed ring: his eyes, their look, the player's head
/// and whether he sees him. Goal: 0 bytes a frame and under 20 µs.
/// </summary>
[MemoryDiagnoser]
public class CatchReplayBenchmarks
{
    private Engine _engine = null!;
    private CatchReplay _replay = null!;
    private readonly List<Transform> _eyes = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        ComponentTypes.IncludeAssembly(GameAssembly.Assembly);
        _engine = new Engine(seed: 5);
        _engine.Clock.FixedFrameTime = 1f / 60f;
        var head = new SceneObject("Head");
        head.transform.position = new Vector3(0f, 1.6f, 0f);
        _replay = new SceneObject("Recorder").AddComponent<CatchReplay>();
        for (var i = 0; i < CatchReplay.MaxCatchers; i++)
        {
            var body = new SceneObject("Catcher" + i);
            body.transform.position = new Vector3(i * 3f, 0f, 10f);
            var eyes = new SceneObject("Eyes");
            eyes.SetParent(body, false);
            eyes.transform.localPosition = new Vector3(0f, 1.7f, 0f);
            Component catcher = i % 2 == 0 ? body.AddComponent<Bot_CatchChildren>() : body.AddComponent<Bot_LazMonsterCatch>();
            _replay.Watch(catcher, eyes.transform, head.transform);
            _eyes.Add(body.transform);
        }
        _engine.Step(1f / 60f);
    }

    [Benchmark]
    public void RecordOneFrame()
    {
        // The catchers move a little, as they do in a chase.
        for (var i = 0; i < _eyes.Count; i++) _eyes[i].position += new Vector3(0.01f, 0f, 0f);
        _replay.Record();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
