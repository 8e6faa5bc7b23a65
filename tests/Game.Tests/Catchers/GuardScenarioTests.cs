using System.Numerics;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Catchers;

/// <summary>The guard in the catch test scene, the player driven by keys: seen, chased, hidden,
/// stunned, reported by the camera and caught.</summary>
public sealed class GuardScenarioTests : CatchSceneFixture
{
    /// <summary>The guard stands in the corridor looking at the storeroom door.</summary>
    private void GuardWatchesTheStoreroomDoor() => PlaceCatcher(Guard, 0f, 6f, 20f);

    /// <summary>The player walks out of the storeroom into the corridor.</summary>
    private void WalkOutOfTheStoreroom()
    {
        PlacePlayer(7f, 16f, 270f);
        Hold(Key.W);
        StepSeconds(1.2f);
        Let(Key.W);
    }

    [Fact]
    public void Carrying_the_screwdriver_into_the_guards_view_starts_the_hunt_with_its_feedback()
    {
        GuardWatchesTheStoreroomDoor();
        WalkOutOfTheStoreroom();
        StepSeconds(1.5f);
        // Empty-handed, he is not worth a look.
        Assert.False(Hub.IsHunting);

        TakeScrewdriver();
        GuardWatchesTheStoreroomDoor();
        WalkOutOfTheStoreroom();
        Assert.True(StepUntil(() => Hub.IsHunting, 1.5f));
        Assert.True(SceneObject.Find("HeartBeating", true)!.activeSelf);
        Assert.True(SceneObject.Find("MainCanvas/FirstTimeSee", true)!.activeSelf);
        Assert.True(SceneObject.Find("Jumps", true)!.activeSelf);
        Assert.Equal(Bot_CatchChildren.ChaseSampleSeconds, Guard.DelayBeforeBlinking);
        Step(20);
        Assert.True(Hub.fearImage!.color.a > 0f);
        Assert.True(Flat(Guard.Agent!.destination, PlayerPosition) < 2f);
    }

    /// <summary>The guard hunts the player, who carries the screwdriver and stands in the corridor.</summary>
    private void StartAHunt()
    {
        TakeScrewdriver();
        GuardWatchesTheStoreroomDoor();
        WalkOutOfTheStoreroom();
        Assert.True(StepUntil(() => Hub.IsHunting, 1.5f));
    }

    [Fact]
    public void Breaking_the_line_of_sight_and_hiding_under_the_bed_makes_him_give_up_and_resume_his_round()
    {
        StartAHunt();
        // Into the dormitory and under the bed, out of his sight.
        PlacePlayer(-15.4f, 9f, 270f);
        LookAt(SceneObject.Find("HidingBed")!.transform.position + new Vector3(0f, 1.2f, 0f));
        Tap(Key.E);
        Assert.True(Hub.IsHided && Hub.IsSafeHided);
        // He runs to where the player was, finds nobody, and gives up.
        Assert.True(StepUntil(() => !Hub.IsHunting, 12f));
        Assert.True(LogContains("DD3") || Guard.Agent!.enabled == false);
        Assert.False(SceneObject.Find("HeartBeating", true)!.activeSelf);
        StepSeconds(Bot_CatchChildren.GiveUpSeconds + 0.5f);
        // Back on his round: the agent walks to a waypoint he has reserved.
        Assert.True(Guard.Agent!.enabled);
        var nav = Guard.GetComponent<AINavMesh>()!;
        var point = nav.movePositionTransform[nav.placeToGo].sceneObject.GetComponent<isPointFree>()!;
        Assert.Same(Guard.sceneObject, point.GoingGameObject);
        Assert.False(SceneObject.Find("Jumps", true)!.activeSelf);
        Assert.Equal(Vector3.Zero, Hub.fearImage!.color.a * Vector3.One);
        // Still hidden and never caught.
        Assert.True(Hub.IsHided);
        Assert.True(Inventory.IsHavingProhibitedItems);
    }

    [Fact]
    public void A_catch_films_it_with_the_catch_camera_stands_the_player_up_at_the_return_point_and_puts_the_screwdriver_back()
    {
        StartAHunt();
        var catchCamera = Guard.sceneObject.FindChild("CameraCatch", true)!;
        // The player stands still in the corridor; the guard comes to him.
        Assert.True(StepUntil(() => catchCamera.activeSelf, 6f));
        Assert.False(Hub.mainCamera!.activeSelf);
        Assert.False(Hub.mouseLook!.status);
        Assert.True(Hub._interactive!.isEPressLocked);
        Assert.True(StepUntil(() => !catchCamera.activeSelf, 1f));
        Assert.True(Flat(PlayerPosition, ReturnPoint.transform.position) < 0.5f);
        Assert.True(Second.IsStandingUpAfterCatch);
        Assert.False(Hub.IsHunting);
        Assert.False(Inventory.IsHavingProhibitedItems);
        Assert.True(Screwdriver.activeSelf);
        // Back where it lay when the level was made.
        Assert.True(Vector3.Distance(new Vector3(18.6f, 2.1f, 12.2f), Screwdriver.transform.position) < 0.1f);
        Assert.True(LogContains("Отобрано предметов: 1"));
        // Keys do nothing while he gets up; then he is the player's again.
        Assert.False(PlayerHasControl);
        Assert.True(StepUntil(() => PlayerHasControl, 12f));
        Assert.True(Flat(PlayerPosition, ReturnPoint.transform.position) < 0.5f);
        var before = PlayerPosition;
        Hold(Key.W);
        StepSeconds(0.5f);
        Let(Key.W);
        Assert.True(Flat(PlayerPosition, before) > 0.5f);
    }

    [Fact]
    public void A_thrown_toy_stuns_him_for_its_time_with_stars_and_their_sound()
    {
        // The ball from the storeroom table, thrown at the guard in the doorway.
        PlacePlayer(9f, 19f, 180f);
        LookAt(SceneObject.Find("ToyBall")!.transform.position);
        Tap(Key.E);
        Assert.Equal("Toy_Ball", Inventory.ReturnGameObject()!.GetComponent<ItemF>()!.nameOfObject);
        PlaceCatcher(Guard, 9f, 24.5f, 180f);
        PlacePlayer(9f, 19f, 0f);
        LookAt(Guard.transform.position + new Vector3(0f, 2.5f, 0f));
        var speedBefore = Guard.Agent!.speed;
        Tap(Key.Mouse0);
        Assert.True(StepUntil(() => Guard.isAttacked, 2f));
        var stars = Guard.sceneObject.FindChild("Stars", true)!;
        Assert.True(stars.activeSelf);
        Assert.True(Guard.sceneObject.FindChild("StunSound", true)!.activeSelf);
        Assert.Equal(4f, Guard.timeToStopAfterAttack);
        Assert.Equal(0f, Guard.Agent.speed);
        // The ball's four seconds (and up to a second before the loop takes it up).
        StepSeconds(3.5f);
        Assert.True(stars.activeSelf);
        Assert.True(StepUntil(() => !stars.activeSelf, 2.5f));
        Assert.False(Guard.isAttacked);
        Assert.Equal(speedBefore, Guard.Agent.speed);
    }

    [Fact]
    public void The_corridor_camera_sends_him_to_a_player_with_the_screwdriver()
    {
        TakeScrewdriver();
        // The guard is at his desk in the office, far from the corridor's camera.
        PlaceCatcher(Guard, 10f, 47f, 90f);
        PlacePlayer(0f, 18f, 0f);
        Hold(Key.W);
        StepSeconds(2f);
        Let(Key.W);
        var zone = SceneObject.Find("CorridorCamera/Zone")!.GetComponent<CallPolice>()!;
        Assert.True(StepUntil(() => zone.WatchingTime > 0, 2f));
        Assert.True(StepUntil(() => Hub.IsHunting, 3f));
        // Far away and out of sight he races to catch up.
        Assert.True(Guard.Agent!.speed >= Guard.MAXSpeedOnRun);
        Assert.True(Flat(Guard.Agent.destination, PlayerPosition) < 3f);
        // A police call brings no heartbeat: nobody has seen the player yet.
        Assert.False(SceneObject.Find("HeartBeating", true)!.activeSelf);
        // The camera head turns toward the player, humming while it turns.
        var head = SceneObject.Find("CorridorCamera/Head")!.transform;
        var to = PlayerPosition - head.position;
        Assert.True(Mathf.DeltaAngle(head.eulerAngles.Y, MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg) is > -5f and < 5f);
    }

    [Fact]
    public void The_camera_does_not_call_him_for_an_empty_handed_player()
    {
        PlaceCatcher(Guard, 10f, 47f, 90f);
        PlacePlayer(0f, 18f, 0f);
        Hold(Key.W);
        StepSeconds(2f);
        Let(Key.W);
        StepSeconds(3f);
        Assert.False(Hub.IsHunting);
        Assert.False(Guard.isCallPolice);
        Assert.False(SceneObject.Find("CorridorCamera/Zone")!.GetComponent<AudioSource>()!.isPlaying);
    }

    [Fact]
    public void In_a_hunt_he_jumps_through_the_corridor_window_the_quick_way_and_only_then()
    {
        TakeScrewdriver();
        var jumps = SceneObject.Find("Jumps", true)!;
        Assert.False(jumps.activeSelf);
        // The player in the storeroom just behind the window; the guard in the corridor before it.
        PlaceCatcher(Guard, 1.5f, 21.5f, 90f);
        PlacePlayer(7.5f, 21.5f, 270f);
        Assert.True(StepUntil(() => Hub.IsHunting, 2f));
        Assert.True(jumps.activeSelf);
        Assert.True(StepUntil(() => Guard.Agent!.isOnOffMeshLink, 3f));
        // Through the window, not round by the door, slowed down for the climb.
        Assert.True(Math.Abs(Guard.transform.position.Z - 21.5f) < 1.6f);
        Assert.True(StepUntil(() => Guard.GetComponent<AINavMesh>()!._lastSpeedBeforeNavMeshLink > 0f, 2f));
    }
}
