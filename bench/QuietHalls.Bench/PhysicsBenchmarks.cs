using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuietHalls.Platform;

namespace QuietHalls.Bench;

/// <summary>
/// Ray queries against a building of 2,000 box colliders, and physics steps of 200 resting
/// bodies with a walking character capsule at 50 Hz.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private Engine _engine = null!;
    private Vector3[] _origins = null!, _directions = null!;
    private RigidBody[] _bodies = null!;

    [Params(false, true)]
    public bool KeepAwake;

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        _engine = new Engine(7);
        _engine.Clock.FixedFrameTime = 0.02f;
        var random = new Random(7);

        // A building: 8 x 8 rooms on 3 floors, walls, floors and furniture, 2,000 boxes in all.
        var count = 0;
        void Add(Vector3 at, Vector3 size)
        {
            var o = new SceneObject($"Box{count++}");
            o.transform.position = at;
            o.AddComponent<BoxCollider>().size = size;
        }
        Add(new Vector3(40, -0.5f, 40), new Vector3(100, 1, 100));
        for (var floor = 0; floor < 3 && count < 2000; floor++)
            for (var rx = 0; rx < 8 && count < 2000; rx++)
                for (var rz = 0; rz < 8 && count < 2000; rz++)
                {
                    var c = new Vector3(rx * 10 + 5, floor * 4, rz * 10 + 5);
                    Add(c + new Vector3(0, 3.9f, 0), new Vector3(10, 0.2f, 10));   // ceiling
                    Add(c + new Vector3(-5, 2, 0), new Vector3(0.2f, 4, 10));      // west wall
                    Add(c + new Vector3(0, 2, -5), new Vector3(10, 4, 0.2f));      // south wall
                    for (var f = 0; f < 7 && count < 2000; f++)
                        Add(c + new Vector3(random.NextSingle() * 8 - 4, 0.5f, random.NextSingle() * 8 - 4),
                            new Vector3(0.3f + random.NextSingle(), 0.3f + random.NextSingle() * 1.5f, 0.3f + random.NextSingle()));
                }
        while (count < 2000) Add(new Vector3(random.NextSingle() * 80, random.NextSingle() * 12, random.NextSingle() * 80), Vector3.One);

        _origins = new Vector3[100_000];
        _directions = new Vector3[100_000];
        for (var i = 0; i < _origins.Length; i++)
        {
            _origins[i] = new Vector3(random.NextSingle() * 80, random.NextSingle() * 12, random.NextSingle() * 80);
            _directions[i] = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
        }

        // 200 small bodies resting on the ground in front of the building, and the player walking beside them.
        _bodies = new RigidBody[200];
        for (var i = 0; i < 200; i++)
        {
            var o = new SceneObject($"Toy{i}");
            o.transform.position = new Vector3((i % 20) * 1.4f, 0.15f, -9.2f + (i / 20) * 0.8f);
            o.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.3f, 0.3f);
            var rb = o.AddComponent<RigidBody>();
            if (KeepAwake) rb.sleepThreshold = -1f;
            _bodies[i] = rb;
        }
        var player = new SceneObject("Player");
        player.transform.position = new Vector3(-5, 1.46f, -5); // walks a circle of radius 4 clear of the bodies
        var capsule = player.AddComponent<CharacterCapsule>();
        capsule.center = new Vector3(0, 0.24f, 0);
        capsule.height = 3.4f;
        player.AddComponent<CircleWalker>();
        for (var i = 0; i < 100; i++) _engine.Step(0.02f); // settle
        var resting = _bodies.Count(b => b.transform.position.Y is > 0.1f and < 0.2f);
        if (resting != _bodies.Length) throw new InvalidOperationException($"only {resting} of {_bodies.Length} bodies rest on the floor");
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>100,000 rays of up to 50 units through the building.</summary>
    [Benchmark]
    public int Raycasts100k()
    {
        var hits = 0;
        for (var i = 0; i < _origins.Length; i++)
            if (Physics.Raycast(_origins[i], _directions[i], out _, 50f)) hits++;
        return hits;
    }

    /// <summary>One 0.02 s frame: one physics step of the 200 bodies and the walking capsule.</summary>
    [Benchmark]
    public void PhysicsStep() => _engine.Step(0.02f);

    private sealed class CircleWalker : Component
    {
        private float _angle;
        protected override void OnUpdate()
        {
            _angle += Time.deltaTime;
            var c = GetComponent<CharacterCapsule>()!;
            c.Move(new Vector3(MathF.Cos(_angle), 0, MathF.Sin(_angle)) * (4f * Time.deltaTime));
            c.Move(new Vector3(0, -2f * Time.deltaTime, 0));
        }
    }
}
