/*
 * Plays hiding, inspecting and view-switching through the shared player scene, feeding it key
 * presses and frames and then reading the hub's flags, the cameras and object positions. A typical
 * hiding test places the player, starts the action through StartHidingWithPress, steps until the
 * flight in ends, taps E and finishes with AssertBackToNormal. The order matters: the press that
 * starts an action has to be released and seen by a frame before a later tap can count as the
 * press that leaves. Waits are bounded in frames, so an action that never ends fails its test
 * instead of hanging it.
 */
using System.Numerics;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Player;

/// <summary>Hiding places, forced exits and close inspection in the player's test scene.</summary>
public sealed class HidingAndInspectionTests : PlayerSceneFixture
{
    /// <summary>
    /// Each use searches the scene again, and a missing bed or component fails the test with a null
    /// reference.
    /// </summary>
    private MoveCameraByWaypoints Bed => SceneObject.Find("Bed")!.GetComponent<MoveCameraByWaypoints>()!;

    /// <summary>
    /// Calls start between two frames while E is still down, as an interaction begun by that press
    /// would be. The release gets its own frame, so the starting press is over before the test
    /// sends another one.
    /// </summary>
    private void StartHidingWithPress(Action start)
    {
        Keys.Press(Key.E);
        Step();
        start();
        Keys.Release(Key.E);
        Step();
    }

    /// <summary>
    /// Checks cameras, canvases, movement and look together, because a way out that restores only
    /// some of them leaves the player stuck. IsHided is not part of it, so tests that care about
    /// that flag check it themselves.
    /// </summary>
    private void AssertBackToNormal()
    {
        Assert.True(Hub.mainCamera!.activeSelf);
        Assert.False(Hub.secondCamera!.activeSelf);
        Assert.False(Hub.UseAnything || Hub.IsSafeHided);
        Assert.False(Movement.stopMove);
        Assert.True(Look.status);
        Assert.True(Hub.mainCanvas!.activeSelf);
        Assert.False(Hub.notMainCanvas!.activeSelf);
    }

    /// <summary>
    /// Two taps land while MoveToTarget is still true. If they were remembered, the player would
    /// leave soon after arriving, so the test waits ten frames past arrival before it checks
    /// IsHided and only then sends the tap that counts.
    /// </summary>
    [Fact]
    public void Presses_during_the_flight_in_are_spent_and_a_press_after_arrival_leaves()
    {
        PlaceAt(2f, 26f, 90f);
        StartHidingWithPress(Bed.StartMoveCameraAndHide);
        Tap(Key.E);
        Tap(Key.E);
        Assert.True(Bed.MoveToTarget, "the flight in should still run");
        Assert.True(StepUntil(() => !Bed.MoveToTarget, 600));
        Step(10);
        Assert.True(Hub.IsHided, "presses during the flight in must not take the player out");
        Tap(Key.E);
        Assert.True(StepUntil(() => Hub.mainCamera!.activeSelf, 900));
        AssertBackToNormal();
    }

    /// <summary>
    /// No frame runs between forcedStop and the checks, so the stop has to restore everything
    /// within the call itself and not in a later update.
    /// </summary>
    [Fact]
    public void A_forced_stop_during_the_flight_in_ends_at_once_at_the_exit_point()
    {
        PlaceAt(2f, 26f, 90f);
        StartHidingWithPress(Bed.StartMoveCameraAndHide);
        Step(3);
        // The hub remembers which hiding place is in use. The reference is set during the flight
        // in and must be null again after the stop.
        Assert.Same(Bed.sceneObject, Hub.LastGameObjectMoveCameraByWaypoints);
        Bed.forcedStop();
        AssertBackToNormal();
        Assert.False(Hub.IsHided);
        Assert.Null(Hub.LastGameObjectMoveCameraByWaypoints);
        var exit = Bed.exitPointForFpp!.transform.position;
        Assert.True(Vector3.Distance(exit, Position) < 0.05f);
        // The exit point need not touch the floor, so the player gets thirty frames to settle
        // before the ground check.
        Step(30);
        Assert.True(Movement.isGrounded);
    }

    /// <summary>
    /// Covers the entry path, the exit path and both being empty. With no waypoints to reach, each
    /// flight still has to finish, or MoveToTarget would stay true or the main camera would stay
    /// off until the frame limit fails the test.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_hiding_place_with_an_empty_path_still_lets_the_player_in_and_out(bool emptyEntry, bool emptyExit)
    {
        if (emptyEntry) Bed.WaypointsToEnter.Clear();
        if (emptyExit) Bed.WaypointsToExit.Clear();
        PlaceAt(2f, 26f, 90f);
        StartHidingWithPress(Bed.StartMoveCameraAndHide);
        Assert.True(StepUntil(() => !Bed.MoveToTarget, 600));
        Assert.True(Hub.IsHided);
        Tap(Key.E);
        Assert.True(StepUntil(() => Hub.mainCamera!.activeSelf, 900), "the player must always get out");
        AssertBackToNormal();
    }

    /// <summary>
    /// The bed already holds the player when the cupboard is started. The refusal shows in two
    /// places: the hub still points at the bed, and the cupboard never begins its own flight.
    /// </summary>
    [Fact]
    public void A_second_start_while_hiding_is_ignored()
    {
        PlaceAt(2f, 26f, 90f);
        StartHidingWithPress(Bed.StartMoveCameraAndHide);
        var cupboard = SceneObject.Find("Cupboard")!.GetComponent<CameraMoveRotate>()!;
        cupboard.StartMoveCameraAndHide();
        Assert.Same(Bed.sceneObject, Hub.LastGameObjectMoveCameraByWaypoints);
        Assert.False(cupboard.MoveToTarget);
    }

    [Fact]
    public void Hidden_during_a_hunt_the_view_shakes_after_arrival()
    {
        PlaceAt(2f, 26f, 90f);
        // Set before hiding starts, so the hunt is already on when the camera arrives.
        Hub.IsHunting = true;
        StartHidingWithPress(Bed.StartMoveCameraAndHide);
        Assert.True(StepUntil(() => !Bed.MoveToTarget, 600));
        // Taken once on arrival as the fixed point that both shake checks measure from.
        var view = SceneObject.Find("Bed/View")!.transform.position;
        Step(5);
        Assert.True(Vector3.Distance(Hub.secondCamera!.transform.position, view) > 1e-5f, "the view should shake");
        // Together with the five frames before it this makes 75 frames, or 1.25 seconds at 60
        // frames a second, which is past the one-second shake. By then the camera must be back on
        // the view point.
        Step(70);
        Assert.True(Vector3.Distance(Hub.secondCamera.transform.position, view) < 1e-4f, "the shake lasts one second");
    }

    /// <summary>
    /// The cupboard's flights end on animation events, not on waypoints, so the frame limits here
    /// also catch an event that never fires.
    /// </summary>
    [Fact]
    public void The_cupboard_follows_its_animation_in_and_out()
    {
        PlaceAt(-3f, 34f, 270f);
        var cupboard = SceneObject.Find("Cupboard")!.GetComponent<CameraMoveRotate>()!;
        StartHidingWithPress(cupboard.StartMoveCameraAndHide);
        // IsHided is already true here, before the wait for the flight in, so it cannot be used to
        // tell that the camera has arrived.
        Assert.True(Hub.IsHided);
        Assert.True(StepUntil(() => !cupboard.MoveToTarget, 300), "the animation's event should end the flight in");
        Assert.False(Second.status);
        Tap(Key.E);
        Assert.True(StepUntil(() => Hub.mainCamera!.activeSelf, 600), "the animation's last event should give the view back");
        AssertBackToNormal();
        Assert.False(Hub.IsHided);
    }

    /// <summary>
    /// The glide towards the eyes has to advance although Time.timeScale is 0, so it cannot depend
    /// on scaled time. The return is compared for exact equality, because a small error left by
    /// each inspection would add up over repeated ones.
    /// </summary>
    [Fact]
    public void An_inspected_toy_glides_to_the_eyes_with_time_stopped_and_returns_exactly()
    {
        PlaceAt(-4f, 5f, 0f);
        var toy = SceneObject.Find("Toy")!;
        var inspect = toy.GetComponent<LookAndRotateObjectNoMove>()!;
        var restPos = toy.transform.position;
        var restRot = toy.transform.rotation;
        var anchor = SceneObject.FindWithTag("3D_place")!.transform;

        StartHidingWithPress(() => inspect.lookAndRotate(null));
        inspect.lookAndRotate(null); // started twice: refused, nothing changes
        Assert.Equal(0f, Time.timeScale);
        Assert.True(Movement.stopMove);
        Assert.False(Look.status);
        Step(12);
        Assert.True(Vector3.Distance(toy.transform.position, anchor.position) < 0.01f);

        // The look input turns it; nothing else does.
        Hub.inputController!.onLook.Invoke(new Vector2(30f, 0f));
        // A quaternion and its negative describe the same rotation, hence the absolute value. A
        // dot product below 0.9999 means a turn of more than about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(toy.transform.rotation, restRot)) < 0.9999f);

        Tap(Key.E);
        // Time runs again as soon as the press is handled, while the toy may still be on its way
        // back.
        Assert.Equal(1f, Time.timeScale);
        Assert.True(StepUntil(() => !inspect.IsReturning, 60), "the toy should be home within 60 frames");
        Assert.Equal(restPos, toy.transform.position);
        Assert.Equal(restRot, toy.transform.rotation);
        Assert.False(Movement.stopMove);
        Assert.True(Look.status);
        Assert.False(Movement.IsDisabledToSit);

        // Once the toy is home, look input must no longer reach it, so the same event that turned
        // it earlier now has to leave its rotation untouched.
        var before = toy.transform.rotation;
        Hub.inputController.onLook.Invoke(new Vector2(50f, 10f));
        Assert.Equal(before, toy.transform.rotation);
    }

    /// <summary>
    /// With the anchor and the resting place sharing their x, a return that judged its progress by
    /// x alone would count as finished in its first frame. Counting frames and measuring the
    /// largest step shows a real glide.
    /// </summary>
    [Fact]
    public void A_toy_inspected_straight_ahead_glides_home_over_its_frames()
    {
        var toy = SceneObject.Find("Toy")!;
        var inspect = toy.GetComponent<LookAndRotateObjectNoMove>()!;
        var restPos = toy.transform.position;
        // Stand in line with the toy, so the anchor in front of the eyes shares its x.
        PlaceAt(restPos.X, restPos.Z - 1.6f, 0f);
        var anchor = SceneObject.FindWithTag("3D_place")!.transform;
        Assert.True(MathF.Abs(anchor.position.X - restPos.X) < 0.01f, $"anchor at {anchor.position}, toy at {restPos}");

        StartHidingWithPress(() => inspect.lookAndRotate(null));
        Step(12);
        Tap(Key.E);
        var frames = 0;
        var largest = 0f;
        var last = toy.transform.position;
        // The limit of 60 ends the loop if the toy never gets home, and the IsReturning check
        // below then fails.
        while (inspect.IsReturning && frames < 60)
        {
            Step();
            frames++;
            largest = MathF.Max(largest, Vector3.Distance(last, toy.transform.position));
            last = toy.transform.position;
        }
        Assert.False(inspect.IsReturning);
        Assert.Equal(restPos, toy.transform.position);
        Assert.InRange(frames, 20, 30);
        // The frame count alone would accept a toy that waits and then snaps home, so the longest
        // single step is limited too.
        Assert.True(largest < 0.25f, $"the toy jumped {largest:0.00} units in one frame");
    }

    /// <summary>
    /// One ChangeStatus call flips the state and is expected to log its message twice. Materials
    /// are compared by reference: switching back must restore the very same shared material, not an
    /// equal copy.
    /// </summary>
    [Fact]
    public void The_monitors_switch_between_picture_and_no_signal()
    {
        var status = SceneObject.Find("Monitors")!.GetComponent<ChangeCameraStatus>()!;
        var screen = SceneObject.Find("Monitors/ScreenA")!.GetComponent<MeshRenderer>()!;
        var good = screen.sharedMaterial;
        status.ChangeStatus();
        Assert.False(status.statusOfCable);
        Assert.NotSame(good, screen.sharedMaterial);
        Assert.Equal(2, Logged.Count(e => e.Message == "NoSignal"));
        status.ChangeStatus();
        Assert.True(status.statusOfCable);
        Assert.Same(good, screen.sharedMaterial);
        Assert.NotNull(good!.mainTexture); // the security camera's picture
        Assert.Equal(2, Logged.Count(e => e.Message == "GoodSignal"));
    }

    /// <summary>
    /// The whole player object is switched off while drawing. The five idle frames show that the
    /// press which opened the view does not also close it.
    /// </summary>
    [Fact]
    public void The_drawing_view_swaps_cameras_until_the_next_press()
    {
        var draw = SceneObject.Find("DrawingBoard")!.GetComponent<DrawCameraChange>()!;
        StartHidingWithPress(draw.StartDraw);
        Assert.False(PlayerObject.activeSelf);
        Assert.True(SceneObject.Find("DrawCamera", true)!.activeSelf);
        Assert.Equal(CursorLock.Confined, Cursor.lockState);
        Step(5);
        Assert.False(PlayerObject.activeSelf);
        Tap(Key.E);
        Assert.True(PlayerObject.activeSelf);
        Assert.True(Hub.mainCamera!.activeSelf);
        Assert.Equal(CursorLock.Locked, Cursor.lockState);
    }

    /// <summary>
    /// Walks the player into the trigger with a held key, so the test covers the crossing itself
    /// and not just the turn.
    /// </summary>
    [Fact]
    public void The_look_trigger_turns_the_player_to_the_window_and_gives_control_back()
    {
        PlaceAt(3f, 28f, 0f);
        Hold(Key.W);
        Assert.True(StepUntil(() => !Movement.enabled, 120), "crossing the trigger should take the controls for a moment");
        // Released while the controls are taken, so the player does not walk on when they come
        // back.
        Let(Key.W);
        var turn = PlayerObject.GetComponent<CameraTurn2>()!;
        Assert.True(StepUntil(() => !turn.enabled, 120));
        var window = SceneObject.Find("Window")!.transform.position;
        var to = window - Position;
        // Height is dropped because only the heading matters. The 0.95 below allows about 18
        // degrees between that heading and the direction to the window.
        var flat = Vector3.Normalize(new Vector3(to.X, 0f, to.Z));
        Assert.True(Vector3.Dot(flat, PlayerObject.transform.forward) > 0.95f);
        // Control returns a moment after the turn component has switched itself off, hence the
        // extra wait.
        StepSeconds(1.2f);
        Assert.True(Movement.enabled && Look.enabled);
    }

    /// <summary>
    /// The two places use different component types that share a method name, so the start is sent
    /// as a message. No frame runs between SetActive(false) and the checks: switching the object
    /// off must itself release the player, since an inactive place cannot finish a flight out.
    /// </summary>
    [Theory]
    [InlineData("Bed")]
    [InlineData("Cupboard")]
    public void A_hiding_place_switched_off_with_the_player_inside_lets_the_player_out(string place)
    {
        PlaceAt(2f, 26f, 90f);
        var obj = SceneObject.Find(place)!;
        StartHidingWithPress(() => obj.SendMessage("StartMoveCameraAndHide"));
        Step(5);
        Assert.True(Hub.UseAnything);
        obj.SetActive(false);
        AssertBackToNormal();
        Step(30);
        Assert.True(Movement.isGrounded);
    }

    /// <summary>
    /// Unlike the toy, this item does not travel back: after the second F it still lies at the
    /// anchor, with time running and its collider on again.
    /// </summary>
    [Fact]
    public void The_desktop_inspection_leaves_the_item_at_the_anchor_after_the_second_F()
    {
        var book = new SceneObject("Book");
        book.transform.position = new Vector3(-3f, 1.2f, 6f);
        book.AddComponent<MeshRenderer>().primitive = "Box";
        var collider = book.AddComponent<BoxCollider>();
        var inspect = book.AddComponent<LookAndRotateObject>();
        // Gives the freshly added components a frame before the inspection starts.
        Step();
        Keys.Press(Key.F);
        Step();
        inspect.lookAndRotate();
        Keys.Release(Key.F);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(collider.enabled);
        Step(15);
        var anchor = SceneObject.FindWithTag("3D_place")!.transform.position;
        Assert.True(Vector3.Distance(anchor, book.transform.position) < 0.01f);
        Tap(Key.F);
        Assert.False(inspect.Status);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(collider.enabled);
        Assert.True(Vector3.Distance(anchor, book.transform.position) < 0.01f);
    }
}
