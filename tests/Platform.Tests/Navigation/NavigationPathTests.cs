using System.Numerics;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Platform.Tests.Navigation;

public sealed class NavigationPathTests : NavigationTestBase
{
    [Fact]
    public void Open_floor_gives_a_straight_complete_path()
    {
        Floor(0, 0, 20, 20);
        var p = Path(new Vector3(-5, 0, -5), new Vector3(5, 0, 4));
        Assert.Equal(NavPathStatus.Complete, p.status);
        Assert.Equal(2, p.cornerCount);
        Assert.Equal(new Vector3(5, 0, 4), p.corners[^1]);
    }

    // A wall across the room with a gap at one end, turned four ways so that the path must bend
    // both left and right, in every travel direction.
    [Theory]
    [InlineData(0)]
    [InlineData(90)]
    [InlineData(180)]
    [InlineData(270)]
    public void Path_goes_around_a_wall_through_its_gap(int turn)
    {
        var q = VectorMath.Euler(0, turn, 0);
        Vector3 R(float x, float z) => Vector3.Transform(new Vector3(x, 0, z), q);
        Floor(0, 0, 20, 20);
        // Wall along x = 0 from z = -10 to z = 6; the gap is z 6..10.
        var wall = Make("Wall");
        wall.transform.position = R(0, -2) + new Vector3(0, 1.5f, 0);
        wall.transform.rotation = q;
        wall.AddComponent<NavObstacle>().size = new Vector3(0.4f, 3, 16);
        var from = R(-5, -5);
        var to = R(5, -5);
        var p = Path(from, to);
        Assert.Equal(NavPathStatus.Complete, p.status);
        AssertLegsClear(p);
        // The shortest way bends round the wall's end near (0, 6) with some clearance.
        var best = 2 * Vector2.Distance(new Vector2(-5, -5), new Vector2(0, 6.8f));
        Assert.InRange(p.Length(), best - 0.6f, best + 0.8f);
        // Pulled tight: the only bends are at the wall's end.
        var c = p.corners;
        for (var i = 1; i < c.Length - 1; i++)
            Assert.True(Vector3.Distance(c[i], R(0, 6.5f)) < 1.2f, $"corner {c[i]} is away from the wall's end");
    }

    [Fact]
    public void Closed_door_blocks_and_open_door_passes_and_only_tiles_near_it_rebuild()
    {
        // Two rooms of 10 m joined by a 1.2 m doorway at z = 0 in the wall at x = 0.
        Floor(0, 0, 30, 20);
        Wall(-0.2f, -10, 0.2f, -0.6f);
        Wall(-0.2f, 0.6f, 0.2f, 10);
        var leaf = Wall(-0.05f, -0.6f, 0.05f, 0.6f, name: "DoorLeaf");
        var from = new Vector3(-8, 0, 3);
        var to = new Vector3(8, 0, 3);

        var closed = Path(from, to);
        Assert.Equal(NavPathStatus.Partial, closed.status);
        // It ends on the near side of the wall, as close to the target as that side gets.
        var end = closed.corners[^1];
        Assert.InRange(end.X, -1f, -0.3f);
        Assert.InRange(end.Z, 2.5f, 3.5f);

        var builds = World.fullBuildCount;
        leaf.enabled = false;
        var open = Path(from, to);
        Assert.Equal(NavPathStatus.Complete, open.status);
        AssertLegsClear(open);
        Assert.Equal(builds, World.fullBuildCount);
        Assert.InRange(World.lastRebuildTileCount, 1, 4);

        leaf.enabled = true;
        Assert.Equal(NavPathStatus.Partial, Path(from, to).status);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stairs_lead_to_the_upper_floor(bool slantedBox)
    {
        // Ground floor z -10..0; the flight climbs 3 m over z 0..6; the upper floor at y 3 from z 6.
        Floor(0, -5, 10, 10);
        Ramp(0, 0, 6, 3, 2, slantedBox);
        Floor(0, 11, 10, 10, y: 3);
        var p = Path(new Vector3(0, 0, -6), new Vector3(2, 3, 12));
        Assert.Equal(NavPathStatus.Complete, p.status);
        Assert.Equal(3f, p.corners[^1].Y, 1);
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 1.6f, 3), out var onFlight, 0.5f, NavMesh.AllAreas));
        Assert.Equal(1.5f, onFlight.position.Y, 1);
    }

    [Fact]
    public void Too_steep_a_flight_is_not_walkable()
    {
        Floor(0, -5, 10, 10);
        Ramp(0, 0, 1.5f, 3, 2, slantedBox: false); // about 63 degrees
        Floor(0, 6.5f, 10, 10, y: 3);
        Assert.Equal(NavPathStatus.Partial, Path(new Vector3(0, 0, -6), new Vector3(0, 3, 6)).status);
    }

    // The wall at x = 0 leaves a wide gap in the north (z > 3) and a narrow one in the south
    // (z < -5). The north way is about 12 m long but mostly in area 4 (z > 1); the south way is
    // about 14.6 m and all in area 0.
    private (Vector3 from, Vector3 to) AreaFixture()
    {
        Floor(0, 0, 20, 12);
        Wall(-0.2f, -5, 0.2f, 3);
        var hall = Make("Hall");
        hall.transform.position = new Vector3(0, 0, 3.5f);
        var area = hall.AddComponent<NavArea>();
        area.size = new Vector3(20, 2, 5);
        area.area = 4;
        return (new Vector3(-5, 0, 0), new Vector3(5, 0, 0));
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(1.2f, true)]
    [InlineData(2f, false)]
    [InlineData(10f, false)]
    public void Agent_area_cost_chooses_between_the_hall_and_the_way_round(float cost, bool north)
    {
        var (from, to) = AreaFixture();
        var a = Agent(from);
        a.SetAreaCost(4, cost);
        Assert.Equal(cost, a.GetAreaCost(4));
        var p = new NavMeshPath();
        Assert.True(a.CalculatePath(to, p));
        Assert.Equal(NavPathStatus.Complete, p.status);
        AssertLegsClear(p);
        var z = CrossingZ(p.corners);
        if (north) Assert.True(z > 3f, $"crosses at z {z}");
        else Assert.True(z < -5f, $"crosses at z {z}");
    }

    [Fact]
    public void Global_cost_applies_unless_the_agent_overrides_it_and_the_mask_keeps_areas_out()
    {
        var (from, to) = AreaFixture();
        NavMesh.SetAreaCost(4, 2f);
        Assert.True(CrossingZ(Path(from, to).corners) < -5f);
        var a = Agent(from);
        Assert.Equal(2f, a.GetAreaCost(4));
        a.SetAreaCost(4, 1f);
        var p = new NavMeshPath();
        a.CalculatePath(to, p);
        Assert.True(CrossingZ(p.corners) > 3f);

        NavMesh.SetAreaCost(4, 1f);
        Assert.True(CrossingZ(Path(from, to, ~(1 << 4)).corners) < -5f);
        // Costs below 1 would break the search's estimate: they are raised with a warning.
        NavMesh.SetAreaCost(4, 0.1f);
        Assert.Equal(1f, NavMesh.GetAreaCost(4));
        Assert.True(LogContains("raised to 1"));
    }

    private static float CrossingZ(Vector3[] c)
    {
        for (var i = 1; i < c.Length; i++)
            if (c[i - 1].X <= 0 && c[i].X >= 0)
            {
                var t = (0 - c[i - 1].X) / (c[i].X - c[i - 1].X);
                return c[i - 1].Z + (c[i].Z - c[i - 1].Z) * t;
            }
        return float.NaN;
    }
}
