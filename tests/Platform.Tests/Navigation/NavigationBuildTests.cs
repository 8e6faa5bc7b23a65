/*
 * Checks which ground is walkable after floors, walls, obstacles, areas and links have been
 * placed, and when that ground is built again. The tests set up components and then ask through
 * NavMesh.SamplePosition or a path, mostly without stepping a frame, so a query has to take in
 * pending changes itself. A small reach keeps a sample from sliding to ground beside the tested
 * spot. World.fullBuildCount tells a full build from the cheaper refilling of single tiles, which
 * follows once a moved obstacle has come to rest.
 */
using System.Numerics;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Platform.Tests.Navigation;

public sealed class NavigationBuildTests : NavigationTestBase
{
    /// <summary>
    /// The floor's edge at x = 5 shrinks by the 0.3 m agent radius to 4.7. From x = 8 that is 3.3 m
    /// away, inside a reach of 4 but not of 2. With floors at 0 and 3, height 3.2 is 0.2 m from the
    /// upper one, and height 1 is nearer the lower.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0f, 1f, true, 0f, 0f, 0f)]      // above the floor: straight down
    [InlineData(8f, 0f, 0f, 4f, true, 4.7f, 0f, 0f)]     // beside the floor: to its (eroded) edge
    [InlineData(8f, 0f, 0f, 2f, false, 0f, 0f, 0f)]      // beyond reach
    [InlineData(0f, 3.2f, 0f, 1f, true, 0f, 3f, 0f)]     // under the upper floor's slab, nearer the upper floor
    [InlineData(0f, 1.0f, 0f, 2f, true, 0f, 0f, 0f)]     // nearer the ground floor
    public void SamplePosition_finds_the_nearest_walkable_point_within_reach(float x, float y, float z, float reach, bool found, float ex, float ey, float ez)
    {
        Floor(0, 0, 10, 10);
        Floor(0, 0, 10, 10, y: 3f);
        var ok = NavMesh.SamplePosition(new Vector3(x, y, z), out var hit, reach, NavMesh.AllAreas);
        Assert.Equal(found, ok);
        Assert.Equal(found, hit.hit);
        if (!found)
        {
            // A miss reports an infinite position, and the expected coordinates of such a row mean
            // nothing, so the test ends here.
            Assert.True(float.IsInfinity(hit.position.X));
            return;
        }
        Assert.True(Vector3.Distance(hit.position, new Vector3(ex, ey, ez)) < 0.35f, $"found {hit.position}");
        Assert.Equal(Vector3.Distance(hit.position, new Vector3(x, y, z)), hit.distance, 3);
    }

    [Fact]
    public void Walkable_ground_keeps_the_agent_radius_away_from_walls()
    {
        Floor(0, 0, 10, 10);
        // The wall runs the whole depth of the floor, and its ground is cut back to 0.4 m on
        // either side of x = 0. The loop's reach of 0.3 m from the wall line therefore finds
        // nothing.
        Wall(-0.1f, -5, 0.1f, 5);
        Assert.True(NavMesh.SamplePosition(new Vector3(0.15f, 0, 0), out var hit, 2f, NavMesh.AllAreas));
        // The point nearest to x = 0.15 is on the same side of the wall, at 0.1 + 0.3 = 0.4; the
        // other side would be 0.55 m away.
        Assert.InRange(hit.position.X, 0.1f + 0.3f - 0.01f, 0.1f + 0.55f);
        // Nowhere on the wall line.
        for (var z = -4f; z <= 4f; z += 0.5f)
            Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, z), out _, 0.3f, NavMesh.AllAreas));
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.7f, false)]
    public void Changing_the_agent_size_rebuilds_with_the_new_clearance(float radius, bool walkable)
    {
        Floor(0, 0, 10, 10);
        Wall(-0.1f, -5, 0.1f, 5);
        // x = 0.65 is 0.55 m from the wall's face, so it is walkable before the change.
        Assert.True(NavMesh.SamplePosition(new Vector3(0.65f, 0, 0), out _, 0.05f, NavMesh.AllAreas));
        // Assigning new settings is enough for the next query to use them. A radius of 0.7 moves
        // the edge to x = 0.8, which is 0.15 m from the sample and beyond its reach of 0.05.
        World.settings = new NavBuildSettings { agentRadius = radius };
        Assert.Equal(walkable, NavMesh.SamplePosition(new Vector3(0.65f, 0, 0), out _, 0.05f, NavMesh.AllAreas));
    }

    [Theory]
    [InlineData(0.3f, NavPathStatus.Complete)]
    [InlineData(0.6f, NavPathStatus.Partial)]
    public void A_step_up_is_climbed_only_when_it_is_low_enough(float stepUp, NavPathStatus expected)
    {
        Floor(-3, 0, 6, 6);
        Floor(3, 0, 6, 6, y: stepUp);
        // Both ends are on ground, so a step that is too high gives a partial path and not an
        // invalid one.
        Assert.Equal(expected, Path(new Vector3(-4, 0, 0), new Vector3(4, stepUp, 0)).status);
    }

    [Theory]
    [InlineData(1.2f, false)]
    [InlineData(2.5f, true)]
    public void Ground_under_a_low_ceiling_is_not_walkable(float ceilingHeight, bool walkable)
    {
        Floor(0, 0, 10, 10);
        // A duct or a low shelf over half of the floor.
        var o = Make("Ceiling");
        // The added 0.1 is half the slab's thickness, so its underside is exactly at
        // ceilingHeight.
        o.transform.position = new Vector3(2.5f, ceilingHeight + 0.1f, 0);
        o.AddComponent<NavObstacle>().size = new Vector3(5, 0.2f, 10);
        // A reach of 0.2 finds neither the slab's top, 0.2 m above its underside, nor the open
        // half of the floor.
        Assert.Equal(walkable, NavMesh.SamplePosition(new Vector3(2.5f, 0, 0), out _, 0.2f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(-2.5f, 0, 0), out _, 0.2f, NavMesh.AllAreas));
    }

    [Theory]
    [InlineData(NavigationWorld.NotWalkableArea, false)]
    [InlineData(4, true)]
    public void Area_volumes_mark_the_ground_or_take_it_away(int area, bool walkable)
    {
        Floor(0, 0, 10, 10);
        var o = Make("Rug");
        o.transform.position = new Vector3(2, 0, 0);
        var v = o.AddComponent<NavArea>();
        v.size = new Vector3(2, 1, 2);
        v.area = area;
        Assert.Equal(walkable, NavMesh.SamplePosition(new Vector3(2, 0, 0), out var hit, 0.05f, NavMesh.AllAreas));
        // The mask has one bit for each area: area 4 gives 1 << 4 = 16, and unmarked ground is
        // area 0 with mask 1.
        if (walkable) Assert.Equal(1 << area, hit.mask);
        Assert.True(NavMesh.SamplePosition(new Vector3(-2, 0, 0), out var outside, 0.05f, NavMesh.AllAreas));
        Assert.Equal(1, outside.mask);
    }

    [Fact]
    public void Unusable_sources_are_left_out_with_a_warning_and_the_rest_still_builds()
    {
        Floor(0, 0, 10, 10);
        var bad = Floor(20, 0, 10, 10, name: "Broken");
        bad.size = new Vector3(float.NaN, 0.2f, 10);
        var badArea = Make("BadArea").AddComponent<NavArea>();
        // An int mask has 32 bits, and in C# 1 << 40 wraps round to 1 << 8, so such a number would
        // pass for another area if it were let through.
        badArea.area = 40;
        // The queries come before the log checks because they bring on the build that writes the
        // warnings.
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out _, 0.5f, NavMesh.AllAreas));
        Assert.False(NavMesh.SamplePosition(new Vector3(20, 0, 0), out _, 0.5f, NavMesh.AllAreas));
        Assert.True(LogContains("Broken"));
        Assert.True(LogContains("area 40 is outside"));
    }

    [Fact]
    public void Each_scene_is_built_when_it_is_activated_and_replaces_the_last()
    {
        Engine.SceneSource = new QuietHalls.Tests.Application.CodeSceneSource()
            .Add("Day", () => Floor(0, 0, 10, 10))
            .Add("Night", () => Floor(50, 0, 10, 10));
        Assert.True(Engine.LoadSceneImmediately("Day"));
        var builds = World.fullBuildCount;
        Assert.True(builds >= 1);
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out _, 0.5f, NavMesh.AllAreas));
        Assert.True(Engine.LoadSceneImmediately("Night"));
        // The count has to grow during the load itself, as no frame is stepped; by how much is
        // left open.
        Assert.True(World.fullBuildCount > builds);
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 0.5f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(50, 0, 0), out _, 0.5f, NavMesh.AllAreas));
    }

    [Fact]
    public void Nothing_to_walk_on_gives_no_paths_and_no_errors()
    {
        var p = Path(Vector3.Zero, new Vector3(3, 0, 0));
        // With no ground at all the path is invalid and empty, while a target that is merely out
        // of reach gives a partial path.
        Assert.Equal(NavPathStatus.Invalid, p.status);
        Assert.Equal(0, p.cornerCount);
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 100f, NavMesh.AllAreas));
        var a = Agent(Vector3.Zero);
        Step(5);
        Assert.False(a.isOnNavMesh);
        lock (Logged) Assert.DoesNotContain(Logged, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_swinging_door_is_cut_again_only_once_it_has_come_to_rest()
    {
        Floor(0, 0, 30, 20);
        Wall(-0.2f, -10, 0.2f, -0.6f);
        Wall(-0.2f, 0.6f, 0.2f, 10);
        // The leaf stands open along the wall, hinged at (0, 0.6).
        var hinge = Make("Door");
        hinge.transform.position = new Vector3(0, 0, 0.6f);
        hinge.transform.rotation = VectorMath.Euler(0, 90, 0);
        var leaf = Make("Furniture_DoorActive", hinge);
        // At yaw 0 the leaf's centre is at (0, 1, 0) and its 1.2 m fill the gap from z = -0.6 to
        // 0.6. At yaw 90 it lies along X at z = 0.6 and leaves the gap free.
        leaf.transform.localPosition = new Vector3(0, 1, -0.6f);
        var obstacle = leaf.AddComponent<NavObstacle>();
        obstacle.size = new Vector3(0.05f, 2, 1.2f);
        var from = new Vector3(-6, 0, 0);
        var to = new Vector3(6, 0, 0);
        Assert.Equal(NavPathStatus.Complete, Path(from, to).status);
        var builds = World.fullBuildCount;
        // Swing shut over half a second.
        for (var i = 1; i <= 30; i++)
        {
            // Three degrees a frame bring the yaw from 87 at i = 1 to 0 at i = 30.
            hinge.transform.rotation = VectorMath.Euler(0, 90 - 3 * i, 0);
            Step();
            if (i < 30) Assert.Equal(NavPathStatus.Complete, Path(from, to).status);
        }
        // The door is shut by now, but it has only just stopped, so the ground is still the old
        // one.
        Assert.Equal(NavPathStatus.Complete, Path(from, to).status);
        StepSeconds(0.6f);
        Assert.Equal(NavPathStatus.Partial, Path(from, to).status);
        // Only the tiles around the door were filled again; a full build for each door would show
        // up here.
        Assert.Equal(builds, World.fullBuildCount);
    }

    [Fact]
    public void Tiles_filled_again_as_obstacles_move_give_the_ground_of_a_fresh_build()
    {
        // Tiles are 12.8 m: the floor spans four by two of them. A wall with a door across the
        // right half, and a block that covers a whole tile's ground on the left (that tile has
        // nothing walkable left) and then moves on (the tile gets ground again).
        Floor(0, 0, 40, 14);
        Wall(5.8f, -7, 6.2f, -0.6f);
        Wall(5.8f, 0.6f, 6.2f, 7);
        var hinge = Make("Door");
        hinge.transform.position = new Vector3(6, 0, 0.6f);
        var leaf = Make("Leaf", hinge);
        leaf.transform.localPosition = new Vector3(0, 1, -0.6f);
        leaf.AddComponent<NavObstacle>().size = new Vector3(0.05f, 2, 1.2f);
        // The block measures 13.2 by 7.7 m, a little more than a tile's width and than the floor's
        // depth above z = 0.
        var block = Wall(-13, -0.2f, 0.2f, 7.5f, name: "Block");
        Step();
        var builds = World.fullBuildCount;
        (Vector3 block, float door)[] poses = [(new(-6.4f, 1.5f, 3.65f), 90f), (new(-19f, 1.5f, 3.65f), 45f), (new(-2f, 1.5f, -3f), 0f)];
        foreach (var (at, door) in poses)
        {
            // The first pose leaves the block where it was built, the second takes it to the
            // floor's left end and the third to the middle, while the door goes from 90 through 45
            // to 0 degrees, which closes it.
            block.transform.position = at;
            hinge.transform.rotation = VectorMath.Euler(0, door, 0);
            StepSeconds(0.6f); // both have come to rest and are cut
        }
        Assert.Equal(builds, World.fullBuildCount);
        // Taken before Rebuild, so it holds the ground as the tile updates left it.
        var rebuilt = Ground();
        World.Rebuild();
        Step();
        Assert.Equal(builds + 1, World.fullBuildCount);
        Assert.Equal(Ground(), rebuilt);

        // The rectangles' outlines and the ways across, as text to compare.
        List<string> Ground()
        {
            var lines = new List<(Vector3 a, Vector3 b, Color c)>();
            World.CollectDebugLines(lines);
            // Sorting makes the comparison independent of the order in which the lines are
            // collected, and ordinal order does not depend on the culture.
            var ground = lines.Select(l => $"{l.a} {l.b} {l.c}").Order(StringComparer.Ordinal).ToList();
            foreach (var (from, to) in new[] { (new Vector3(-18, 0, -5), new Vector3(18, 0, 5)), (new Vector3(-6, 0, 5), new Vector3(10, 0, -5)) })
            {
                // Both routes have to cross the wall at x = 6, so they depend on how the door was
                // cut.
                var p = Path(from, to);
                ground.Add($"{p.status}: {string.Join(" ", p.corners)}");
            }
            return ground;
        }
    }

    [Fact]
    public void Debug_lines_outline_the_ground_and_follow_each_path()
    {
        Floor(0, 0, 10, 10);
        var link = Make("Jump").AddComponent<NavLink>();
        link.startPoint = new Vector3(-2, 0, 0);
        link.endPoint = new Vector3(2, 0, 0);
        var a = Agent(new Vector3(-3, 0, -3));
        a.SetDestination(new Vector3(3, 0, 3));
        // The path, and with it its debug lines, only exists after a step.
        Step();
        var lines = new List<(Vector3 a, Vector3 b, Color c)>();
        World.CollectDebugLines(lines);
        Assert.Contains(lines, l => l.c == Color.green && Vector3.Distance(l.b, new Vector3(3, 0, 3)) < 1e-3f);
        Assert.Contains(lines, l => l.c == Color.yellow);
        // The outline reaches the eroded edges of the floor on every side.
        Assert.True(lines.Max(l => MathF.Max(l.a.X, l.b.X)) > 4.4f);
        // The floor ends at z = -5 and its walkable part at about -4.7. Either end of a line may
        // be the outer one, so both are looked at.
        Assert.True(lines.Min(l => MathF.Min(l.a.Z, l.b.Z)) < -4.4f);
    }
}
