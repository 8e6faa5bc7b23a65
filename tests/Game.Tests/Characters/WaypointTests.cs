/*
 * Drives characters over short waypoint routes in simulated time and checks how a point is
 * reserved, occupied and given back. Walker lays a three-point route whose middle entry, index 1,
 * is the one under test, while Island puts an obstacle round a point so that it cannot be reached.
 * The tests step the engine and then compare placeToGo on the character with isPointFreeToGo,
 * IsArrived and GoingGameObject on the point. Reservation is those last fields taken together, so
 * the tests that fake a foreign owner set both the flag and the owner by hand.
 */
using System.Numerics;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Characters;

/// <summary>Arrivals, releases, the stay, the pass-through point and the stuck guard.</summary>
public sealed class WaypointTests : CharactersFixture
{
    private static SceneObject Rta(isPointFree p) => p.sceneObject.FindChild("RotateToAngle")!;
    private static Collider Trigger(isPointFree p) => p.GetComponent<Collider>()!;

    /// <summary>A single-point route the character holds from its creation on.</summary>
    private (AINavMesh nav, isPointFree point, isPointFree[] route) Walker(isPointFree.TypeOfPoint kind, Action<SceneObject>? extra = null, bool rta = true)
    {
        // The point under test sits at index 1, and the assert below stops a test early if the
        // character did not set out for it, since the later checks all compare placeToGo with 1.
        var route = new[] { Waypoint("Start", At(-6f, 0f)), Waypoint("Target", At(0f, 6f), kind, rta), Waypoint("After", At(6f, 0f)) };
        var nav = Character("Walker", At(0f, 0f), route, extra: extra);
        Assert.Equal(1, nav.placeToGo);
        return (nav, route[1], route);
    }

    /// <summary>A pillar round a point: paths to it stop at its edge.</summary>
    private void Island(Vector3 centre, float radius = 1.5f)
    {
        var wall = Make("Pillar");
        wall.transform.position = centre;
        Add<NavObstacle>(wall, o => { o.shape = NavObstacleShape.Cylinder; o.radius = radius; o.size = new Vector3(1f, 3f, 1f); });
    }

    [Fact]
    public void A_stay_point_holds_its_character_five_seconds_sends_it_on_and_is_free_a_second_later()
    {
        var (nav, point, route) = Walker(isPointFree.TypeOfPoint.Stay);
        Assert.True(StepUntil(() => point.IsArrived, 6f));
        Assert.False(Trigger(point).enabled);
        // Times count from arrival: at 4.8 s the character is still held, at 5.3 s it has been
        // sent on but the point is still taken, and at 6.4 s, past 5 + 1, the point is free and
        // has no owner.
        StepSeconds(4.8f);
        Assert.Equal(1, nav.placeToGo);
        StepSeconds(0.5f);
        Assert.NotEqual(1, nav.placeToGo);
        Assert.False(point.isPointFreeToGo);
        StepSeconds(1.1f);
        Assert.True(point.isPointFreeToGo);
        Assert.Null(point.GoingGameObject);
    }

    [Fact]
    public void Somebody_else_walking_through_a_reserved_point_starts_nothing_there()
    {
        var (nav, point, _) = Walker(isPointFree.TypeOfPoint.Stay);
        // The owner is halted and its reservation written by hand, so that whatever happens at the
        // point can come from the passer alone.
        nav.stopNavMesh();
        point.isPointFreeToGo = false;
        point.GoingGameObject = nav.sceneObject;
        var passer = Character("Passer", At(0f, 2f), new[] { Waypoint("Far", At(0f, 12f)) });
        passer.setNewPointToGo(0);
        StepSeconds(4f);
        // The passer starts at Z = 2 and the point lies at Z = 6, so a Z beyond 8 proves it really
        // went through. Without this check the asserts below would also hold for a passer that
        // never moved.
        Assert.True(passer.transform.position.Z > 8f);
        Assert.True(Trigger(point).enabled);
        Assert.False(point.IsArrived);
        Assert.Same(nav.sceneObject, point.GoingGameObject);
    }

    [Fact]
    public void A_pass_through_point_chooses_the_next_step_before_letting_go()
    {
        var (nav, point, route) = Walker(isPointFree.TypeOfPoint.NextPoint);
        // Stepping stops on the frame where placeToGo changes, so the asserts see the old point
        // already free and the new one already reserved for the walker, with no frame between the
        // two.
        Assert.True(StepUntil(() => nav.placeToGo != 1, 6f));
        Assert.True(point.isPointFreeToGo);
        Assert.NotEqual(1, nav.placeToGo);
        Assert.Same(nav.sceneObject, route[nav.placeToGo].GoingGameObject);
    }

    [Fact]
    public void A_stay_cut_short_by_setPointFreeSpecial_is_free_at_once_and_sends_nobody_on_later()
    {
        var (nav, point, _) = Walker(isPointFree.TypeOfPoint.Stay);
        Assert.True(StepUntil(() => point.IsArrived, 6f));
        var fired = 0;
        // The listener is added after the arrival, so it counts just what is fired from the
        // cut-short stay onwards.
        nav.eventGoToNewPoint.AddListener(() => fired++);
        nav.setPontFreeSpecial();
        Assert.True(point.isPointFreeToGo);
        // Seven seconds outlast the five of the stay and the one before release, so a timer left
        // running would have fired by now.
        StepSeconds(7f);
        Assert.Equal(0, fired);
        Assert.True(point.isPointFreeToGo);
    }

    [Fact]
    public void A_point_without_its_RotateToAngle_child_is_logged_and_the_character_walks_on()
    {
        var (nav, point, _) = Walker(isPointFree.TypeOfPoint.Idle, o => Add<Bot_Idle>(o, b => b._animationsToPlayAtPointInIdle.Add("is_phone")), rta: false);
        Assert.True(StepUntil(() => nav.placeToGo != 1, 8f));
        Assert.True(LogContains("has no \"RotateToAngle\" child"));
        Assert.True(point.isPointFreeToGo);
        Assert.False(nav.GetComponent<Bot_Idle>()!.IsInRoutine);
    }

    [Fact]
    public void A_guard_standing_by_a_foreign_point_ten_seconds_later_is_sent_on_and_lets_his_destination_go()
    {
        var foreign = Waypoint("Foreign", At(0f, 4.6f));
        // The point counts as foreign because it is taken and its owner is an object other than
        // the guard.
        foreign.isPointFreeToGo = false;
        foreign.GoingGameObject = Make("Owner");
        // G1 hangs above the foreign point, out of reach: the guard stops under it and stays.
        var route = new[] { Waypoint("G0", At(-10f, 10f)), Waypoint("G1", new Vector3(0f, 2.5f, 4.6f)), Waypoint("G2", At(10f, 10f)) };
        var guard = Character("Guard", At(0f, 0f), route, AINavMesh.typeOfPerson.Security);
        guard.tag = "Security";
        Hub.security1 = guard.sceneObject;
        // Set far beyond the 12 s this test runs, so that a general limit on waiting cannot be
        // what sends the guard on.
        guard.secondsBeforeSentOn = 1000f;
        // G1 lies just behind the foreign point: the guard passes it and stops there.
        Assert.Equal(1, guard.placeToGo);
        // The ten seconds start when the guard reaches the foreign point, so at 9 s in total they
        // cannot be over. The check at 12 s leaves about two seconds for the walk there.
        StepSeconds(9f);
        Assert.Equal(1, guard.placeToGo);
        StepSeconds(3f);
        Assert.True(1 != guard.placeToGo, $"{guard.transform.position}");
        Assert.True(route[1].isPointFreeToGo || route[1].GoingGameObject != guard.sceneObject);
    }

    [Fact]
    public void A_guard_who_walked_on_from_a_foreign_point_is_left_alone()
    {
        var foreign = Waypoint("Foreign", At(0f, 3f));
        foreign.isPointFreeToGo = false;
        foreign.GoingGameObject = Make("Owner");
        // The pillar keeps the guard from arriving at G1, so placeToGo stays 1 for the whole run,
        // while the route to it still leads past the foreign point at Z = 3.
        Island(At(0f, 14f));
        var route = new[] { Waypoint("G0", At(-10f, 10f)), Waypoint("G1", At(0f, 14f)), Waypoint("G2", At(10f, 10f)) };
        var guard = Character("Guard", At(0f, 0f), route, AINavMesh.typeOfPerson.Security);
        guard.tag = "Security";
        Hub.security1 = guard.sceneObject;
        var fired = 0;
        guard.secondsBeforeSentOn = 1000f;
        guard.eventGoToNewPoint.AddListener(() => fired++);
        StepSeconds(11f);
        Assert.Equal(1, guard.placeToGo);
        Assert.Equal(0, fired);
    }

    [Fact]
    public void A_character_whose_waypoint_cannot_be_reached_is_sent_on_with_a_log_line()
    {
        // The middle point stands inside a pillar: the path stops short and the character waits there.
        Island(At(0f, 8f));
        var route = new[] { Waypoint("Start", At(-6f, 0f)), Waypoint("Inside", At(0f, 8f)), Waypoint("After", At(6f, 0f)) };
        var nav = Character("Walker", At(0f, 0f), route);
        Assert.Equal(1, nav.placeToGo);
        // The pillar's edge is about 6.5 units from the start, so 20 s cover the walk and the ten
        // seconds without progress.
        Assert.True(StepUntil(() => nav.placeToGo != 1, 20f));
        Assert.True(LogContains("got no nearer to its waypoint for 10 s"));
        Assert.True(route[1].isPointFreeToGo);
    }
}
