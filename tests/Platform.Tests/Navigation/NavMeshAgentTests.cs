/*
 * Runs navigation agents through small scenes, one simulated frame at a time, and checks where
 * they end up and what they report on the way. A test lays out floors and walls with the helpers
 * of NavigationTestBase, creates the agent on them, gives it a destination and then steps the
 * frames. The order matters: the ground has to exist before the agent is placed, and a path is
 * only there after a step. Scenes are in metres, with floors given by centre and size and walls by
 * their lowest and highest X and Z. Final positions are compared within a tolerance, while a
 * standing agent's velocity has to be exactly zero.
 */
using System.Numerics;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Platform.Tests.Navigation;

public sealed class NavMeshAgentTests : NavigationTestBase
{
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, true)]
    [InlineData(2.5f, true)]
    [InlineData(0f, false)]
    [InlineData(1f, false)]
    public void Agent_walks_to_its_destination_and_stops_at_the_stopping_distance(float stoppingDistance, bool autoBraking)
    {
        Floor(0, 0, 20, 20);
        var a = Agent(new Vector3(-5, 0, 0), speed: 2.5f);
        a.stoppingDistance = stoppingDistance;
        a.autoBraking = autoBraking;
        var target = new Vector3(5, 0, 1);
        Assert.True(a.SetDestination(target));
        // SetDestination only files the request; the path is found during the next Step. Until
        // then the remaining distance is infinite, so a caller comparing it with the stopping
        // distance cannot take the agent for arrived.
        Assert.True(a.pathPending);
        Assert.Equal(float.PositiveInfinity, a.remainingDistance);
        Step();
        Assert.False(a.pathPending);
        Assert.True(a.hasPath);
        Assert.Equal(NavPathStatus.Complete, a.pathStatus);
        Assert.True(Vector3.Distance(target, a.destination) < 1e-4f);
        StepSeconds(1f);
        // The lower bound demands that the agent is almost at its speed of 2.5 within a second;
        // the upper one leaves only rounding above it.
        Assert.InRange(a.velocity.Length(), 2.3f, 2.51f);
        // The straight line is √(10² + 1²) ≈ 10.05 m and about 2.5 m of it can be walked in a
        // second, so some 7.5 m should be left, well inside this loose range.
        Assert.InRange(a.remainingDistance, 4f, 9f);
        WalkUntilArrived(a, 10f);
        Assert.Equal(Vector3.Zero, a.velocity);
        var left = Vector3.Distance(a.transform.position, target);
        // For a stopping distance of 2.5 the agent must stand between 2.45 and 2.6 m from the
        // target. For 0 the lower bound is negative and only the upper one, 0.1 m, decides.
        Assert.InRange(left, stoppingDistance - 0.05f, stoppingDistance + 0.1f);
        Assert.Equal(a.nextPosition, a.transform.position);
        // It faces the way it walked.
        Assert.True(Vector3.Dot(a.transform.forward, Vector3.Normalize(target - new Vector3(-5, 0, 0))) > 0.95f);
        // Standing, it stays put and keeps reporting an exact zero.
        Step(30);
        Assert.Equal(Vector3.Zero, a.velocity);
    }

    [Fact]
    public void Agent_waits_at_a_closed_door_and_goes_through_once_it_opens()
    {
        Floor(0, 0, 30, 20);
        // The two walls leave a gap from z = -0.6 to 0.6, and the leaf fills exactly that gap.
        Wall(-0.2f, -10, 0.2f, -0.6f);
        Wall(-0.2f, 0.6f, 0.2f, 10);
        var leaf = Wall(-0.05f, -0.6f, 0.05f, 0.6f, name: "DoorLeaf");
        var a = Agent(new Vector3(-6, 0, 0));
        var target = new Vector3(6, 0, 0);
        a.SetDestination(target);
        StepSeconds(4f);
        // A blocked way is not a failure: the agent gets a partial path, walks as near as it can
        // and stands there.
        Assert.Equal(NavPathStatus.Partial, a.pathStatus);
        Assert.True(a.transform.position.X < -0.3f, "the closed door holds it back");
        Assert.Equal(Vector3.Zero, a.velocity);
        // No new SetDestination follows, so the agent itself has to notice the opened door and
        // turn its partial path into a complete one.
        leaf.enabled = false;
        StepSeconds(5f);
        Assert.Equal(NavPathStatus.Complete, a.pathStatus);
        Assert.True(Vector3.Distance(a.transform.position, target) < 0.1f, $"reached {a.transform.position}");
    }

    [Fact]
    public void Agent_climbs_the_stairs_to_the_upper_floor()
    {
        Floor(0, -5, 10, 10);
        // The lower floor ends at z = 0 and the upper one, 3 m higher, begins at z = 6. The flight
        // rises 3 m over those 6 m, hence the expected height of z × 0.5 in the loop.
        Ramp(0, 0, 6, 3, 2, slantedBox: false);
        Floor(0, 11, 10, 10, y: 3);
        var a = Agent(new Vector3(3, 0, -6));
        var target = new Vector3(-2, 3, 12);
        a.SetDestination(target);
        var highest = 0f;
        for (var i = 0; i < 600; i++)
        {
            Step();
            var p = a.transform.position;
            // Never below the flight nor floating above it.
            if (p.Z > 0.5f && p.Z < 5.5f) Assert.InRange(p.Y, p.Z * 0.5f - 0.25f, p.Z * 0.5f + 0.25f);
            highest = MathF.Max(highest, p.Y);
        }
        Assert.True(Vector3.Distance(a.transform.position, target) < 0.1f, $"reached {a.transform.position}");
        // Compared to two decimals, this shows both that the upper floor was reached and that the
        // agent never rose above it.
        Assert.Equal(3f, highest, 2);
    }

    [Theory]
    [InlineData(180f)]
    [InlineData(90f)]
    [InlineData(150f)]
    public void Two_agents_crossing_keep_apart_and_both_arrive(float angle)
    {
        Floor(0, 0, 30, 30);
        var dirA = new Vector3(1, 0, 0);
        // The angle turns B's course against A's: 180 is head-on, with B starting at (6, 0, 0),
        // and 90 is a right-angled crossing. Both start 6 m from the centre with the same
        // settings, so without avoidance they would meet there.
        var dirB = Vector3.Transform(dirA, VectorMath.Euler(0, angle, 0));
        var a = Agent(-dirA * 6, "A");
        var b = Agent(-dirB * 6, "B");
        a.SetDestination(dirA * 6);
        b.SetDestination(dirB * 6);
        var closest = float.MaxValue;
        for (var i = 0; i < 60 * 8; i++)
        {
            Step();
            // The gap is taken after each step, because the end positions would not show that the
            // two had walked through each other midway.
            closest = MathF.Min(closest, Vector3.Distance(a.transform.position, b.transform.position));
        }
        // A tenth of the summed radii is allowed as overlap while they squeeze past.
        Assert.True(closest >= (a.radius + b.radius) * 0.9f, $"they came within {closest}");
        Assert.True(Vector3.Distance(a.transform.position, dirA * 6) < 0.2f, $"A ended at {a.transform.position}");
        Assert.True(Vector3.Distance(b.transform.position, dirB * 6) < 0.2f, $"B ended at {b.transform.position}");
    }

    [Fact]
    public void Agents_pass_each_other_through_one_doorway_both_ways()
    {
        Floor(0, 0, 30, 20);
        Wall(-0.2f, -10, 0.2f, -0.6f);
        Wall(-0.2f, 0.6f, 0.2f, 10);
        var agents = new List<(NavMeshAgent agent, Vector3 target)>();
        for (var i = 0; i < 6; i++)
        {
            // i / 3 is an integer division and picks the row, i % 3 the place in it. For i = 4
            // that gives x = -6 - 1 = -7 and z = -2 + 1 × 1.5 = -0.5. Each i has its own pair of
            // places, so no agent's target is another one's start.
            var left = new Vector3(-6 - i % 3, 0, -2 + i / 3 * 1.5f);
            var right = new Vector3(6 + i % 3, 0, -2 + i / 3 * 1.5f);
            // Even numbers walk right and odd ones left, so three agents meet three in a gap 1.2 m
            // wide.
            var goesRight = i % 2 == 0;
            var a = Agent(goesRight ? left : right, $"Child{i}", speed: 2.5f);
            a.SetDestination(goesRight ? right : left);
            agents.Add((a, goesRight ? right : left));
        }
        StepSeconds(25f);
        foreach (var (a, target) in agents)
            Assert.True(Vector3.Distance(a.transform.position, target) < 0.2f, $"{a.name} ended at {a.transform.position}");
    }

    [Fact]
    public void A_standing_agent_is_walked_around()
    {
        Floor(0, 0, 20, 20);
        // It never gets a destination and stands right on the walker's straight line.
        var standing = Agent(Vector3.Zero, "Standing");
        var walker = Agent(new Vector3(-5, 0, 0), "Walker");
        walker.SetDestination(new Vector3(5, 0, 0));
        var closest = float.MaxValue;
        for (var i = 0; i < 60 * 6; i++)
        {
            Step();
            closest = MathF.Min(closest, Vector3.Distance(walker.transform.position, standing.transform.position));
        }
        // 0.54 is nine tenths of two radii of 0.3 m, the same allowance as for crossing agents.
        Assert.True(closest >= 0.54f, $"came within {closest}");
        Assert.True(Vector3.Distance(walker.transform.position, new Vector3(5, 0, 0)) < 0.2f);
        Assert.True(standing.transform.position.Length() < 0.3f, "the standing one is barely moved");
    }

    [Theory]
    [InlineData(NavObstacleShape.Cylinder)]
    [InlineData(NavObstacleShape.Box)]
    public void A_non_carving_obstacle_is_walked_around_not_through(NavObstacleShape shape)
    {
        Floor(0, 0, 20, 20);
        var trolley = Make("Trolley");
        trolley.transform.position = new Vector3(0, 0.5f, 0.05f);
        trolley.transform.rotation = VectorMath.Euler(0, 30, 0);
        var o = trolley.AddComponent<NavObstacle>();
        // Without carving, the ground under the obstacle stays walkable. The path therefore has
        // only its two end corners, and keeping clear is left to the steering during the walk.
        o.carving = false;
        o.shape = shape;
        // A radius of 0.5 and a box 1 m wide both put the nearest side 0.5 m from the centre, so
        // one lower bound serves both shapes.
        o.radius = 0.5f;
        o.size = new Vector3(1f, 1f, 1f);
        var a = Agent(new Vector3(-5, 0, 0));
        a.SetDestination(new Vector3(5, 0, 0));
        Step();
        Assert.Equal(2, a.path.cornerCount); // the path itself goes straight through
        var closest = float.MaxValue;
        for (var i = 0; i < 60 * 6; i++)
        {
            Step();
            var p = a.transform.position;
            // Measured in the ground plane from the trolley's centre, which lies at z = 0.05 and
            // not on the agent's line.
            closest = MathF.Min(closest, new Vector2(p.X, p.Z - 0.05f).Length());
        }
        Assert.True(closest > 0.5f + a.radius - 0.05f, $"came within {closest} of the trolley's centre");
        Assert.True(Vector3.Distance(a.transform.position, new Vector3(5, 0, 0)) < 0.2f, $"ended at {a.transform.position}");
    }

    private NavLink WindowFixture()
    {
        // Two rooms 2 m apart with no floor between: only the jump through the window joins them.
        Floor(-6, 0, 10, 10);
        Floor(6, 0, 10, 10);
        var window = Make("Window_Jump");
        var link = window.AddComponent<NavLink>();
        // The rooms end at x = -1 and x = 1. The link's ends lie 0.4 m inside them, because the
        // walkable ground stops an agent radius short of a floor's edge.
        link.startPoint = new Vector3(-1.4f, 0, 0);
        link.endPoint = new Vector3(1.4f, 0, 0);
        return link;
    }

    [Fact]
    public void Jump_link_joins_the_rooms_only_while_its_object_is_active()
    {
        var link = WindowFixture();
        var from = new Vector3(-6, 0, 2);
        var to = new Vector3(6, 0, 2);
        var p = Path(from, to);
        Assert.Equal(NavPathStatus.Complete, p.status);
        // A corner at the link's start shows that the route really uses the jump.
        Assert.Contains(p.corners, c => Vector3.Distance(c, new Vector3(-1.4f, 0, 0)) < 0.2f);
        link.sceneObject.SetActive(false);
        // The path is asked for right after the object is switched off, with no step in between,
        // so the query has to take in the change by itself.
        Assert.Equal(NavPathStatus.Partial, Path(from, to).status);
        link.sceneObject.SetActive(true);
        Assert.Equal(NavPathStatus.Complete, Path(from, to).status);
        // One-way links are one way.
        link.bidirectional = false;
        // This asks for the way from the link's end back to its start, which is the direction a
        // one-way link refuses.
        Assert.Equal(NavPathStatus.Partial, Path(to, from).status);
    }

    [Fact]
    public void Agent_jumps_along_the_link_in_an_arc_and_reports_it()
    {
        var link = WindowFixture();
        var a = Agent(new Vector3(-6, 0, 2));
        var target = new Vector3(6, 0, 2);
        a.SetDestination(target);
        var sawLink = false;
        var peak = 0f;
        for (var i = 0; i < 60 * 8; i++)
        {
            Step();
            // The link data only counts during the jump, so it is checked inside the loop; sawLink
            // makes sure that these checks ran at all.
            if (a.isOnOffMeshLink)
            {
                sawLink = true;
                Assert.Same(link, a.currentOffMeshLinkData.owner);
                Assert.True(a.currentOffMeshLinkData.valid);
                Assert.Equal(1.4f, a.currentOffMeshLinkData.endPos.X, 1);
                peak = MathF.Max(peak, a.transform.position.Y);
            }
        }
        Assert.True(sawLink);
        // Both rooms are at height 0, so any height on the link comes from the arc.
        Assert.True(peak > 0.3f, $"the jump peaked at {peak}");
        Assert.False(a.isOnOffMeshLink);
        Assert.True(Vector3.Distance(a.transform.position, target) < 0.1f, $"reached {a.transform.position}");
    }

    [Fact]
    public void Completing_a_link_early_puts_the_agent_at_its_far_end()
    {
        WindowFixture();
        var a = Agent(new Vector3(-6, 0, 0));
        // With automatic crossing off, the agent walks to the near end and stays on the link until
        // CompleteOffMeshLink is called.
        a.autoTraverseOffMeshLink = false;
        a.SetDestination(new Vector3(6, 0, 0));
        StepSeconds(4f);
        Assert.True(a.isOnOffMeshLink, "it waits at the link for somebody to finish the jump");
        Assert.Equal(Vector3.Zero, a.velocity);
        Assert.True(a.transform.position.X < -1f);
        a.CompleteOffMeshLink();
        Assert.False(a.isOnOffMeshLink);
        // No step lies between the call and this check: the agent is moved across at once, from x
        // below -1 to x above 1.
        Assert.True(a.transform.position.X > 1f);
        // The destination outlives the jump, and the agent walks the rest without being told
        // again.
        StepSeconds(3f);
        Assert.True(Vector3.Distance(a.transform.position, new Vector3(6, 0, 0)) < 0.1f);
    }

    [Fact]
    public void Agent_far_from_any_ground_is_off_the_mesh_and_says_so_once()
    {
        Floor(0, 0, 10, 10);
        var a = Agent(new Vector3(40, 0, 40));
        Step(10);
        Assert.False(a.isOnNavMesh);
        Assert.False(a.SetDestination(Vector3.Zero));
        Step(10);
        // Twenty frames and a refused SetDestination together may leave only one message, so a
        // misplaced agent does not flood the log.
        lock (Logged) Assert.Single(Logged, e => e.Message.Contains("not on the navigation mesh"));
        Assert.Equal(new Vector3(40, 0, 40), a.transform.position);
        // Put where there is ground, it joins the mesh.
        a.transform.position = new Vector3(1, 0.5f, 1);
        Step();
        Assert.True(a.isOnNavMesh);
        // The pivot was put 0.5 m up; joining the mesh also sets the transform down on the ground.
        Assert.Equal(new Vector3(1, 0, 1), a.transform.position);
    }

    [Theory]
    [InlineData(5.6f, 0.5f, 4.7f)]   // just past the edge of the floor: snapped onto it
    [InlineData(0f, 1f, 0f)]         // a pivot above the floor: dropped onto it
    public void Agent_placed_near_the_ground_is_snapped_onto_it(float x, float y, float expectedX)
    {
        Floor(0, 0, 10, 10);
        var a = Agent(new Vector3(x, y, 0));
        // Checked without a step, since the agent is snapped as soon as it is created.
        Assert.True(a.isOnNavMesh);
        // The floor ends at x = 5 and loses the 0.3 m agent radius, which gives 4.7. For that row,
        // anything from 4.4 to 4.71 passes.
        Assert.InRange(a.transform.position.X, expectedX - 0.3f, expectedX + 0.01f);
        Assert.Equal(0f, a.transform.position.Y, 3);
    }

    [Fact]
    public void Destination_off_the_ground_gives_a_partial_path_to_the_nearest_point()
    {
        Floor(0, 0, 10, 10);
        var a = Agent(new Vector3(-2, 0, 0));
        a.SetDestination(new Vector3(20, 0, 0));
        Step();
        Assert.Equal(NavPathStatus.Partial, a.pathStatus);
        // The destination reads back as the reachable point near the floor's edge at x = 5, not as
        // the 20 that was asked for.
        Assert.InRange(a.destination.X, 4.4f, 5f);
        WalkUntilArrived(a, 6f);
        Assert.InRange(a.transform.position.X, 4.4f, 5f);
        Assert.Equal(Vector3.Zero, a.velocity);
    }

    [Fact]
    public void Target_in_a_closed_room_gives_a_partial_path_and_the_frame_goes_on()
    {
        Floor(0, 0, 20, 20);
        // A closed room around (5, 0, 5).
        Wall(3, 3, 7, 3.4f);
        Wall(3, 6.6f, 7, 7);
        Wall(3, 3, 3.4f, 7);
        Wall(6.6f, 3, 7, 7);
        var a = Agent(new Vector3(-5, 0, -5));
        // The target is itself on walkable ground, from 3.4 to 6.6 inside the walls; only the way
        // to it is missing.
        a.SetDestination(new Vector3(5, 0, 5));
        StepSeconds(12f);
        Assert.Equal(NavPathStatus.Partial, a.pathStatus);
        var p = a.transform.position;
        Assert.True(p.X < 3 || p.Z < 3, $"outside the room at {p}");
        // Standing against a wall at (2.7, 0, 5) would be 2.3 m away, and even the room's outer
        // corner at (3, 0, 3) is only 2.83 m away, so 3 m means right beside the room.
        Assert.True(Vector3.Distance(p, new Vector3(5, 0, 5)) < 3f, $"as near as it gets, at {p}");
        lock (Logged) Assert.DoesNotContain(Logged, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Not_a_number_and_disabled_agents_are_refused_with_a_warning()
    {
        Floor(0, 0, 10, 10);
        var a = Agent(Vector3.Zero);
        Assert.False(a.SetDestination(new Vector3(float.NaN, 0, 0)));
        Assert.True(LogContains("not a number"));
        a.enabled = false;
        Assert.False(a.SetDestination(new Vector3(3, 0, 0)));
        Assert.True(LogContains("active, enabled agent"));
        // The frames show that neither refused request left anything behind that moves the agent
        // later.
        Step(30);
        Assert.Equal(Vector3.Zero, a.transform.position);
    }

    [Fact]
    public void Re_enabled_agent_starts_from_where_its_transform_was_put()
    {
        Floor(0, 0, 20, 20);
        var a = Agent(new Vector3(-5, 0, 0));
        a.SetDestination(new Vector3(5, 0, 0));
        StepSeconds(1f);
        a.enabled = false;
        // Disabling drops the path, so a new destination has to be set after enabling.
        Assert.False(a.hasPath);
        a.transform.position = new Vector3(0, 0, 5);
        a.enabled = true;
        // Enabling puts the agent on the mesh at once, at the transform's present place and not
        // where it was last walking.
        Assert.True(a.isOnNavMesh);
        Assert.True(a.SetDestination(new Vector3(0, 0, -5)));
        StepSeconds(5f);
        Assert.True(Vector3.Distance(a.transform.position, new Vector3(0, 0, -5)) < 0.1f);
    }

    [Fact]
    public void Moving_the_transform_while_walking_keeps_the_destination()
    {
        Floor(0, 0, 20, 20);
        var a = Agent(new Vector3(-5, 0, 0));
        var target = new Vector3(5, 0, 0);
        a.SetDestination(target);
        StepSeconds(0.5f);
        // Writing the transform of a walking agent moves the agent too, and it finds its way on
        // from there, here about 7.8 m to the same target.
        a.transform.position = new Vector3(0, 0, 6);
        StepSeconds(6f);
        Assert.True(Vector3.Distance(a.transform.position, target) < 0.1f);
    }

    [Fact]
    public void Warp_moves_to_the_nearest_ground_and_drops_the_path()
    {
        Floor(0, 0, 10, 10);
        var a = Agent(Vector3.Zero);
        a.SetDestination(new Vector3(4, 0, 0));
        Step();
        Assert.True(a.Warp(new Vector3(-3, 0.5f, 2)));
        Assert.Equal(new Vector3(-3, 0, 2), a.transform.position);
        // Unlike a write to the transform, Warp gives up the path.
        Assert.False(a.hasPath);
        // Nothing walkable is near x = 50, so the warp is refused and says so by its result.
        Assert.False(a.Warp(new Vector3(50, 0, 0)));
    }

    [Fact]
    public void Without_position_updates_the_agent_simulates_and_leaves_the_transform_alone()
    {
        Floor(0, 0, 20, 20);
        var a = Agent(new Vector3(-5, 0, 0));
        a.updatePosition = false;
        a.SetDestination(new Vector3(5, 0, 0));
        StepSeconds(2f);
        Assert.Equal(new Vector3(-5, 0, 0), a.transform.position);
        // The simulated agent lives on in nextPosition and has covered over 3 m while the
        // transform stayed at its start.
        Assert.True(a.nextPosition.X > -2f, $"simulated to {a.nextPosition}");
        // Setting nextPosition moves the simulated agent directly and can be read back without a
        // step.
        a.nextPosition = new Vector3(0, 0, 3);
        Assert.Equal(new Vector3(0, 0, 3), a.nextPosition);
    }

    [Fact]
    public void Stopped_agent_holds_its_path_and_goes_on_when_released()
    {
        Floor(0, 0, 20, 20);
        var a = Agent(new Vector3(-5, 0, 0));
        a.SetDestination(new Vector3(5, 0, 0));
        StepSeconds(1f);
        a.isStopped = true;
        // This second lets the agent brake; only then is its place noted and required to stay
        // exactly the same.
        StepSeconds(1f);
        var held = a.transform.position;
        StepSeconds(1f);
        Assert.Equal(held, a.transform.position);
        Assert.Equal(Vector3.Zero, a.velocity);
        Assert.True(a.hasPath);
        // Releasing it is enough, because the path was kept while it was stopped.
        a.isStopped = false;
        StepSeconds(6f);
        Assert.True(Vector3.Distance(a.transform.position, new Vector3(5, 0, 0)) < 0.1f);
    }
}
