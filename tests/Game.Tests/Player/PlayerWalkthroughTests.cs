/*
 * Walks a scripted player through the default test hall and checks movement, crouching, climbing,
 * hiding and step sounds. xUnit builds a new instance for each case, so the inherited constructor
 * loads the scene afresh and no test relies on another. A test usually places the player with
 * PlaceAt, holds keys down, advances frames with Step or StepUntil, and then reads the hub's
 * components. A held key stays down across frames until Let. A few tests call a component directly
 * where the input path is not what they check.
 */
using System.Numerics;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Player;

/// <summary>The player through the test scene with scripted keys: walking, running, the duct,
/// the ladder and the bed.</summary>
public sealed class PlayerWalkthroughTests : PlayerSceneFixture
{
    [Fact]
    public void The_player_stands_on_the_floor_and_walks_then_runs_at_the_set_speeds()
    {
        PlaceAt(0f, 3f, 0f);
        Assert.True(Movement.isGrounded, "the player should stand on the start floor");
        Assert.InRange(Position.Y, 1.3f, 1.7f);

        Hold(Key.W);
        Step(30); // smoothing is over after 10 frames
        // The distance is measured over 60 frames, about one second, so the units covered should
        // match the speed: roughly 4 at speed 4.
        var z0 = Position.Z;
        Step(60);
        Assert.Equal(4f, Movement.speed);
        Assert.InRange(Position.Z - z0, 3.8f, 4.2f);

        Hold(Key.LeftShift);
        Step(10);
        // The start point is taken again ten frames after Shift goes down, so the change from
        // walking to running stays out of the measured distance.
        z0 = Position.Z;
        Step(60);
        Assert.Equal(8.5f, Movement.speed);
        Assert.InRange(Position.Z - z0, 8.2f, 8.8f);
        Assert.InRange(Position.Y, 1.3f, 1.7f);
        Let(Key.W);
        Let(Key.LeftShift);
        Step(15);
        // An exact zero is expected, so the smoothed input has to finish at rest within 15 frames
        // and not merely come close.
        Assert.Equal(0f, Movement.z);
    }

    [Fact]
    public void The_duct_forces_crouching_all_the_way_through_and_releases_it_outside()
    {
        // Yaw 90 faces +X, so holding W carries the player from X 4 towards the far end at X 18.
        PlaceAt(4f, 7f, 90f);
        Hold(Key.W);
        Assert.True(StepUntil(() => Movement.SitLock, 120), "entering the duct volume should lock crouching");
        // At the crouched speed of 2, the 14 units from X 4 to X 18 take about 420 frames, which
        // leaves slack below the limit of 600.
        Assert.True(StepUntil(() => Position.X > 18f, 600), $"the crouched player should get through the duct, stuck at {Position}");
        Assert.True(Movement.SitLock);
        Assert.True(Movement.IsCrouching);
        Assert.Equal(2.5f, PlayerObject.GetComponent<CharacterCapsule>()!.height);
        Assert.Equal(2f, Movement.speed);
        var hum = SceneObject.Find("Player/DuctAmbience")!.GetComponent<AudioSource>()!;
        Assert.True(hum.enabled && hum.isPlaying, "the duct hums while the player is inside");
        // The step is requested by hand so that lastTag describes the floor at this very spot when
        // it is read on the next line.
        Steps.playSoundOfPersonStep();
        Assert.Equal(TagNumbers.VentilationFloor, Steps.lastTag);

        // Turn round and walk out again.
        Let(Key.W);
        // Yaw 270 faces -X, so the same forward key now leads back to the entrance.
        PlayerObject.transform.rotation = VectorMath.Euler(0f, 270f, 0f);
        Hold(Key.W);
        Assert.True(StepUntil(() => Position.X < 4f, 600), $"the player should crawl back out, stuck at {Position}");
        Let(Key.W);
        Step(5);
        Assert.False(Movement.SitLock);
        Assert.False(hum.enabled);
        Assert.Equal(3.4f, PlayerObject.GetComponent<CharacterCapsule>()!.height);
    }

    [Fact]
    public void The_ladder_climbs_up_to_the_gallery()
    {
        PlaceAt(-6.7f, 14.6f, 0f);
        Hold(Key.W);
        Assert.True(StepUntil(() => Movement.ONLadder, 30), "standing in the ladder volume should switch ladder mode on");
        Assert.True(StepUntil(() => Position.Y > 6.5f, 300), $"holding forward should climb, at {Position}");
        // The three conditions must hold in the same frame, so a moment in the air at the top of
        // the ladder does not count as having arrived.
        Assert.True(StepUntil(() => !Movement.ONLadder && Position.Z > 16.5f && Movement.isGrounded, 400), $"the player should step off onto the gallery, at {Position}");
        Let(Key.W);
        Step(30);
        // The player's standing height at the start floor is about 1.5, so this range puts the
        // gallery some 6 units higher.
        Assert.InRange(Position.Y, 7.2f, 7.8f);
    }

    [Fact]
    public void Hiding_under_the_bed_hides_the_player_and_the_next_press_brings_it_back_facing_the_room()
    {
        PlaceAt(2f, 26f, 90f);
        var bed = SceneObject.Find("Bed")!.GetComponent<MoveCameraByWaypoints>()!;
        Keys.Press(Key.E);
        Step();
        // The call comes while E is still down, and no frame is stepped before the asserts below,
        // so they read what the call itself has set.
        bed.StartMoveCameraAndHide(); // the dispatcher's call on the press
        Keys.Release(Key.E);
        Assert.True(Hub.IsHided && Hub.IsSafeHided && Hub.UseAnything);
        Assert.False(Hub.mainCamera!.activeSelf);
        Assert.True(Hub.secondCamera!.activeSelf);
        Assert.True(Movement.stopMove);
        Assert.False(Look.status);
        Assert.StartsWith("E", Hub.secondCameraSmallHint!.text); // the key that leaves, from the binding

        Assert.True(StepUntil(() => !bed.MoveToTarget, 600), "the camera should arrive under the bed");
        var view = SceneObject.Find("Bed/View")!.transform.position;
        Assert.True(Vector3.Distance(Hub.secondCamera.transform.position, view) < 0.02f);
        Assert.True(Second.status, "free look inside the waypoint hiding place");

        Tap(Key.E);
        // The main camera's return marks the end of the flight out; by that same frame the flags,
        // movement and look checked below must be restored too.
        Assert.True(StepUntil(() => Hub.mainCamera.activeSelf, 900), "the next press should fly back out");
        Assert.False(Hub.secondCamera.activeSelf);
        Assert.False(Hub.IsHided || Hub.IsSafeHided || Hub.UseAnything);
        Assert.False(Movement.stopMove);
        Assert.True(Look.status);
        Assert.Equal("", Hub.secondCameraSmallHint.text);
        var exit = SceneObject.Find("Bed/ExitPoint")!.transform.position;
        // X and Z are compared without Y, because the exit point need not lie at the height of the
        // player's own origin.
        Assert.True(MathF.Abs(Position.X - exit.X) < 0.3f && MathF.Abs(Position.Z - exit.Z) < 0.3f, $"the player should stand at the exit point, at {Position}");
        var look = SceneObject.Find("Bed/LookAfterExit")!.transform.position;
        // The height difference is dropped so that the compass direction alone is compared; a dot
        // product above 0.99 allows about 8 degrees of error.
        var toLook = Vector3.Normalize(new Vector3(look.X - Position.X, 0f, look.Z - Position.Z));
        Assert.True(Vector3.Dot(PlayerObject.transform.forward, toLook) > 0.99f, "the player should face the room after leaving");
        Assert.Equal(0f, Look.xRotation);

        // The player walks again.
        var x0 = Position.X;
        // Forty frames at walking speed would cover about 2.7 units; asking for more than 1 leaves
        // room for the smoothing at the start.
        Hold(Key.W);
        Step(40);
        Assert.True(Position.X < x0 - 1f);
    }

    /// <summary>
    /// The floors lie along one strip at X -2, so Z alone selects the kind. The rows for Silence
    /// and Untagged also check that a floor can set those kinds without a complaint in the log.
    /// </summary>
    [Theory]
    [InlineData(5f, TagNumbers.SimpleFloor)]
    [InlineData(15f, TagNumbers.BetonFloor)]
    [InlineData(25f, TagNumbers.GrassFloor)]
    [InlineData(35f, TagNumbers.Silence)]
    [InlineData(41.5f, TagNumbers.Untagged)]
    [InlineData(67f, TagNumbers.WaterFloor)]
    public void Each_floor_gives_its_own_steps(float z, TagNumbers kind)
    {
        PlaceAt(-2f, z, 0f);
        Steps.playSoundOfPersonStep();
        Assert.Equal(kind, Steps.lastTag);
        Assert.False(LogContains("no step sounds"));
    }

    [Fact]
    public void An_untagged_floor_repeats_the_previous_floors_sounds()
    {
        // The first step leaves Silence in lastTag; the doormat must then leave that value alone,
        // unlike the floor at Z 41.5, which sets Untagged.
        PlaceAt(-2f, 35f, 0f);
        Steps.playSoundOfPersonStep();
        PlaceAt(-2f, 44.5f, 0f); // a doormat: its tag names no floor kind
        Steps.playSoundOfPersonStep();
        Assert.Equal(TagNumbers.Silence, Steps.lastTag);
    }

    [Fact]
    public void Looking_down_at_the_bed_offers_the_hide_key_and_the_press_hides_the_player()
    {
        PlaceAt(2.5f, 26f, 90f);
        // Tilt the view down onto the mattress with the mouse.
        for (var i = 0; i < 10 && Hub.mainCamera!.transform.forward.Y > -0.6f; i++)
        {
            // A negative Y delta tilts the view down. The loop stops once forward.Y reaches -0.6,
            // about 37 degrees below the horizon, or after ten frames, and the assert below then
            // tells the two outcomes apart.
            Keys.Value("<Mouse>/Delta", new Vector2(0f, -40f));
            Step();
        }
        Assert.True(Hub.mainCamera!.transform.forward.Y <= -0.6f, $"the view should tilt down, forward {Hub.mainCamera.transform.forward}");
        Step();
        var dispatcher = PlayerObject.GetComponent<interactive>()!;
        Assert.Equal("E" + LanguageSetting.GETRowData(40, null), dispatcher.UseUI!.PlainText.Trim());
        // Here the press goes through the dispatcher, which has to find the bed in view by itself;
        // the bed test above calls the hiding place directly.
        Tap(Key.E);
        Assert.True(Hub.IsHided && Hub.UseAnything);
        Assert.True(Hub.secondCamera!.activeSelf);
    }
}
