using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuietHalls.Game;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;

namespace QuietHalls.Bench;

/// <summary>
/// Thirty people of the home on the CharactersTest floor (its twenty and ten more walking the
/// same routes), walking, reserving and doing their routines, one frame at a time, against the
/// same floor with the people switched off. The goal is at most 0.3 ms a frame for the people's
/// part and no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class CharacterBenchmarks
{
    private Engine _engine = null!;

    [Params(true, false)]
    public bool PeopleOn;

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        ComponentTypes.IncludeAssembly(GameAssembly.Assembly);
        _engine = new Engine(11);
        _engine.Clock.FixedFrameTime = 1f / 60f;
        _engine.SceneSource = new YamlSceneSource(Assets.Root);
        if (!_engine.LoadSceneImmediately("CharactersTest")) throw new InvalidOperationException("CharactersTest does not load.");
        var group = SceneObject.Find("Characters")!;
        var people = SceneObject.FindObjectsOfType<AINavMesh>().Where(p => p.name.Length <= 6).Take(10).ToList();
        for (var i = 0; i < people.Count; i++)
        {
            var p = people[i].transform;
            SceneObject.Instantiate(p.sceneObject, p.position + new Vector3(1.5f, 0f, 1.5f), p.rotation, group.transform).name = $"Extra{i}";
        }
        if (SceneObject.FindObjectsOfType<AINavMesh>().Count() != 30) throw new InvalidOperationException("expected thirty people");
        // Ten seconds in: everybody is on the way somewhere or busy.
        for (var i = 0; i < 600; i++) _engine.Step(1f / 60f);
        if (!PeopleOn) group.SetActive(false);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Description = "one frame of the floor")]
    public void Frame() => _engine.Step(1f / 60f);
}
