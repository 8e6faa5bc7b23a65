using System.Numerics;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Catchers;

/// <summary>The player's choice on the catch panel, as the advertisement service would end it:
/// the panel keeps whether an ad was watched and closes.</summary>
public sealed class AdPanelAnswer : Component
{
    public void Answer(bool watched)
    {
        GetComponent<Catched_adsPanel>()!.DidWatchTheAds = watched ? 1 : 0;
        sceneObject.SetActive(false);
    }
}

/// <summary>The guard's catch on the phone, with and without a watched advertisement.</summary>
public sealed class GuardMobileTests : CatchSceneFixture
{
    public GuardMobileTests() : base(mobile: true) { }

    private AdPanelAnswer Panel => Hub.CatchedAdsPanel!.GetComponent<AdPanelAnswer>() ?? Hub.CatchedAdsPanel.AddComponent<AdPanelAnswer>();

    /// <summary>The player with the screwdriver right in front of the guard.</summary>
    private void StandBeforeTheGuard()
    {
        TakeScrewdriver();
        PlaceCatcher(Guard, 0f, 10f, 0f);
        PlacePlayer(0f, 12.6f, 180f);
    }

    [Fact]
    public void The_panel_stops_the_game_and_a_watched_ad_frees_the_player_while_the_guard_stands_frozen()
    {
        Assert.True(Hub.IsMobileVersion);
        _ = Panel;
        StandBeforeTheGuard();
        Assert.True(StepUntil(() => Hub.CatchedAdsPanel!.activeSelf, 3f));
        Assert.Equal(0f, Time.timeScale);
        var where = PlayerPosition;
        // Game time stands still: a long wait changes nothing.
        Step(300);
        Assert.True(Hub.CatchedAdsPanel!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Panel.Answer(watched: true);
        Step(3);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Hub.IsHunting);
        Assert.True(Flat(PlayerPosition, where) < 0.2f);
        Assert.True(Inventory.IsHavingProhibitedItems);
        Assert.True(PlayerHasControl);
        // Frozen in his catching pose with a freeze effect over him, for seventy seconds.
        Assert.InRange(Guard.ImmunityFromCatching, Bot_CatchChildren.FreezeSecondsAfterAd - 1, Bot_CatchChildren.FreezeSecondsAfterAd);
        Assert.Equal(0f, Guard.Agent!.speed);
        Assert.Equal(0f, Guard.GetComponent<Animator>()!.speed);
        var effect = Guard.LastFreezeEffect!;
        Assert.True(effect.activeSelf);
        Assert.True(Vector3.Distance(effect.transform.position, Guard.transform.position) < 0.1f);
        StepSeconds(30f);
        Assert.False(Hub.IsHunting);
        Assert.False(Hub.CatchedAdsPanel.activeSelf);
        StepSeconds(41f);
        Assert.Equal(0, Guard.ImmunityFromCatching);
        Assert.Equal(1f, Guard.GetComponent<Animator>()!.speed);
        Assert.False(effect.activeSelf);
        Assert.Equal(1, Guard.CurrentIndexOfLastFreeze);
    }

    [Fact]
    public void A_declined_ad_lets_the_catch_run_its_course_and_control_comes_back()
    {
        _ = Panel;
        StandBeforeTheGuard();
        Assert.True(StepUntil(() => Hub.CatchedAdsPanel!.activeSelf, 3f));
        Panel.Answer(watched: false);
        Step();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(StepUntil(() => !Inventory.IsHavingProhibitedItems, 2f));
        Assert.True(Flat(PlayerPosition, ReturnPoint.transform.position) < 0.5f);
        Assert.True(Second.IsStandingUpAfterCatch);
        Assert.True(StepUntil(() => PlayerHasControl, 12f));
    }
}
