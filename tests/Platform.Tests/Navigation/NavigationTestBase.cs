using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Tests;

namespace QuietHalls.Platform.Tests.Navigation;

/// <summary>Small level pieces for the navigation tests: floors, walls, ramps, doors, agents.</summary>
public abstract class NavigationTestBase : EngineTestBase
{
    protected NavigationWorld World => Engine.Module<NavigationWorld>();

    /// <summary>A floor slab whose top is at <paramref name="y"/>, centred on (x, z).</summary>
    protected NavSurface Floor(float x, float z, float sizeX, float sizeZ, float y = 0f, int area = 0, string name = "Floor")
    {
        var o = Make(name);
        o.transform.position = new Vector3(x, y - 0.1f, z);
        var s = o.AddComponent<NavSurface>();
        s.size = new Vector3(sizeX, 0.2f, sizeZ);
        s.area = area;
        return s;
    }

    /// <summary>A wall standing on height <paramref name="y"/>, spanning the given box in x and z.</summary>
    protected NavObstacle Wall(float x0, float z0, float x1, float z1, float y = 0f, float height = 3f, string name = "Wall")
    {
        var o = Make(name);
        o.transform.position = new Vector3((x0 + x1) * 0.5f, y + height * 0.5f, (z0 + z1) * 0.5f);
        var w = o.AddComponent<NavObstacle>();
        w.size = new Vector3(MathF.Abs(x1 - x0), height, MathF.Abs(z1 - z0));
        return w;
    }

    /// <summary>A ramp from (x, 0, z0) up to (x, rise, z0 + run), <paramref name="width"/> wide.</summary>
    protected NavSurface Ramp(float x, float z0, float run, float rise, float width, bool slantedBox)
    {
        var o = Make("Stairs");
        var s = o.AddComponent<NavSurface>();
        if (slantedBox)
        {
            // A stair flight modelled as a tilted slab whose top runs from the lower floor to the upper one.
            var angle = MathF.Atan2(rise, run) * Mathf.Rad2Deg;
            var length = MathF.Sqrt(run * run + rise * rise);
            const float thick = 0.2f;
            o.transform.rotation = VectorMath.Euler(-angle, 0f, 0f);
            var down = Vector3.Transform(-Vector3.UnitY, o.transform.rotation) * (thick * 0.5f);
            o.transform.position = new Vector3(x, rise * 0.5f, z0 + run * 0.5f) + down;
            s.size = new Vector3(width, thick, length);
        }
        else
        {
            o.transform.position = new Vector3(x, rise * 0.5f, z0 + run * 0.5f);
            s.shape = NavSurfaceShape.Ramp;
            s.size = new Vector3(width, rise, run);
        }
        return s;
    }

    protected NavMeshAgent Agent(Vector3 at, string name = "Agent", float speed = 3.5f)
    {
        var o = Make(name);
        o.transform.position = at;
        var a = o.AddComponent<NavMeshAgent>();
        a.speed = speed;
        return a;
    }

    protected NavMeshPath Path(Vector3 from, Vector3 to, int mask = NavMesh.AllAreas)
    {
        var p = new NavMeshPath();
        NavMesh.CalculatePath(from, to, mask, p);
        return p;
    }

    /// <summary>Every straight leg of the path runs over walkable ground.</summary>
    protected static void AssertLegsClear(NavMeshPath p)
    {
        var c = p.corners;
        for (var i = 1; i < c.Length; i++)
        {
            var blocked = NavMesh.Raycast(c[i - 1], c[i], out var hit, NavMesh.AllAreas);
            Xunit.Assert.False(blocked, $"leg {i} from {c[i - 1]} to {c[i]} is blocked at {hit.position}");
        }
    }

    /// <summary>Steps until the agent stops moving with a planned path, or the time runs out.</summary>
    protected void WalkUntilArrived(NavMeshAgent a, float maxSeconds = 30f)
    {
        var frames = (int)(maxSeconds / FrameTime);
        for (var i = 0; i < frames; i++)
        {
            Step();
            if (!a.pathPending && a.hasPath && a.velocity == Vector3.Zero && a.remainingDistance <= a.stoppingDistance + 0.01f) return;
        }
    }
}
