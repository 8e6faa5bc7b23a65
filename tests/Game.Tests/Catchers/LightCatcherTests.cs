/*
 * Checks the monster and the nurse, who share the LightCatcher behaviour, and on the phone the
 * choice between panel, escape and freeze. A test places catcher and player, starts the look-out
 * with lookingForFpp or the chase with runToFppPublic, and steps until IsChasing, the catch camera
 * or the getting-up shows the next stage. The hunt flag in Hub is shared with the guard, so these
 * tests also check who may end it. The phone tests first set the time since the last interstitial,
 * because that decides what a catch leads to.
 */
using System.Numerics;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Catchers;

/// <summary>The monster in its boiler room and the night nurse: looking out on the walk, the
/// chase, losing the player, sniffing at a safe hiding place and the catch.</summary>
public sealed class LightCatcherTests : CatchSceneFixture
{
    /// <summary>
    /// The guard is left out of play, so a hunt seen in Hub comes from the monster or the nurse;
    /// one test switches him on again.
    /// </summary>
    public LightCatcherTests() : base(withMonster: true, withNurse: true, withGuard: false) { }

    /// <summary>The monster walks toward the player, who stands ahead of it in the boiler room.</summary>
    private void MonsterComesTowardThePlayer(float gap = 7f)
    {
        PlaceCatcher(Monster, -12f, 42f, 0f);
        PlacePlayer(-12f, 42f + gap, 180f);
        // Starts the look-out by hand, so the test does not depend on where the monster is on its
        // round.
        Monster.lookingForFpp();
    }

    [Fact]
    public void The_monster_catches_whatever_the_player_carries_and_takes_nothing()
    {
        // Carried only so that the inventory check at the end can show that nothing was taken.
        TakeScrewdriver();
        MonsterComesTowardThePlayer();
        Assert.True(StepUntil(() => Monster.IsChasing, 1.5f));
        Assert.True(Hub.IsHunting);
        // The monster's hunt shows no first-sighting mark.
        Assert.False(SceneObject.Find("MainCanvas/FirstTimeSee", true)!.activeSelf);
        var catchCamera = Monster.sceneObject.FindChild("CameraCatch", true)!;
        Assert.True(StepUntil(() => catchCamera.activeSelf, 6f));
        Assert.True(Monster.sceneObject.FindChild("AudioSourceToSpeak", true)!.activeSelf);
        Assert.True(StepUntil(() => Second.IsStandingUpAfterCatch, 2f));
        Assert.True(Flat(PlayerPosition, ReturnPoint.transform.position) < 0.5f);
        Assert.False(catchCamera.activeSelf);
        Assert.True(Inventory.IsHavingProhibitedItems);
        // Its next destination ends its hunt.
        Assert.False(Hub.IsHunting);
        Assert.True(StepUntil(() => PlayerHasControl, 12f));
    }

    /// <summary>
    /// The monster looks along -Z and the player stands 5 behind it, far inside the view distance,
    /// so the angle alone keeps him unnoticed.
    /// </summary>
    [Fact]
    public void A_player_behind_the_monster_is_not_noticed()
    {
        PlaceCatcher(Monster, -12f, 48f, 180f);
        PlacePlayer(-12f, 53f, 180f);
        Monster.lookingForFpp();
        StepSeconds(3f);
        Assert.False(Monster.IsChasing);
        Assert.False(Hub.IsHunting);
    }

    [Fact]
    public void Out_of_sight_for_its_samples_the_monster_gives_up_and_walks_its_round()
    {
        MonsterComesTowardThePlayer(gap: 12f);
        Assert.True(StepUntil(() => Monster.IsChasing, 1.5f));
        // The player slips away to the back of the storeroom, far out of its sight.
        PlacePlayer(16.5f, 8f, 180f);
        // Turns the number of blind samples into seconds at twelve samples a second; the eight
        // seconds added below leave time for running to the place and giving up.
        var samples = Monster.howMaxManySeeThrowTheWall / 12f;
        Assert.True(StepUntil(() => !Monster.IsChasing, samples + 8f));
        Assert.False(Hub.IsHunting);
        var nav = Monster.GetComponent<AINavMesh>()!;
        // Back on its round means that the waypoint it walks to is reserved in its name.
        Assert.Same(Monster.sceneObject, nav.movePositionTransform[nav.placeToGo].sceneObject.GetComponent<isPointFree>()!.GoingGameObject);
        Assert.False(Second.IsStandingUpAfterCatch);
    }

    [Fact]
    public void At_a_safe_hiding_place_it_sniffs_for_five_seconds_and_walks_on()
    {
        PlacePlayer(-15.4f, 9f, 270f);
        LookAt(SceneObject.Find("HidingBed")!.transform.position + new Vector3(0f, 1.2f, 0f));
        Tap(Key.E);
        Assert.True(Hub.IsSafeHided);
        // The monster starts 1.2 from where the player got into bed, so it is close enough to
        // catch if the bed did not protect him.
        PlaceCatcher(Monster, -14.2f, 9f, 270f);
        Monster.runToFppPublic();
        var sniff = Monster.sceneObject.FindChild("AudioSourceSniffSound", true)!.GetComponent<AudioSource>()!;
        Assert.True(StepUntil(() => sniff.isPlaying, 3f));
        // Half a second before the end it must still be at it; the wait after that allows one
        // second beyond the end.
        StepSeconds(LightCatcher.SniffSeconds - 0.5f);
        Assert.True(Monster.IsChasing);
        Assert.True(StepUntil(() => !Monster.IsChasing, 1.5f));
        Assert.False(sniff.isPlaying);
        Assert.False(Second.IsStandingUpAfterCatch);
        Assert.True(Hub.IsSafeHided);
    }

    [Fact]
    public void It_looks_out_on_its_very_first_walk()
    {
        // No new destination since the scene began: the look-out runs all the same.
        var route = Monster.GetComponent<AINavMesh>()!;
        // Remembered to prove at the end that no new destination was chosen, since that could have
        // started the look-out as well.
        var first = route.placeToGo;
        PlaceCatcher(Monster, -12f, 42f, 0f);
        PlacePlayer(-12f, 49f, 180f);
        Assert.True(StepUntil(() => Monster.IsChasing, 1.5f));
        Assert.Equal(first, route.placeToGo);
    }

    [Fact]
    public void A_new_destination_of_the_monster_does_not_end_the_guards_hunt()
    {
        Guard.sceneObject.SetActive(true);
        Step();
        TakeScrewdriver();
        PlaceCatcher(Guard, 0f, 20f, 0f);
        PlacePlayer(0f, 28f, 180f);
        Assert.True(StepUntil(() => Hub.IsHunting, 2.5f));
        // A new destination ends the monster's own hunt. The flag it clears is shared, so it must
        // leave a hunt alone that belongs to the guard.
        Monster.GetComponent<AINavMesh>()!.GoToPosition2Public();
        Step();
        Assert.True(Hub.IsHunting);
        Assert.True(SceneObject.Find("HeartBeating", true)!.activeSelf);
    }

    [Fact]
    public void The_night_nurse_catches_within_her_reach_shows_the_first_sighting_and_scolds()
    {
        PlaceCatcher(Nurse, 0f, 52f, 0f);
        PlacePlayer(0f, 58f, 180f);
        Nurse.lookingForFpp();
        Assert.True(StepUntil(() => Nurse.IsChasing, 1.5f));
        Assert.True(SceneObject.Find("MainCanvas/FirstTimeSee", true)!.activeSelf);
        var voice = Nurse.sceneObject.FindChild("Voice", true)!.GetComponent<AudioSource>()!;
        Assert.True(StepUntil(() => voice.isPlaying, 6f));
        Assert.True(Second.IsStandingUpAfterCatch);
        var line = SceneObject.Find("MainCanvas/NurseLine", true)!;
        Assert.True(line.activeSelf);
        Step();
        // One step earlier the line is active but may not have its text yet, hence the step before
        // this comparison.
        Assert.Equal(LanguageSetting.GETRowData(283, null), line.GetComponent<QuietHalls.Platform.UI.TextLabel>()!.text);
        // The line goes away by itself within these 3.2 seconds, before the player has finished
        // getting up.
        StepSeconds(3.2f);
        Assert.False(line.activeSelf);
        Assert.True(StepUntil(() => PlayerHasControl, 12f));
    }
}

/// <summary>The monster on the phone, with the interstitial's minimum interval.</summary>
public sealed class LightCatcherMobileTests : CatchSceneFixture
{
    public LightCatcherMobileTests() : base(mobile: true, withMonster: true, withGuard: false) { }

    /// <summary>
    /// The clock is fixed at one moment, so the time since the last interstitial stays the same
    /// however many frames a test steps.
    /// </summary>
    private void LastInterstitialSecondsAgo(double seconds)
    {
        var now = new DateTime(2026, 12, 24, 21, 0, 0);
        AppInfo.LocalClock = () => now;
        var controller = InterstitialAdController.InterstitialControllerStatic!;
        controller.LastDateTimeInterstitialAdShown = now - TimeSpan.FromSeconds(seconds);
    }

    private void MonsterReachesThePlayer()
    {
        PlaceCatcher(Monster, -12f, 42f, 0f);
        PlacePlayer(-12f, 46f, 180f);
        Monster.lookingForFpp();
    }

    [Fact]
    public void Soon_after_an_interstitial_the_player_escapes_without_the_panel_and_the_monster_freezes_for_the_seconds_left()
    {
        Assert.NotNull(InterstitialAdController.InterstitialControllerStatic);
        // Of a minute, 30.5 seconds are gone and 29.5 are left, which gives a freeze of 29 or 30
        // whole seconds.
        LastInterstitialSecondsAgo(30.5);
        MonsterReachesThePlayer();
        Assert.True(StepUntil(() => Monster.ImmunityFromCatching > 0, 6f));
        Assert.InRange(Monster.ImmunityFromCatching, 29, 30);
        Assert.False(Hub.CatchedAdsPanel!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Hub.IsHunting);
        Assert.Equal(0f, Monster.Agent!.speed);
        Assert.True(PlayerHasControl);
        Assert.False(Second.IsStandingUpAfterCatch);
        // Just longer than the longest freeze accepted above, so speed and animation must be back.
        StepSeconds(31f);
        Assert.Equal(Monster.walkSpeed, Monster.Agent.speed);
        Assert.Equal(1f, Monster.GetComponent<Animator>()!.speed);
    }

    [Fact]
    public void A_catch_sixty_seconds_after_an_interstitial_lets_the_player_go_and_the_monster_walks_on_at_once()
    {
        // More than a minute has passed, so no seconds are left to freeze for, yet the panel does
        // not open either; the monster has to get its walking speed back without a freeze ending.
        LastInterstitialSecondsAgo(60.5);
        MonsterReachesThePlayer();
        Assert.True(StepUntil(() => LogContains("Угол: "), 2f));
        // The escape: no panel, no freeze, the monster walks on instead of standing at speed 0
        // and does not grab the player again at once.
        Assert.True(StepUntil(() => !Monster.IsChasing && Monster.Agent!.speed > 0f, 6f));
        Assert.Equal(0, Monster.ImmunityFromCatching);
        Assert.False(Hub.CatchedAdsPanel!.activeSelf);
        Assert.Null(Monster.LastFreezeEffect);
        Assert.Equal(1f, Monster.GetComponent<Animator>()!.speed);
        Assert.False(Second.IsStandingUpAfterCatch);
        Assert.True(PlayerHasControl);
        Step();
        // The player still stands within its view, so one more step shows that it does not start
        // over at once.
        Assert.False(Monster.IsChasing);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_an_ad_available_the_panel_decides_a_watched_ad_freezes_the_monster_sixty_seconds(bool watched)
    {
        // Ten minutes are long enough for the panel to be offered.
        LastInterstitialSecondsAgo(600);
        var panel = Hub.CatchedAdsPanel!.AddComponent<AdPanelAnswer>();
        MonsterReachesThePlayer();
        Assert.True(StepUntil(() => Hub.CatchedAdsPanel.activeSelf, 6f));
        Assert.Equal(0f, Time.timeScale);
        // The game stands at time scale zero, so the panel may only close through an answer, not
        // by waiting.
        Step(120);
        Assert.True(Hub.CatchedAdsPanel.activeSelf);
        panel.Answer(watched);
        Step(2);
        Assert.Equal(1f, Time.timeScale);
        if (watched)
        {
            // Counted in whole seconds; one may already have gone by in the two steps.
            Assert.InRange(Monster.ImmunityFromCatching, LightCatcher.FreezeSecondsAfterAd - 1, LightCatcher.FreezeSecondsAfterAd);
            Assert.NotNull(Monster.LastFreezeEffect);
            Assert.True(PlayerHasControl);
            Assert.False(Second.IsStandingUpAfterCatch);
        }
        else
        {
            Assert.True(StepUntil(() => Second.IsStandingUpAfterCatch, 2f));
            Assert.True(StepUntil(() => PlayerHasControl, 12f));
        }
        // Holds for both answers: the escape and the finished catch each end the hunt.
        Assert.False(Hub.IsHunting);
    }
}
