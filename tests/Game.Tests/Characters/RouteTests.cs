/*
 * Checks how a character chooses a waypoint, reserves it, walks to it and lets it go, using the
 * scene, player and log helpers inherited from CharactersFixture. A character picks its first
 * destination while it is being created, so many tests free all points afterwards to start from a
 * known state. From then on GoToPosition2Public is called by hand to take one route step at a
 * time, or simulated time is run so that the character acts by itself. A reservation is read from
 * two fields of a point, isPointFreeToGo and GoingGameObject, and its holder is compared with the
 * character's sceneObject. The later tests cover turning, speed, recovery off the floor, and jumps
 * through windows.
 */
using System.Numerics;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Characters;

/// <summary>How a character picks, reserves and walks to its waypoints.</summary>
public sealed class RouteTests : CharactersFixture
{
    /// <summary>
    /// Points lie 4 units apart from x = -8, so Row(5) covers x = -8 to 8 and Row(3) ends at x = 0.
    /// Index and name agree: point 2 is P2.
    /// </summary>
    private isPointFree[] Row(int count, float z = 6f, isPointFree.TypeOfPoint kind = isPointFree.TypeOfPoint.Stay)
        => Enumerable.Range(0, count).Select(i => Waypoint($"P{i}", At(-8f + 4f * i, z), kind)).ToArray();

    /// <summary>
    /// Sets the flag and the holder together, because the tests read both. The holder is a newly
    /// made object, so it can never be mistaken for the character under test.
    /// </summary>
    private void ReserveFor(isPointFree p, string holder)
    {
        p.isPointFreeToGo = false;
        p.GoingGameObject = Make(holder);
    }

    /// <summary>
    /// With five points and index 2 taken, the pick must be 0, 1 or 3. The last index, 4, is not
    /// accepted as a first destination.
    /// </summary>
    [Fact]
    public void The_first_destination_is_an_inner_free_point_reserved_for_the_character()
    {
        for (var run = 0; run < 6; run++)
        {
            // A new seed per run varies the random pick but keeps it repeatable. Characters of
            // earlier runs stay in the scene, so each run also gets its own row, 3 units further
            // on (z = 4, 7, 10 and so on).
            Engine.Random.Reseed(run);
            var route = Row(5, z: 4f + 3f * run);
            ReserveFor(route[2], "Other");
            var nav = Character($"C{run}", At(0f, -5f), route);
            // No time has been stepped yet, so a reservation found here was made during creation.
            var held = route.Where(p => p.GoingGameObject == nav.sceneObject).ToArray();
            Assert.Single(held);
            var index = Array.IndexOf(route, held[0]);
            Assert.InRange(index, 0, 3);
            Assert.NotEqual(2, index);
            Assert.Equal(index, nav.placeToGo);
            Assert.False(held[0].isPointFreeToGo);
        }
    }

    [Fact]
    public void The_route_step_skips_reserved_points_and_never_picks_the_one_the_character_holds()
    {
        var route = Row(5);
        ReserveFor(route[0], "A");
        ReserveFor(route[1], "B");
        var nav = Character("C", At(0f, -5f), route);
        var own = nav.placeToGo;
        // Points 0 and 1 are reserved before the character exists and the last index is not a
        // first pick, which leaves 2 or 3.
        Assert.InRange(own, 2, 3);
        nav.GoToPosition2Public();
        // Points 0 and 1 are taken; the point held since creation is still reserved and is skipped.
        var expected = own == 2 ? 3 : 2;
        Assert.Equal(expected, nav.placeToGo);
        Assert.Same(nav.sceneObject, route[expected].GoingGameObject);
        // A route step reserves the new point without giving up the old one, so the character
        // holds two points here. Whoever wants the old one free must free it.
        Assert.Same(nav.sceneObject, route[own].GoingGameObject);
    }

    [Fact]
    public void After_the_last_point_the_walk_wraps_to_point_zero()
    {
        var route = Row(4);
        var nav = Character("C", At(0f, -5f), route);
        // Releases the point reserved at creation too. The steps below then start at 0 whatever
        // that first pick was, so the first pick does not count as a step of the route.
        foreach (var p in route) p.setPointFree();
        var seen = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            nav.GoToPosition2Public();
            seen.Add(nav.placeToGo);
            // Freeing each point after it is picked keeps the route open. Otherwise points 0 to 3
            // would all be held after four steps and the fifth could not wrap to 0.
            route[nav.placeToGo].setPointFree();
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 0, 1 }, seen);
    }

    [Fact]
    public void With_every_point_reserved_the_character_waits_holding_nothing_new_and_tries_again()
    {
        var route = Row(3);
        var nav = Character("C", At(0f, -5f), route);
        var mine = route[nav.placeToGo];
        // The character's own point is left out because it is already reserved, by the character
        // itself. That makes all three points unavailable to the step.
        foreach (var p in route) if (p != mine) ReserveFor(p, "Other" + p.name);
        var before = nav.placeToGo;
        nav.GoToPosition2Public();
        Assert.Equal(before, nav.placeToGo);
        Assert.True(LogContains("every waypoint of the route is reserved"));
        // The failed step must neither drop the old reservation nor add a second one.
        Assert.Single(route, p => p.GoingGameObject == nav.sceneObject);

        // Both the old point and another one are freed, so either is a valid result of the retry.
        mine.setPointFree();
        var freed = route.First(p => p != mine);
        freed.setPointFree();
        // Nothing calls the route step again here. The retry has to come from the character itself
        // within these 1.1 seconds.
        StepSeconds(1.1f);
        Assert.Same(nav.sceneObject, route[nav.placeToGo].GoingGameObject);
        Assert.True(route[nav.placeToGo] == freed || route[nav.placeToGo] == mine);
    }

    [Fact]
    public void A_route_without_waypoints_is_logged_and_the_character_stays()
    {
        var nav = Character("C", At(0f, -5f), Array.Empty<isPointFree>());
        // An empty route must pass through the step without an exception. The position is then
        // compared exactly, so even a small drift fails.
        nav.GoToPosition2Public();
        StepSeconds(0.5f);
        Assert.True(LogContains("the route has no waypoints"));
        Assert.Equal(At(0f, -5f), nav.transform.position);
    }

    [Fact]
    public void Each_new_destination_fires_the_event_once()
    {
        var route = Row(4);
        var fired = 0;
        var nav = Character("C", At(0f, -5f), route);
        // The listener is added after creation, so the first destination is not counted. The two
        // calls below bring the count to 2.
        nav.eventGoToNewPoint.AddListener(() => fired++);
        nav.GoToPosition2Public();
        nav.setNewPointToGo(3);
        Assert.Equal(2, fired);
        // The route has indexes 0 to 3, so 9 is refused with a log line and the event stays
        // silent.
        nav.setNewPointToGo(9);
        Assert.Equal(2, fired);
        Assert.True(LogContains("has no point 9"));
    }

    /// <summary>
    /// The expected order is 0, 2, 1: a route step, a detour, then the route where it left off. The
    /// detour to point 2 does not move the route forward, or the third step would give 3 instead of
    /// 1.
    /// </summary>
    [Fact]
    public void A_far_guard_walks_his_route_first_then_detours_to_the_point_nearest_the_player_every_other_step()
    {
        var route = new[]
        {
            Waypoint("G0", At(-10f, 10f)), Waypoint("G1", At(10f, 10f)), Waypoint("G2", At(-20f, -20f)),
            Waypoint("G3", At(20f, -20f)), Waypoint("G4", At(10f, 20f)),
        };
        // The player stands 50 units from the guard. G2 and G3 are each about 20.6 units from the
        // player (20 across, 5 along), and every other point is further away.
        Player.transform.position = At(0f, -25f);
        var guard = Character("Guard", At(0f, 25f), route, AINavMesh.typeOfPerson.Security);
        foreach (var p in route) p.setPointFree();

        guard.GoToPosition2Public();
        Assert.Equal(0, guard.placeToGo);
        route[0].setPointFree();
        guard.GoToPosition2Public();
        // G2 and G3 are equally near the player: the earlier one wins.
        Assert.Equal(2, guard.placeToGo);
        Assert.True(LogContains("Иду к Игроку"));
        route[2].setPointFree();
        guard.GoToPosition2Public();
        Assert.Equal(1, guard.placeToGo);
    }

    [Fact]
    public void A_guard_close_to_the_player_never_detours()
    {
        // The points run along x = -6, -2, 2, 6, and the guard starts only 4 units from the
        // player. Four steps cover both the odd and the even turns, so a detour on either would
        // break the order 0 to 3.
        var route = Enumerable.Range(0, 4).Select(i => Waypoint($"G{i}", At(-6f + 4f * i, 0f))).ToArray();
        Player.transform.position = At(0f, 8f);
        var guard = Character("Guard", At(0f, 4f), route, AINavMesh.typeOfPerson.Security);
        foreach (var p in route) p.setPointFree();
        var seen = new List<int>();
        for (var i = 0; i < 4; i++) { guard.GoToPosition2Public(); seen.Add(guard.placeToGo); route[guard.placeToGo].setPointFree(); }
        Assert.Equal(new[] { 0, 1, 2, 3 }, seen);
        Assert.False(LogContains("Иду к Игроку"));
    }

    /// <summary>
    /// The callback sets the animator's flag before the first destination is chosen, which is why
    /// the result can be read right after creation. Seven points are used so that index 5 exists.
    /// Even that point stays free.
    /// </summary>
    [Fact]
    public void A_teacher_already_cheating_walks_to_point_five_and_reserves_nothing()
    {
        var route = Row(7);
        var teacher = Character("Teacher", At(0f, -5f), route, AINavMesh.typeOfPerson.Teacher,
            o => o.GetComponent<Animator>()!.SetBool("isCheating", true));
        Assert.Equal(5, teacher.placeToGo);
        Assert.All(route, p => Assert.True(p.isPointFreeToGo));
    }

    [Fact]
    public void A_character_that_took_its_pills_walks_past_every_pill_point()
    {
        var route = new[]
        {
            Waypoint("A", At(-4f, 6f)), Waypoint("Pills", At(0f, 6f), isPointFree.TypeOfPoint.TakePills),
            Waypoint("B", At(4f, 6f)), Waypoint("Pills2", At(8f, 6f), isPointFree.TypeOfPoint.TakePills),
        };
        var nav = Character("C", At(0f, -5f), route, extra: o => Add<Bot_TakePills>(o));
        foreach (var p in route) p.setPointFree();
        var pills = nav.GetComponent<Bot_TakePills>()!;
        nav.GoToPosition2Public();
        Assert.Equal(0, nav.placeToGo);
        route[0].setPointFree();
        // Before the pills are taken, a pill point is an ordinary stop, so the second step reaches
        // index 1.
        nav.GoToPosition2Public();
        Assert.Equal(1, nav.placeToGo);
        route[1].setPointFree();
        // Swallow the pills there, then walk the route twice round.
        pills.callEventFromPointToTakePills(route[1], route[1].sceneObject.FindChild("RotateToAngle"));
        // Gives the routine time to run before stopTakePills ends it. IsPillsTaken must still be
        // true after that call, since the route step depends on it.
        StepSeconds(0.6f);
        pills.stopTakePills();
        Assert.True(pills.IsPillsTaken);
        var seen = new List<int>();
        // Only points 0 and 2 remain allowed, so four steps go round twice and pass both pill
        // points each time. The current point is freed first so that a reservation cannot be the
        // reason for skipping it.
        for (var i = 0; i < 4; i++) { route[nav.placeToGo].setPointFree(); nav.GoToPosition2Public(); seen.Add(nav.placeToGo); }
        Assert.DoesNotContain(1, seen);
        Assert.DoesNotContain(3, seen);
    }

    [Fact]
    public void A_turn_waits_until_the_character_stands_and_a_second_turn_cancels_the_first()
    {
        var route = Row(3);
        var nav = Character("C", At(0f, 0f), route);
        var anim = nav.GetComponent<Animator>()!;
        var east = Make("East");
        east.transform.position = At(10f, 0f);
        var north = Make("North");
        north.transform.position = At(0f, 10f);
        StepSeconds(0.6f);
        // The character must really be moving here, or the turns below would not have to wait.
        Assert.True(nav.NavSpeed > 0f, $"speed {nav.NavSpeed} at {nav.transform.position}");
        nav.rotateToGameObject(east, "isCheating", true, "", 6);
        nav.rotateToGameObject(north, "is_talking", true, "", 6);
        // Stopping is what lets the pending turn begin. Only the second request may finish, so
        // is_talking is set and isCheating stays false.
        nav.stopNavMesh();
        Assert.True(StepUntil(() => anim.GetBool("is_talking"), 10f));
        Assert.False(anim.GetBool("isCheating"));
        var d = north.transform.position - nav.transform.position;
        // Yaw is 0 along +Z and 90 along +X, hence X before Z in Atan2. It is worked out from
        // where the character stopped, because it walked before turning.
        var expected = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        // Wraps the difference into -180 to 180 before taking its size. A yaw of 359.95 against an
        // expected 0 gives 899.95 % 360 - 180 = -0.05, so a tiny error across the 0/360 seam is
        // not read as a full turn.
        var diff = MathF.Abs(((nav.transform.eulerAngles.Y - expected) % 360f + 540f) % 360f - 180f);
        Assert.True(diff < 0.1f, $"yaw {nav.transform.eulerAngles.Y}, expected {expected}");
    }

    [Fact]
    public void Speed_after_a_jump_is_restored_only_on_a_running_agent()
    {
        var nav = Character("Guard", At(0f, 0f), Row(3), AINavMesh.typeOfPerson.Security);
        var agent = nav.GetComponent<NavMeshAgent>()!;
        nav.speedWhenWalk = 1.7f;
        nav.speedWhenHunting = 7f;
        nav.setDefaultSpeedAfterJump();
        Assert.Equal(1.7f, agent.speed);
        Hub.IsHunting = true;
        nav.setDefaultSpeedAfterJump();
        Assert.Equal(7f, agent.speed);
        // With hunting off, the walking speed of 1.7 would be due. The speed staying at 7 shows
        // that a disabled agent is left alone.
        agent.enabled = false;
        Hub.IsHunting = false;
        nav.setDefaultSpeedAfterJump();
        Assert.Equal(7f, agent.speed);
    }

    [Fact]
    public void The_animator_hears_the_measured_speed_four_times_a_second()
    {
        var nav = Character("C", At(0f, -5f), Row(3));
        var anim = nav.GetComponent<Animator>()!;
        StepSeconds(1f);
        Assert.True(nav.NavSpeed > 1f);
        // Exact equality is intended: the animator receives the same measured value, with no
        // smoothing in between.
        Assert.Equal(nav.NavSpeed, anim.GetFloat("Speed"));
        var speed = nav.NavSpeed;
        nav.stopNavMesh();
        // Slightly longer than the quarter second between readings, so at least one reading falls
        // after the stop.
        StepSeconds(0.3f);
        Assert.Equal(0f, nav.NavSpeed);
        Assert.Equal(0f, anim.GetFloat("Speed"));
        Assert.True(speed > 0f);
    }
    [Fact]
    public void A_character_pushed_off_the_walkable_floor_is_put_back_and_walks_on()
    {
        var nav = Character("C", At(0f, -5f), Row(3));
        StepSeconds(1f);
        // Shoved far past the edge of the floor.
        nav.transform.position = At(0f, 34f);
        var target = nav.placeToGo;
        // The character is put back by its own periodic check, not by a call from here, so the
        // wait is generous.
        Assert.True(StepUntil(() => LogContains("off the walkable ground"), 14f));
        Assert.True(nav.transform.position.Z < 30.5f);
        var from = nav.transform.position;
        // Being back on the floor is not enough. It must cover more than 1 unit in 3 seconds,
        // which shows that its path was set up again.
        StepSeconds(3f);
        Assert.True(Vector3.Distance(from, nav.transform.position) > 1f, "it walks again");
        Assert.True(target >= 0);
    }

    [Fact]
    public void Stopping_lets_the_destination_go_and_continuing_takes_the_next_step()
    {
        var route = Row(4);
        var nav = Character("C", At(0f, -5f), route);
        var first = nav.placeToGo;
        nav.stopNavMesh();
        Assert.False(nav.Agent!.enabled);
        Assert.True(route[first].isPointFreeToGo);
        // A character that was stopped on purpose must not be taken for a stuck one. In 12 seconds
        // the upkeep must not log that it was sent on.
        StepSeconds(12f);
        Assert.False(LogContains("sent on"));
        nav.continueNavMesh();
        Assert.True(nav.Agent.enabled);
        Assert.Same(nav.sceneObject, route[nav.placeToGo].GoingGameObject);
    }

    [Fact]
    public void The_camera_call_sends_the_character_to_the_first_point_without_reserving_it()
    {
        var route = Row(4);
        var nav = Character("C", At(0f, -5f), route);
        var held = nav.placeToGo;
        nav.setLastPlayerStatus(true);
        Assert.True(nav.getLastPlayerStatus());
        // placeToGo and the reservation keep describing the route point, while only the agent's
        // destination moves to point 0. The two disagree on purpose after this call.
        Assert.Equal(held, nav.placeToGo);
        Assert.True(route[0].isPointFreeToGo);
        // The agent's destination is read after two steps, with half a unit of tolerance, not
        // straight after the call.
        Step(2);
        Assert.True(Vector3.Distance(nav.Agent!.destination, route[0].transform.position) < 0.5f);
    }

    /// <summary>An island east of the floor, joined to it by a jump through a window.</summary>
    private isPointFree IslandBehindAWindow()
    {
        var island = Make("Island");
        // The surface is 12 wide around x = 40, so it covers x = 34 to 46 with its top at y = 0,
        // level with the floor.
        island.transform.position = new Vector3(40f, -0.5f, 0f);
        Add<NavSurface>(island, n => n.size = new Vector3(12f, 1f, 12f));
        var link = Make("Link");
        // The link lands at x = 35, 1 unit inside the island's edge. It is the only way across, so
        // reaching the island requires the jump.
        Add<NavLink>(link, l => { l.startPoint = At(29f, 0f); l.endPoint = At(35f, 0f); });
        var window = Make("Window_Jump");
        window.transform.position = At(32f, 0f);
        // The trigger covers x = 31.5 to 32.5, halfway along the link, and reaches from the ground
        // to y = 6 so that a jumping character passes through it.
        Add<BoxCollider>(window, b => { b.isTrigger = true; b.size = new Vector3(1f, 6f, 3f); b.center = new Vector3(0f, 3f, 0f); });
        return Waypoint("OnIsland", At(40f, 0f));
    }

    [Theory]
    [InlineData(AINavMesh.typeOfPerson.Security, true)]
    [InlineData(AINavMesh.typeOfPerson.Builder, false)]
    public void Only_the_guard_slows_down_through_a_window_while_he_jumps_it(AINavMesh.typeOfPerson kind, bool slows)
    {
        var target = IslandBehindAWindow();
        // The island point is in the middle of three because that is the index picked at creation.
        // The assertion below guards this, as the rest depends on the character heading there.
        var nav = Character("Jumper", At(24f, 0f), new[] { Waypoint("A", At(20f, 5f)), target, Waypoint("B", At(20f, -5f)) }, kind);
        Assert.Equal(1, nav.placeToGo);
        nav.Agent!.speed = 3f;
        var slowest = 3f;
        var jumped = false;
        // Ends once the character is 1 unit past the landing at x = 35, or after 600 steps if it
        // never gets there. Link use and speed are sampled at each step, as both change along the
        // way.
        for (var i = 0; i < 600 && nav.transform.position.X < 36f; i++)
        {
            Step();
            jumped |= nav.Agent.isOnOffMeshLink;
            slowest = MathF.Min(slowest, nav.Agent.speed);
        }
        Assert.True(jumped, "the path takes the jump");
        Assert.Equal(slows, slowest == 1.2f);
        Assert.Equal(slows ? 3f : 0f, nav._lastSpeedBeforeNavMeshLink);
        // Writes the remembered speed back whatever it is. The guard gets his 3 again, while the
        // builder, for whom nothing was stored, ends up at 0.
        nav.setSpeedToBack();
        Assert.Equal(slows ? 3f : 0f, nav.Agent.speed);
    }

    [Fact]
    public void A_guard_walking_into_a_window_trigger_on_the_floor_keeps_his_speed()
    {
        var nav = Character("Guard", At(0f, -5f), Row(3), AINavMesh.typeOfPerson.Security);
        var box = Make("Window_Jump");
        box.transform.position = At(0f, -3f);
        // The box spans z = -3.5 to -2.5, across the way from z = -5 to the row at z = 6, and has
        // the same name as a real window. Only the missing link tells the two cases apart.
        Add<BoxCollider>(box, b => { b.isTrigger = true; b.size = new Vector3(6f, 3f, 1f); b.center = new Vector3(0f, 1.5f, 0f); });
        StepSeconds(2f);
        Assert.Equal(2.5f, nav.Agent!.speed);
        Assert.Equal(0f, nav._lastSpeedBeforeNavMeshLink);
    }
    [Fact]
    public void Letting_go_of_a_destination_somebody_else_took_since_leaves_it_theirs()
    {
        var route = Row(3);
        var nav = Character("C", At(0f, -5f), route, extra: o => Add<Bot_Idle>(o));
        var point = route[nav.placeToGo];
        // Hands the point over behind the character's back: its placeToGo still names the point,
        // but the holder is now somebody else. Both release methods must therefore check the
        // holder, not just the index.
        point.setPointFree();
        ReserveFor(point, "Other");
        var other = point.GoingGameObject;
        nav.setPointFree();
        Assert.Same(other, point.GoingGameObject);
        nav.setPontFreeSpecial();
        Assert.Same(other, point.GoingGameObject);
        Assert.False(point.isPointFreeToGo);
    }
}
