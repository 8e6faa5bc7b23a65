using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuietHalls.Game;
using QuietHalls.Platform;

namespace QuietHalls.Bench;

/// <summary>
/// Catchers chasing the player round a 60 × 60 hall with a few pillars: three guards and two
/// monsters (or none, for the cost of the hall alone) run after him while he runs in a wide circle
/// a little faster than they do, so every catcher stays in its chase: the guards sample sixty
/// times a second, the monsters twelve. One operation is one whole frame of the engine (the
/// catchers' routines and view rays, their agents' steering, physics and animation), with the log
/// off as in a released game. Goal: five chasing catchers add at most 50 µs a frame and allocate
/// nothing.
/// </summary>
[MemoryDiagnoser]
public class CatcherBenchmarks
{
    [Params(0, 5)]
    public int Catchers;

    private Engine _engine = null!;
    private SceneObject _player = null!;
    private readonly List<Transform> _chasers = new();
    private float _angle;
    private const float Radius = 20f;

    private static T Add<T>(SceneObject o, Action<T>? init = null) where T : Component, new()
    {
        var c = new T();
        init?.Invoke(c);
        o.Attach(c);
        return c;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        ComponentTypes.IncludeAssembly(GameAssembly.Assembly);
        _engine = new Engine(seed: 3);
        _engine.Clock.FixedFrameTime = 1f / 60f;
        var floor = new SceneObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        Add<NavSurface>(floor, s => s.size = new Vector3(60f, 1f, 60f));
        Add<BoxCollider>(floor, b => b.size = new Vector3(60f, 1f, 60f));
        for (var i = 0; i < 4; i++)
        {
            var pillar = new SceneObject("Pillar" + i);
            pillar.transform.position = new Vector3(i % 2 == 0 ? -10f : 10f, 2f, i < 2 ? -10f : 10f);
            Add<BoxCollider>(pillar, b => b.size = new Vector3(2f, 4f, 2f));
            Add<NavObstacle>(pillar, o => o.size = new Vector3(2f, 4f, 2f));
        }

        _player = new SceneObject("Player") { tag = "Player", layer = Layers.NameToLayer("Player") };
        _player.transform.position = new Vector3(Radius, 1.5f, 0f);
        Add<BoxCollider>(_player, b => b.size = new Vector3(1f, 3.4f, 1f));
        var head = new SceneObject("Head");
        head.SetParent(_player, false);
        head.transform.localPosition = new Vector3(0f, 1.4f, 0f);

        // He carries the screwdriver, so the guards hunt him by themselves.
        var screwdriver = new SceneObject("Screwdriver");
        screwdriver.SetActive(false);
        Add<ItemF>(screwdriver, i => i.nameOfObject = "Screwdriver");
        var inventory = Add<FastInventory>(_player, f => f._prohibitedItems = new[] { screwdriver });
        var hubObject = new SceneObject("GlobalManager") { tag = "GlobalManager" };
        var hub = Add<GlobalManager>(hubObject, h => { h.fpp = _player; h.fastInventory = inventory; });
        screwdriver.SetActive(true);
        _engine.Step(1f / 60f);
        inventory.AddObjectToInventory(screwdriver.GetComponent<ItemF>()!);

        var route = new List<Transform>();
        for (var i = 0; i < 3; i++)
        {
            var p = new SceneObject("Point" + i);
            p.transform.position = new Vector3(-20f + 20f * i, 0f, 28f);
            Add<BoxCollider>(p, b => { b.isTrigger = true; b.size = new Vector3(1.2f, 2f, 1.2f); });
            Add<isPointFree>(p);
            route.Add(p.transform);
        }

        for (var i = 0; i < Catchers; i++)
        {
            var guard = i < 3;
            var o = new SceneObject((guard ? "Guard" : "Monster") + i) { layer = Layers.NameToLayer("Ignore Raycast") };
            o.SetActive(false);
            o.transform.position = new Vector3(-6f + 3f * i, 0f, 0f);
            Add<NavMeshAgent>(o, a => { a.speed = 2.5f; a.radius = 0.3f; a.height = 4f; });
            Add<RigidBody>(o, r => { r.isKinematic = true; r.useGravity = false; });
            Add<CapsuleCollider>(o, c => { c.radius = 0.5f; c.height = 4f; c.center = new Vector3(0f, 2f, 0f); });
            var eyes = new SceneObject("Eyes");
            eyes.SetParent(o, false);
            eyes.transform.localPosition = new Vector3(0f, 3.8f, 0.3f);
            Add<AINavMesh>(o, n =>
            {
                n._typeOfPerson = guard ? AINavMesh.typeOfPerson.Security : AINavMesh.typeOfPerson.Laz_monster;
                n.movePositionTransform.AddRange(route);
            });
            if (guard) Add<Bot_CatchChildren>(o, c => { c.eyesForRaycast = eyes.transform; c.headOfFpp = head; c.howMaxManySeeThrowTheWall = 5; });
            else Add<Bot_LazMonsterCatch>(o, c => { c.eyesForRaycast = eyes.transform; c.headOfFpp = head; c.howMaxManySeeThrowTheWall = 1000; });
            o.SetActive(true);
            _chasers.Add(o.transform);
        }
        hub.IsHunting = Catchers > 0;
        foreach (var t in _chasers) t.sceneObject.GetComponent<Bot_LazMonsterCatch>()?.runToFppPublic();
        // Into the chase and past the first allocations of every path it takes.
        for (var i = 0; i < 600; i++) Frame();
    }

    private void Frame()
    {
        // The player runs round the hall a little faster than a running guard: they follow him
        // round and round, seeing him most of the time, and never quite catch him.
        _angle += 10f / Radius / 60f;
        _player.transform.position = new Vector3(Radius * MathF.Cos(_angle), 1.5f, Radius * MathF.Sin(_angle));
        _engine.Step(1f / 60f);
    }

    [Benchmark]
    public void OneFrameOfTheChase() => Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        Log.Enabled = true;
    }
}
