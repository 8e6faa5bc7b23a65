/*
 * Puts the guard into rare situations by placing him and the player at exact spots, then steps the
 * game until a flag changes or the time runs out. Most tests go through a helper that gives the
 * player the screwdriver and stands him in front of the guard; others set Hub.IsHunting themselves
 * or call the guard's public methods, to skip the sighting. Hub, Inventory and CatchSupport hold
 * the state that the catchers share, and the tests read the outcome there. A catch is followed by
 * a time of getting up, so tests wait for PlayerHasControl before they go on with the player.
 */
using System.Numerics;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Catchers;

/// <summary>The guard's rules at their edges, his mended faults and bad input.</summary>
public sealed class GuardEdgeTests : CatchSceneFixture
{
    /// <summary>
    /// The nurse is part of the scene but switched off, so she cannot disturb the tests of the
    /// guard; the test with two catchers switches her on.
    /// </summary>
    public GuardEdgeTests() : base(withNurse: true) { Nurse.sceneObject.SetActive(false); }

    /// <summary>
    /// Yaw 0 looks along +Z, so the two face each other. At 2.6 the player is just outside the
    /// reach of 2.5 that a newly made guard has.
    /// </summary>
    private void StandBeforeTheGuard(float distance = 2.6f)
    {
        PlaceCatcher(Guard, 0f, 10f, 0f);
        PlacePlayer(0f, 10f + distance, 180f);
    }

    /// <summary>
    /// Returns in the step in which the item is taken, while the player is still getting up;
    /// callers rely on that moment.
    /// </summary>
    private void CatchWithTheScrewdriver()
    {
        TakeScrewdriver();
        StandBeforeTheGuard();
        Assert.True(StepUntil(() => !Inventory.IsHavingProhibitedItems, 4f));
    }

    /// <summary>A thrown item as the attack trigger sees it: flying, with its name.</summary>
    private Collider Thrown(string name)
    {
        var o = new SceneObject(name);
        // Inactive until the name, body and collider are in place, so the components wake up
        // complete and at this position.
        o.SetActive(false);
        o.transform.position = new Vector3(30f, 1f, 30f);
        var item = o.AddComponent<ItemF>();
        item.nameOfObject = name;
        var body = o.AddComponent<RigidBody>();
        body.useGravity = false;
        var box = o.AddComponent<BoxCollider>();
        o.SetActive(true);
        Step();
        // Continuous collision detection is how the guard tells a flying item from one at rest. It
        // is set after the step, when the item has started.
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;
        return box;
    }

    [Fact]
    public void A_player_exactly_beside_him_is_not_seen_one_just_inside_the_cone_is()
    {
        TakeScrewdriver();
        PlaceCatcher(Guard, 0f, 30f, 90f);
        // Exactly beside him (90 degrees off his view): nothing.
        PlacePlayer(0f, 30f + 6f, 180f);
        StepSeconds(2.5f);
        Assert.False(Hub.IsHunting);
        // The player is now 45 degrees off his view, at the same distance, so only the angle has
        // changed.
        PlaceCatcher(Guard, 0f, 30f, 45f);
        Assert.True(StepUntil(() => Hub.IsHunting, 2.5f));
    }

    [Fact]
    public void After_a_catch_he_listens_to_the_cameras_again_two_seconds_later_even_if_he_gave_up_meanwhile()
    {
        CatchWithTheScrewdriver();
        Assert.True(Guard.stopCatching);
        // A give-up within the two seconds clears the pause at once; the delayed end of the pause
        // must leave it cleared, not switch it back on.
        StepSeconds(0.5f);
        // Does by hand what a give-up does to the flag. Together with the half second before, the
        // next two seconds pass the delayed end of the pause.
        Guard.stopCatching = false;
        StepSeconds(2f);
        Assert.False(Guard.stopCatching);
        // Called on a flag that is already cleared, it must clear again and not toggle.
        Guard.changeStopCatching();
        Assert.False(Guard.stopCatching);
    }

    [Fact]
    public void Items_confiscated_once_are_left_alone_at_the_next_catch()
    {
        CatchWithTheScrewdriver();
        Assert.True(StepUntil(() => PlayerHasControl, 12f));
        // The player takes it again and leaves it on the storeroom floor.
        TakeScrewdriver();
        PlacePlayer(10f, 18f, 0f);
        Tap(Key.Q);
        StepSeconds(2f);
        var left = Screwdriver.transform.position;
        // The point is where the screwdriver lay at the start of the level. The item must lie well
        // away from it, or the last distance check could not tell an item left alone from one put
        // back.
        Assert.True(Vector3.Distance(left, new Vector3(18.6f, 2.1f, 12.2f)) > 2f);
        // Caught empty-handed during a hunt that a camera started.
        StepSeconds(2f);
        PlaceCatcher(Guard, 0f, 30f, 0f);
        PlacePlayer(0f, 32.6f, 180f);
        // The call starts the hunt without a sighting, which an empty-handed player would not
        // cause.
        Guard.callPoliceToFppPositionFast();
        Assert.True(StepUntil(() => Second.IsStandingUpAfterCatch, 4f));
        Assert.True(LogContains("Отобрано предметов: 0"));
        Assert.True(Vector3.Distance(left, Screwdriver.transform.position) < 0.3f);
        Assert.True(StepUntil(() => PlayerHasControl, 12f));
    }

    /// <summary>
    /// The duck has a time of its own, three seconds; the sword gets the default of eight.
    /// </summary>
    [Theory]
    [InlineData("Toy_Duck", 3f)]
    [InlineData("Sword", 8f)]
    public void A_thrown_item_stuns_for_its_listed_time_or_eight_seconds(string name, float seconds)
    {
        PlaceCatcher(Guard, 0f, 30f, 0f);
        Step();
        var speed = Guard.Agent!.speed;
        Guard.AttackByItemF(Thrown(name));
        Assert.True(Guard.isAttacked);
        Assert.Equal(seconds, Guard.timeToStopAfterAttack);
        // Hit again while dizzy: the speed to come back to stays the one he had.
        Guard.AttackByItemF(Thrown("Trophy"));
        Assert.Equal(speed, Guard.speedOfNavMeshAgentBeforeAttackWithItemF);
        // Up to a second passes before the loop takes up the stun, then the longest stun runs out,
        // with half a second to spare: 9.5 seconds for a default of eight.
        StepSeconds(1f + Bot_CatchChildren.DefaultStunSeconds + 0.5f);
        Assert.False(Guard.isAttacked);
        Assert.Equal(speed, Guard.Agent.speed);
    }

    [Fact]
    public void The_purple_key_never_stuns_and_goes_back_where_it_was_found_an_item_at_rest_does_nothing()
    {
        var key = Thrown(Bot_CatchChildren.KeyThatNeverStuns);
        // The place where the key woke up counts as where it was found; the guard must send it
        // back there within the call, as no step follows.
        var spawn = key.transform.position;
        key.transform.position = new Vector3(0f, 2f, 30f);
        Guard.AttackByItemF(key);
        Assert.False(Guard.isAttacked);
        Assert.Equal(spawn, key.transform.position);
        var resting = Thrown("Toy_Ball");
        resting.sceneObject.GetComponent<RigidBody>()!.collisionDetectionMode = CollisionDetectionMode.Discrete;
        Guard.AttackByItemF(resting);
        Assert.False(Guard.isAttacked);
    }

    [Fact]
    public void Without_the_players_head_he_looks_at_the_body_and_says_so_once()
    {
        Guard.headOfFpp = null;
        TakeScrewdriver();
        PlaceCatcher(Guard, 0f, 20f, 0f);
        PlacePlayer(0f, 28f, 180f);
        Assert.True(StepUntil(() => Hub.IsHunting, 2.5f));
        // Several samples have run by now, so a single entry shows that the warning is not
        // repeated with each of them.
        Assert.Single(Logged, e => e.Message.Contains("no head of the player"));
    }

    [Fact]
    public void A_one_time_catcher_fires_its_event_once_and_watches_no_more()
    {
        var fired = 0;
        Guard.isOneTimeCatched = true;
        // The catch leaves the rest to this event, so the listener must stand the player up or
        // control would not come back.
        Guard.onOneTimeCatchedEvent.AddListener(() =>
        {
            fired++;
            // What the scene's event does: the player stands up elsewhere.
            CatchSupport.StandUp(Hub);
        });
        CatchWithTheScrewdriverOrTimeout();
        Assert.Equal(1, fired);
        Assert.True(Guard.IsFinished);
        Assert.True(StepUntil(() => PlayerHasControl, 12f));
        // The scene event took over: nothing was confiscated, and he never catches again.
        Assert.True(Inventory.IsHavingProhibitedItems);
        StandBeforeTheGuard();
        StepSeconds(3f);
        Assert.Equal(1, fired);
        Assert.True(Inventory.IsHavingProhibitedItems);
    }

    /// <summary>
    /// Waits for IsFinished and not for an empty inventory, because a one-time catch whose event
    /// takes over confiscates nothing.
    /// </summary>
    private void CatchWithTheScrewdriverOrTimeout()
    {
        TakeScrewdriver();
        StandBeforeTheGuard();
        Assert.True(StepUntil(() => Guard.IsFinished, 4f));
    }

    [Fact]
    public void A_one_time_catch_with_nothing_wired_to_it_still_gives_the_player_back()
    {
        Guard.isOneTimeCatched = true;
        CatchWithTheScrewdriverOrTimeout();
        Assert.True(LogContains("a one-time catch without an event"));
        Assert.True(StepUntil(() => PlayerHasControl, 12f));
        Assert.True(Flat(PlayerPosition, ReturnPoint.transform.position) < 0.5f);
    }

    [Fact]
    public void A_hidden_player_in_a_place_that_does_not_protect_is_pulled_out_and_caught()
    {
        TakeScrewdriver();
        PlacePlayer(-7f, 20.5f, 0f);
        LookAt(SceneObject.Find("Curtain")!.transform.position + new Vector3(0f, 3f, 0f));
        Tap(Key.E);
        Assert.True(Hub.IsHided);
        // The player stays hidden while the protection runs out, so both flags have to be watched.
        Assert.True(StepUntil(() => !Hub.IsSafeHided, 3f));
        // The hunt is on and he walks right up to the curtain.
        Hub.IsHunting = true;
        PlaceCatcher(Guard, -7f, 19.4f, 0f);
        Assert.True(StepUntil(() => Second.IsStandingUpAfterCatch, 3f));
        Assert.False(Hub.IsHided);
        Assert.False(Inventory.IsHavingProhibitedItems);
        Assert.True(StepUntil(() => PlayerHasControl, 12f));
    }

    [Fact]
    public void A_player_safely_hidden_is_never_caught_even_within_reach()
    {
        TakeScrewdriver();
        PlacePlayer(-15.4f, 9f, 270f);
        LookAt(SceneObject.Find("HidingBed")!.transform.position + new Vector3(0f, 1.2f, 0f));
        Tap(Key.E);
        Assert.True(Hub.IsSafeHided);
        Hub.IsHunting = true;
        // He stands 1.8 from where the player got into bed, inside a reach of 2.5, so only the
        // hiding place can hold back the catch.
        PlaceCatcher(Guard, -13.6f, 9f, 270f);
        StepSeconds(6f);
        Assert.False(Second.IsStandingUpAfterCatch);
        Assert.True(Inventory.IsHavingProhibitedItems);
        Assert.True(Hub.IsHided);
    }

    [Fact]
    public void A_long_pause_at_time_scale_zero_holds_him_and_the_game_goes_on_afterwards()
    {
        TakeScrewdriver();
        PlaceCatcher(Guard, 0f, 20f, 0f);
        PlacePlayer(0f, 28f, 180f);
        Time.timeScale = 0f;
        // The position is compared exactly afterwards: at time scale zero even a tiny movement
        // over these 1800 steps is a failure.
        Step(1800);
        Assert.False(Hub.IsHunting);
        Assert.Equal(new Vector3(0f, 0f, 20f), Guard.transform.position);
        Time.timeScale = 1f;
        Assert.True(StepUntil(() => Hub.IsHunting, 2f));
    }

    [Fact]
    public void Pushed_off_the_walkable_floor_he_steps_back_onto_it_and_says_so()
    {
        Guard.transform.position = new Vector3(0f, 0f, -6f);
        // Hands the new position to the physics at once, as the transform was set directly and not
        // through PlaceCatcher.
        Physics.SyncTransforms();
        StepSeconds(2.5f);
        Assert.True(LogContains("off the walkable floor"));
        Assert.True(Guard.transform.position.Z > -0.5f);
    }

    [Fact]
    public void A_player_teleported_mid_chase_is_followed_and_the_chase_ends_with_control_back()
    {
        TakeScrewdriver();
        PlaceCatcher(Guard, 0f, 20f, 0f);
        PlacePlayer(0f, 30f, 180f);
        Assert.True(StepUntil(() => Hub.IsHunting, 2.5f));
        PlacePlayer(12f, 50f, 90f);
        Step(3);
        // Out of sight, he still runs to where the player is now.
        Assert.True(Flat(Guard.Agent!.destination, PlayerPosition) < 3f);
        Assert.True(StepUntil(() => !Hub.IsHunting, 20f));
        Assert.True(StepUntil(() => PlayerHasControl, 15f));
    }

    [Fact]
    public void Two_catchers_reaching_the_player_in_the_same_frame_make_one_catch()
    {
        Nurse.sceneObject.SetActive(true);
        Step();
        TakeScrewdriver();
        PlaceCatcher(Guard, 0f, 30f, 0f);
        // Both stand 2.4 from the player at 32.4, one on each side, so neither has a head start.
        PlaceCatcher(Nurse, 0f, 34.8f, 180f);
        PlacePlayer(0f, 32.4f, 180f);
        Hub.IsHunting = true;
        Nurse.runToFppPublic();
        var standUps = 0;
        for (var i = 0; i < 60 * 4; i++)
        {
            var before = Second.IsStandingUpAfterCatch;
            Step();
            // Counts only changes from false to true; a single long getting-up counts once, a
            // second catch would count again.
            if (!before && Second.IsStandingUpAfterCatch) standUps++;
        }
        Assert.Equal(1, standUps);
        // The shared marker of a running catch must be released, or later catches would find it
        // taken.
        Assert.True(StepUntil(() => PlayerHasControl, 12f));
        // Nobody catches him while he gets up, and afterwards he walks again.
        Assert.Null(CatchSupport.Catching);
    }

    [Fact]
    public void Nobody_catches_a_player_who_is_still_getting_up()
    {
        CatchWithTheScrewdriver();
        Assert.True(Second.IsStandingUpAfterCatch);
        // With the item back, the hunt on and the guard 2.2 away facing him, everything for a
        // catch is given except that the player is still getting up.
        Inventory.AddObjectToInventory(Screwdriver.GetComponent<ItemF>()!);
        Hub.IsHunting = true;
        PlaceCatcher(Guard, ReturnPoint.transform.position.X + 2.2f, ReturnPoint.transform.position.Z, 270f);
        StepSeconds(3f);
        Assert.True(Inventory.IsHavingProhibitedItems);
        Assert.True(StepUntil(() => PlayerHasControl, 12f));
    }
}
