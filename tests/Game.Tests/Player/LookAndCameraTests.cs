/*
 * Checks how look input becomes yaw and pitch, and how the second camera zooms, stands the player
 * up and shakes. Input arrives in two ways: straight through Look.OnLook, or as device values that
 * reach onLook through the input system during a step. Several tests repeat one movement at
 * different frame rates, since the result must depend on the movement and not on the number of
 * frames. The sequence tests switch the two cameras by hand first, because which camera is active
 * decides what zooms or shakes.
 */
using System.Numerics;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Player;

/// <summary>Main look, the second camera's zoom and stand-up sequences, and the shakes.</summary>
public sealed class LookAndCameraTests : PlayerSceneFixture
{
    /// <summary>
    /// Upward movement lowers the pitch: 60 pixels up give -10 degrees, and huge values stop at 90
    /// either way. A delta with one bad component is dropped whole, so the row with NaN and 5 keeps
    /// pitch 0 as well as the old yaw.
    /// </summary>
    [Theory]
    [InlineData(0f, 1e6f, -90f)]
    [InlineData(0f, -1e6f, 90f)]
    [InlineData(0f, 60f, -10f)]
    [InlineData(float.NaN, 5f, 0f)]
    [InlineData(0f, float.PositiveInfinity, 0f)]
    public void Pitch_stays_within_straight_up_and_down_and_bad_deltas_change_nothing(float dx, float dy, float pitch)
    {
        Look.setMouseToLookInFront();
        var yaw = PlayerObject.transform.eulerAngles.Y;
        Look.OnLook(new Vector2(dx, dy));
        Assert.Equal(pitch, Look.xRotation, 3);
        if (!float.IsFinite(dx) || !float.IsFinite(dy)) Assert.Equal(yaw, PlayerObject.transform.eulerAngles.Y, 3);
        Assert.True(Mathf.IsFinite(Hub.mainCamera!.transform.rotation.ToVector4AsVector3()));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void The_same_hand_movement_turns_the_view_the_same_at_any_frame_rate(int fps)
    {
        var start = PlayerObject.transform.eulerAngles.Y;
        // 120 pixels of mouse movement spread over one second of frames.
        var perFrame = 120f / fps;
        for (var i = 0; i < fps; i++)
        {
            Look.OnLook(new Vector2(perFrame, 0f));
            Engine.Step(1f / fps);
        }
        // DeltaAngle gives the shortest signed turn, so a heading that wraps past 360 degrees
        // still compares correctly.
        var turned = Mathf.DeltaAngle(start, PlayerObject.transform.eulerAngles.Y);
        Assert.Equal(120f * Look.mouseSensitivity * MouseLook.lookFrameTime, turned, 1);
    }

    [Fact]
    public void The_view_stays_while_the_pause_menu_is_open_and_turns_again_once_it_closes()
    {
        var yaw = PlayerObject.transform.eulerAngles.Y;
        Tap(Platform.Key.Escape);
        Assert.True(Hub.Interactive!.IsEscapeMenuOpened);
        Assert.Equal(0f, Time.timeScale);
        // The pointer moves over the menu: with the mouse, and as a drag would on a phone.
        Keys.Value("<Mouse>/Delta", new Vector2(300f, 80f));
        Step(5);
        // Zeroed so that no leftover mouse movement turns the view after the menu closes.
        Keys.Value("<Mouse>/Delta", Vector2.Zero);
        Look.OnLook(new Vector2(200f, 0f));
        Step();
        Assert.Equal(yaw, PlayerObject.transform.eulerAngles.Y, 3);

        Tap(Platform.Key.Escape);
        Assert.False(Hub.Interactive.IsEscapeMenuOpened);
        Look.OnLook(new Vector2(30f, 0f));
        Assert.NotEqual(yaw, PlayerObject.transform.eulerAngles.Y, 1);
    }

    /// <summary>
    /// Adds up what onLook reports over one second. A stick is held, not moved, so each frame has
    /// to contribute in proportion to its length: with 60 as the reference rate, half a deflection
    /// gives 1 per frame at 30 and 0.25 at 120, and both sum to 30.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(120)]
    public void A_held_gamepad_stick_turns_the_second_camera_at_the_same_speed_at_any_frame_rate(int fps)
    {
        var seen = Vector2.Zero;
        Hub.inputController!.onLook.AddListener(v => seen += v);
        // The clock is set to the same length as the steps below, so code that reads either sees
        // one frame rate.
        Engine.Clock.FixedFrameTime = 1f / fps;
        Keys.Value("<Gamepad>/RightStick", new Vector2(0.5f, 0f));
        for (var i = 0; i < fps; i++) Engine.Step(1f / fps);
        Keys.Value("<Gamepad>/RightStick", Vector2.Zero);
        Engine.Clock.FixedFrameTime = 1f / 60f;
        // Half a deflection for one second: half a second's worth of frames at 60.
        Assert.Equal(0.5f / MouseLook.lookFrameTime, seen.X, 0);
    }

    /// <summary>
    /// While status is false, OnLook takes its pitch from the camera instead of adding the delta. A
    /// pixel is worth a sixth of a degree, so adding it would give about -30.17 and fail at two
    /// decimals.
    /// </summary>
    [Fact]
    public void Look_continues_from_the_tilt_a_sequence_left_without_a_jump()
    {
        Look.status = false;
        Hub.mainCamera!.transform.localRotation = VectorMath.Euler(-30f, 0f, 0f);
        Look.OnLook(new Vector2(0f, 1f));
        Assert.Equal(-30f, Look.xRotation, 2);
        Look.status = true;
        Look.OnLook(new Vector2(0f, 0f));
        Assert.Equal(-30f, Look.xRotation, 2);
    }

    /// <summary>
    /// The extra onZoom call arrives while the zoom runs and must not start a second routine, which
    /// the single log entry proves. The field of view is compared exactly, so the way back has to
    /// end on 75 and not merely near it.
    /// </summary>
    [Fact]
    public void Zoom_pulls_in_while_held_and_comes_back_to_exactly_seventy_five_with_one_routine()
    {
        Hub.mainCamera!.SetActive(false);
        Hub.secondCamera!.SetActive(true);
        Step();
        var cam = Hub.secondCamera.GetComponent<Camera>()!;
        Keys.Press("<Mouse>/RightButton");
        Step(30);
        Assert.True(Second.IsZooming);
        Assert.True(cam.fieldOfView < 40f);
        Hub.inputController!.onZoom.Invoke(); // a second press while it runs
        Keys.Release("<Mouse>/RightButton");
        Assert.True(StepUntil(() => !Second.IsZooming, 300), "the zoom should end once released");
        Assert.Equal(75f, cam.fieldOfView);
        Assert.Equal(1, Logged.Count(e => e.Message == "Зумлюсь сильно "));
    }

    /// <summary>
    /// Control is still withheld at 8.2 seconds and returns only after the flight back to the eyes.
    /// Yaw and pitch are checked at the end because the player must resume facing 90 degrees and
    /// level.
    /// </summary>
    [Fact]
    public void Standing_up_after_a_catch_takes_over_eight_seconds_and_gives_control_back_facing_east()
    {
        Hub.secondCamera!.SetActive(true);
        Step();
        Second.StandUpAfterCatch();
        Second.StandUpAfterCatch(); // ignored while it runs
        Assert.True(Movement.stopMove);
        Assert.False(Hub.mainCamera!.activeSelf);
        StepSeconds(8.2f);
        Assert.True(Movement.stopMove, "still standing up at 8.2 s");
        Assert.True(StepUntil(() => !Second.IsStandingUpAfterCatch, 1200), "the flight back to the eyes should end");
        Assert.False(Movement.stopMove);
        Assert.True(Look.status);
        Assert.True(Hub.mainCamera.activeSelf);
        Assert.False(Hub.secondCamera.activeSelf);
        Assert.Equal(90f, PlayerObject.transform.eulerAngles.Y, 1);
        Assert.Equal(0f, Look.xRotation);
        Assert.False(Movement.IsDisabledToSit);
    }

    /// <summary>
    /// Ten seconds is longer than the timed part of the sequence, so a routine that survived the
    /// switch would have moved on by then. Cancelling clears the running flag but does not give
    /// movement or look back.
    /// </summary>
    [Fact]
    public void Re_enabling_the_second_camera_cancels_a_stand_up_and_leaves_the_player_frozen()
    {
        Hub.secondCamera!.SetActive(true);
        Step();
        Second.StandUpAfterCatch();
        Step(10);
        Hub.secondCamera.SetActive(false);
        Hub.secondCamera.SetActive(true);
        StepSeconds(10f);
        Assert.True(Movement.stopMove);
        Assert.False(Look.status);
        Assert.False(Second.IsStandingUpAfterCatch);
    }

    /// <summary>
    /// The cameras behave differently when a shake stops: the main one goes back to its anchor, the
    /// second one stays where the last offset put it.
    /// </summary>
    [Fact]
    public void Stopping_the_second_cameras_shake_leaves_its_offset_and_the_main_camera_returns_to_its_anchor()
    {
        Hub.StartHunting(false);
        Step(10);
        var anchor = Look.ObjTransform!.position;
        Assert.True(Vector3.Distance(Hub.mainCamera!.transform.position, anchor) > 1e-4f, "the main camera should be shaking");
        Hub.StopHunting(false);
        Step(2);
        Assert.True(Vector3.Distance(Hub.mainCamera.transform.position, Look.ObjTransform.position) < 1e-4f);

        // With the main camera off and the second on, the next hunt shakes the second one.
        Hub.mainCamera.SetActive(false);
        Hub.secondCamera!.SetActive(true);
        var home = Hub.secondCamera.transform.position;
        Hub.StartHunting(false);
        Step(10);
        Hub.StopHunting(false);
        Step(5);
        Assert.True(Vector3.Distance(Hub.secondCamera.transform.position, home) > 1e-5f, "the second camera keeps its last shake offset");
    }
}

internal static class QuaternionTestExtensions
{
    /// <summary>
    /// Folds W into X so that one finite check on a three-part vector covers all four parts: NaN or
    /// infinity in either stays visible in the sum.
    /// </summary>
    public static Vector3 ToVector4AsVector3(this Quaternion q) => new(q.X + q.W, q.Y, q.Z);
}
