using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;

namespace QuietHalls.Bench;

/// <summary>A component with the kinds of fields real scenes write most: numbers, text, a
/// vector, an enum, a reference to a neighbour and sometimes an event call.</summary>
public sealed class BenchFixture : Component
{
    public enum Kind { Chair, Table, Lamp, Door }
    public float weight;
    public int slot;
    public string label = "";
    public Vector3 offset;
    public Kind kind;
    public Transform? neighbour;
    public SceneEvent onUse = new();
    public void Use(int times) => slot += times;
}

/// <summary>Loading a generated scene of 2,000 objects from its YAML file; the goal is under 150 ms.</summary>
[MemoryDiagnoser]
public class SceneLoadBench
{
    private const int Rooms = 100;
    private const int PerRoom = 19; // plus the room itself: 2,000 objects
    private string _top = "";
    private string _root = "";
    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        _top = Path.Combine(Path.GetTempPath(), "qh-bench-" + Guid.NewGuid().ToString("N"));
        _root = Path.Combine(_top, "assets");
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "scenes", "Generated.yaml"), Generate());
        ComponentTypes.IncludeAssembly(typeof(BenchFixture).Assembly);
        _engine = new Engine(1);
        _engine.SceneSource = new YamlSceneSource(_root);
        if (!_engine.LoadSceneImmediately("Generated")) throw new InvalidOperationException("The generated scene does not load.");
        if (_engine.ObjectCount != Rooms * (PerRoom + 1)) throw new InvalidOperationException($"{_engine.ObjectCount} objects");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        try { Directory.Delete(_top, recursive: true); } catch (IOException) { }
    }

    /// <summary>Reading, expanding, creating and binding, with nothing cached from earlier loads.</summary>
    [Benchmark]
    public bool LoadGeneratedScene()
    {
        _engine.SceneSource = new YamlSceneSource(_root);
        return _engine.LoadSceneImmediately("Generated");
    }

    /// <summary>Only the part that runs off the main thread.</summary>
    [Benchmark]
    public object PrepareGeneratedScene() => new YamlSceneSource(_root).Prepare("Generated");

    private static string Generate()
    {
        var sb = new StringBuilder("objects:\n");
        for (var r = 0; r < Rooms; r++)
        {
            sb.Append($"  - name: Room{r}\n    position: [{r * 10}, 0, 0]\n    children:\n");
            for (var i = 0; i < PerRoom; i++)
            {
                sb.Append($"      - name: Item{i}\n        position: [{i}, 0, {i * 0.5}]\n        rotation: [0, {i * 15}, 0]\n");
                sb.Append("        components:\n          - BenchFixture:\n");
                sb.Append($"              weight: {i * 1.25}\n              slot: {i}\n              label: \"Item {i} of room {r}\"\n");
                sb.Append($"              offset: [0, {i * 0.1}, 0]\n              kind: {(BenchFixture.Kind)(i % 4)}\n");
                if (i > 0) sb.Append($"              neighbour: Room{r}/Item{i - 1}\n");
                if (i % 5 == 0) sb.Append($"              onUse:\n                - {{ target: Room{r}/Item{i}, call: BenchFixture.Use, args: [2] }}\n");
            }
        }
        return sb.ToString();
    }
}
