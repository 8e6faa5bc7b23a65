using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuietHalls.Platform;

namespace QuietHalls.Bench;

/// <summary>
/// A two-storey building of 100 × 60 m: on each floor a corridor 4 m wide runs along x with ten
/// rooms of 10 m on either side, each with a doorway of 1.2 m; two stair flights in the corridor
/// join the floors.
/// </summary>
public static class NavBuildingFixture
{
    public const float Storey = 3.5f;
    public const float SizeX = 100f, SizeZ = 60f;
    public const float CorridorZ0 = 28f, CorridorZ1 = 32f;

    /// <summary>The leaf of the ground-floor door of the sixth south room (open: disabled).</summary>
    public static NavObstacle? DoorLeaf;

    public static List<Vector3> Build()
    {
        var rooms = new List<Vector3>();
        // Ground slab, then the upper slab with the two stairwells left open.
        Slab(0, 0, SizeX, SizeZ, 0);
        Slab(0, 0, SizeX, CorridorZ0, Storey);
        Slab(0, CorridorZ0, 6.5f, 30, Storey);
        Slab(13.5f, CorridorZ0, SizeX, 30, Storey);
        Slab(0, 30, 86.5f, CorridorZ1, Storey);
        Slab(93.5f, 30, SizeX, CorridorZ1, Storey);
        Slab(0, CorridorZ1, SizeX, SizeZ, Storey);
        // Flight one climbs toward +x along the south half of the corridor, flight two toward -x
        // along the north half; both sit between doorways.
        Flight(new Vector3(10, Storey * 0.5f, 29), 90f);
        Flight(new Vector3(90, Storey * 0.5f, 31), 270f);
        var leaf = new SceneObject("Furniture_DoorActive");
        leaf.transform.position = new Vector3(55, 1, CorridorZ0 - 0.1f);
        DoorLeaf = leaf.AddComponent<NavObstacle>();
        DoorLeaf.size = new Vector3(1.2f, 2f, 0.05f);
        DoorLeaf.enabled = false;
        for (var floor = 0; floor < 2; floor++)
        {
            var y = floor * Storey;
            var h = Storey - 0.2f;
            Wall(0, -0.2f, SizeX, 0, y, h);
            Wall(0, SizeZ, SizeX, SizeZ + 0.2f, y, h);
            Wall(-0.2f, 0, 0, SizeZ, y, h);
            Wall(SizeX, 0, SizeX + 0.2f, SizeZ, y, h);
            for (var i = 0; i < 10; i++)
            {
                var x0 = i * 10f;
                var door = x0 + 5f;
                // Corridor walls with a doorway into each room.
                Wall(x0, CorridorZ0 - 0.2f, door - 0.6f, CorridorZ0, y, h);
                Wall(door + 0.6f, CorridorZ0 - 0.2f, x0 + 10, CorridorZ0, y, h);
                Wall(x0, CorridorZ1, door - 0.6f, CorridorZ1 + 0.2f, y, h);
                Wall(door + 0.6f, CorridorZ1, x0 + 10, CorridorZ1 + 0.2f, y, h);
                if (i > 0)
                {
                    Wall(x0 - 0.1f, 0, x0 + 0.1f, CorridorZ0 - 0.2f, y, h);
                    Wall(x0 - 0.1f, CorridorZ1 + 0.2f, x0 + 0.1f, SizeZ, y, h);
                }
                // A table in every room.
                Wall(x0 + 3, 10, x0 + 7, 12, y, 0.8f);
                Wall(x0 + 3, 48, x0 + 7, 50, y, 0.8f);
                rooms.Add(new Vector3(x0 + 5, y, 5));
                rooms.Add(new Vector3(x0 + 5, y, 55));
                rooms.Add(new Vector3(x0 + 2, y, 20));
                rooms.Add(new Vector3(x0 + 8, y, 40));
            }
        }
        return rooms;
    }

    private static void Slab(float x0, float z0, float x1, float z1, float top)
    {
        var o = new SceneObject("Floor");
        o.transform.position = new Vector3((x0 + x1) * 0.5f, top - 0.1f, (z0 + z1) * 0.5f);
        o.AddComponent<NavSurface>().size = new Vector3(x1 - x0, 0.2f, z1 - z0);
    }

    private static void Flight(Vector3 centre, float yaw)
    {
        var o = new SceneObject("Stairs");
        o.transform.position = centre;
        o.transform.rotation = VectorMath.Euler(0, yaw, 0);
        var s = o.AddComponent<NavSurface>();
        s.shape = NavSurfaceShape.Ramp;
        s.size = new Vector3(2f, Storey, 7f);
    }

    private static void Wall(float x0, float z0, float x1, float z1, float y, float height)
    {
        var o = new SceneObject("Wall");
        o.transform.position = new Vector3((x0 + x1) * 0.5f, y + height * 0.5f, (z0 + z1) * 0.5f);
        o.AddComponent<NavObstacle>().size = new Vector3(x1 - x0, height, z1 - z0);
    }
}

/// <summary>
/// Path queries across the building, 40 agents stepped at 50 Hz, and the partial rebuild when a
/// door toggles. The query benchmark runs a
/// fixed set of 256 queries (rooms to rooms, many across floors); its global setup also times each
/// query of the set on its own and prints the median and the 99th percentile.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private Engine _engine = null!;
    private NavigationWorld _world = null!;
    private List<Vector3> _rooms = null!;
    private (Vector3 from, Vector3 to)[] _queries = null!;
    private readonly NavMeshPath _path = new();
    private readonly List<NavMeshAgent> _agents = new();
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        _engine = new Engine(7);
        _engine.Clock.FixedFrameTime = 0.02f;
        _rooms = NavBuildingFixture.Build();
        _world = _engine.Module<NavigationWorld>();
        _world.Rebuild();
        _world.BuildNow();
        var rng = new Random(11);
        _queries = new (Vector3, Vector3)[256];
        for (var i = 0; i < _queries.Length; i++)
        {
            var a = _rooms[rng.Next(_rooms.Count)] + new Vector3((float)rng.NextDouble() * 2 - 1, 0, (float)rng.NextDouble() * 2 - 1);
            var b = _rooms[rng.Next(_rooms.Count)] + new Vector3((float)rng.NextDouble() * 2 - 1, 0, (float)rng.NextDouble() * 2 - 1);
            _queries[i] = (a, b);
        }
        TimeEachQuery();

        for (var i = 0; i < 40; i++)
        {
            var o = new SceneObject($"Agent{i}");
            o.transform.position = _rooms[(i * 7) % _rooms.Count];
            var agent = o.AddComponent<NavMeshAgent>();
            agent.speed = 2.5f;
            agent.SetDestination(_rooms[(i * 13 + 5) % _rooms.Count]);
            _agents.Add(agent);
        }
        // Into the steady state: everybody walking, buffers grown.
        for (var i = 0; i < 500; i++) StepAgents();
    }

    private void TimeEachQuery()
    {
        var times = new double[_queries.Length];
        var complete = 0;
        // Warm up first so that the timings are of optimised code, then keep each query's best of five.
        for (var round = 0; round < 40; round++) PathQuery();
        for (var round = 0; round < 5; round++)
            for (var i = 0; i < _queries.Length; i++)
            {
                var sw = Stopwatch.StartNew();
                NavMesh.CalculatePath(_queries[i].from, _queries[i].to, NavMesh.AllAreas, _path);
                sw.Stop();
                times[i] = round == 0 ? sw.Elapsed.TotalMicroseconds : Math.Min(times[i], sw.Elapsed.TotalMicroseconds);
                if (round == 4 && _path.status == NavPathStatus.Complete) complete++;
            }
        Array.Sort(times);
        Console.WriteLine($"// Navigation: {_world.rectangleCount} rectangles; {complete}/{_queries.Length} paths complete");
        Console.WriteLine($"// Navigation path query over the fixed set: median {times[times.Length / 2]:0.0} us, p99 {times[(int)(times.Length * 0.99)]:0.0} us, max {times[^1]:0.0} us");
    }

    /// <summary>One path query per operation, cycling through the fixed set.</summary>
    [Benchmark(OperationsPerInvoke = 256)]
    public int PathQuery()
    {
        var n = 0;
        for (var i = 0; i < _queries.Length; i++)
        {
            NavMesh.CalculatePath(_queries[i].from, _queries[i].to, NavMesh.AllAreas, _path);
            n += _path.cornerCount;
        }
        return n;
    }

    /// <summary>A door closes or opens: the tiles around it are cut again.</summary>
    [Benchmark]
    public int ToggleDoor()
    {
        var leaf = NavBuildingFixture.DoorLeaf!;
        leaf.enabled = !leaf.enabled;
        _world.BuildNow();
        return _world.lastRebuildTileCount;
    }

    /// <summary>One 50 Hz frame with 40 agents walking (new destinations on arrival).</summary>
    [Benchmark]
    public void StepFortyAgents() => StepAgents();

    private void StepAgents()
    {
        _engine.Step(0.02f);
        for (var i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (!a.pathPending && a.velocity == Vector3.Zero && a.remainingDistance <= 0.05f)
                a.SetDestination(_rooms[_next++ % _rooms.Count]);
        }
    }
}
