/*
 * Drives three small behaviours through the calls and movements that set them off, then reads back
 * which objects are active. The plane test puts a child on a waypoint it already holds, starts the
 * throw, and calls the hide-and-show methods by hand in the order floor, hand, flight, floor. The
 * teacher test calls the pen method directly, with and without an exam. The camera test steps a
 * whole scene instead: it moves the player with keys and placements and compares the watching
 * time, the hum and the head's rotation.
 */
using System.Numerics;
using QuietHalls.Game.Tests.Characters;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Catchers;

/// <summary>The paper-plane child at its waypoint and the teacher's exam mark, on the characters' floor.</summary>
public sealed class PlaneAndTeacherTests : CharactersFixture
{
    /// <summary>
    /// The three flight state names must stay the same as the strings the test expects in
    /// LastFlight. No state has a transition, so a flight starts only when code plays it by name.
    /// </summary>
    private const string PlaneFlights = """
        layers:
          - name: Base Layer
            states:
              - { name: Resting, loop: true }
              - { name: Plane_1_Animation, length: 2 }
              - { name: Plane_2_Animation, length: 2 }
              - { name: Plane_3_Animation, length: 2 }
        """;

    [Fact]
    public void The_child_throws_the_plane_lying_at_the_waypoint_on_one_of_three_flights_and_walks_on()
    {
        // The facing of 90 degrees goes into the RotateToAngle child, which is handed to the
        // launcher below and gives the yaw the child must reach.
        var point = Waypoint("PlanePoint", At(0f, 4f), isPointFree.TypeOfPoint.PlaneLaunch, facing: 90f);
        var onFloor = Make("Plane_onFloor", point.sceneObject);
        var next = Waypoint("Next", At(6f, 4f));
        var inHand = Make("PlaneInHand");
        inHand.SetActive(false);
        var flying = Make("PlaneFlying");
        var flights = flying.AddComponent<Animator>();
        flights.runtimeAnimatorController = AnimatorController.Parse(PlaneFlights, "plane.yaml");
        flying.SetActive(false);
        // Assigned inside the callback that Character runs before it returns, so the placeholder
        // null is gone by the first use.
        LaunchPlane launcher = null!;
        var child = Character("Child", At(0f, 4f), new[] { point, next, Waypoint("Far", At(-6f, 4f)) }, AINavMesh.typeOfPerson.Builder,
            o => launcher = Add<LaunchPlane>(o, l => { l._gameObjectInHand = inHand; l._gameObjectFly = flying; }));
        launcher._playerAnimator = child.GetComponent<Animator>();
        // The waypoint is marked as taken by hand, as if the child had walked there. Without this
        // the checks at the end, that it is free and has no holder, could pass with nothing
        // released.
        point.isPointFreeToGo = false;
        point.GoingGameObject = child.sceneObject;
        launcher.callEventFromPoint(point.sceneObject, onFloor, point.sceneObject.FindChild("RotateToAngle")!);
        Assert.True(StepUntil(() => Math.Abs(Mathf.DeltaAngle(child.transform.eulerAngles.Y, 90f)) < 0.5f, 3f));

        var seen = new HashSet<string>();
        // If the three flights are equally likely, the chance that forty throws miss one of them
        // is about 3 × (2/3)^40, less than one in a million.
        for (var i = 0; i < 40; i++)
        {
            launcher.DisablePlaneOnFloor();
            Assert.False(onFloor.activeSelf);
            Assert.True(inHand.activeSelf);
            launcher.DisablePlaneInHand();
            Assert.False(inHand.activeSelf);
            Assert.True(flying.activeSelf);
            seen.Add(launcher.LastFlight!);
            launcher.endFlyAnimation();
            Assert.False(flying.activeSelf);
            Assert.True(onFloor.activeSelf);
        }
        // Comparing the whole sorted set also rejects a fourth name, not just a missing one.
        Assert.Equal(new[] { "Plane_1_Animation", "Plane_2_Animation", "Plane_3_Animation" }, seen.OrderBy(s => s));
        Assert.True(LogContains("Перед корутиной"));
        Assert.True(point.isPointFreeToGo);
        Assert.Null(point.GoingGameObject);
    }

    [Fact]
    public void The_teachers_pen_marks_a_minus_in_the_exam_and_without_an_exam_says_so()
    {
        var exam = Make("Exam").AddComponent<ExamInClassrom>();
        var minuses = new[] { Make("Minus0"), Make("Minus1"), Make("Minus2") };
        // The marks start hidden, so each one found active was revealed by a call: two calls on
        // three marks give true, true, false.
        foreach (var m in minuses) m.SetActive(false);
        exam.minusesGameObjects.AddRange(minuses);
        var teacher = Make("Teacher").AddComponent<Teacher_extra>();
        teacher.examInClassrom = exam;
        teacher.MarkMinusInPaper();
        teacher.MarkMinusInPaper();
        Assert.Equal(new[] { true, true, false }, minuses.Select(m => m.activeSelf));
        teacher.examInClassrom = null;
        teacher.MarkMinusInPaper();
        Assert.True(LogContains("no exam to mark a minus in"));
    }
}

/// <summary>The corridor camera's two minutes of watching.</summary>
public sealed class CorridorCameraTests : CatchSceneFixture
{
    [Fact]
    public void The_camera_reports_for_two_minutes_at_most_and_stops_turning_and_on_exit_stops_at_once()
    {
        // With the guard inactive he takes no part in the two minutes of watching that follow.
        Guard.sceneObject.SetActive(false);
        var zone = SceneObject.Find("CorridorCamera/Zone")!.GetComponent<CallPolice>()!;
        var hum = SceneObject.Find("CorridorCamera/SoundOfCameraWorking", true)!;
        PlacePlayer(0f, 18f, 0f);
        Hold(Key.W);
        StepSeconds(2f);
        Let(Key.W);
        Assert.True(StepUntil(() => zone.WatchingTime > 0, 2f));
        // Walking about in view keeps the camera turning after him.
        Hold(Key.D);
        Assert.True(StepUntil(() => hum.activeSelf, 2f));
        Let(Key.D);
        // Runs two seconds past the limit, so the exact match below shows that the count stops at
        // the maximum and does not run on.
        StepSeconds(CallPolice.MaxWatchingSeconds + 2f);
        Assert.Equal(CallPolice.MaxWatchingSeconds, zone.WatchingTime);
        Assert.False(hum.activeSelf);
        // The rotation is taken once watching has ended. The player then moves again, and an
        // unchanged head shows that it no longer follows him.
        var head = SceneObject.Find("CorridorCamera/Head")!.transform.rotation;
        Hold(Key.A);
        StepSeconds(0.5f);
        Let(Key.A);
        StepSeconds(0.5f);
        Assert.Equal(head, SceneObject.Find("CorridorCamera/Head")!.transform.rotation);
        // Out of view and back in: another two minutes.
        PlacePlayer(0f, 12f, 180f);
        Assert.False(hum.activeSelf);
        // A fresh count reads 1 or 2 after a second and a half, while one carried over from the
        // first watch would still be at the maximum.
        PlacePlayer(0f, 26f, 0f);
        StepSeconds(1.5f);
        Assert.InRange(zone.WatchingTime, 1, 2);
    }
}
