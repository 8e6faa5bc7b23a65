using Xunit;

namespace QuietHalls.Game.Tests.Services;

public sealed class RewardedTests : ServicesFixture
{
    [Fact]
    public void A_request_before_anything_set_up_the_loader_loads_and_reports_under_d1()
    {
        MakeControllers();
        Assert.Equal(0, Rewarded.RequestRewardedSoft());
        StepUntil(() => Rewarded.RewardedAd != null);
        Assert.Contains("/d1/requested/v1", SentPaths());
        Assert.Contains("/d1/filled/v1", SentPaths());
        // Assert.All passes on an empty list, so the two path checks before it are what guarantee
        // that there are reports to look at.
        Assert.All(Sent().Where(r => r.Url.Contains("/d1/")), r => Assert.Equal("1", Query(r.Url)["TypeOfAd"]));
    }

    [Fact]
    public void Watching_to_the_end_pays_the_reward_and_closes_the_catch_panel_as_watched()
    {
        var hub = MakeHub();
        var (panel, catched, _) = MakePanels(hub);
        MakeControllers();
        Rewarded.RequestRewarded();
        StepUntil(() => Rewarded.RewardedAd != null);
        // The panel is opened and stepped once before the ad is shown, so its component is running
        // when the reward arrives.
        panel.SetActive(true);
        Step();
        Assert.Equal(1, Rewarded.ShowRewarded());
        Step();
        Assert.Equal(0f, Platform.Time.timeScale);
        // Steps until the ad may be closed and has paid its reward, then closes it. The reward,
        // the closed panel and the restored time scale are therefore checked after the close.
        WatchAndClose();
        Assert.Equal(1, Rewarded.HowManyTimesRewardedSuccessShown);
        Assert.Equal(1, catched.DidWatchTheAds);
        Assert.False(panel.activeSelf);
        Assert.Equal(1f, Platform.Time.timeScale);
        Assert.Contains("/d1/shown/v1", SentPaths());
    }

    [Fact]
    public void Closing_early_pays_nothing_and_leaves_the_catch_panel_open()
    {
        var hub = MakeHub();
        var (panel, catched, _) = MakePanels(hub);
        MakeControllers();
        Rewarded.RequestRewarded();
        StepUntil(() => Rewarded.RewardedAd != null);
        panel.SetActive(true);
        Rewarded.ShowRewarded();
        // Half a second of a two-second ad: the close ends the ad, but the reward has not been
        // earned yet.
        StepSeconds(0.5f);
        Screen.Close();
        Step();
        Assert.Null(Rewarded.RewardedAd);
        Assert.Equal(0, Rewarded.HowManyTimesRewardedSuccessShown);
        Assert.Equal(0, catched.DidWatchTheAds);
        Assert.True(panel.activeSelf);
    }

    [Fact]
    public void The_catch_takes_interstitials_while_more_than_two_rewarded_loads_have_failed()
    {
        MakeHub();
        MakeControllers();
        // Five failed loads at the start: above two, so the catch path uses interstitials.
        Assert.Equal(5, Rewarded.HowManyTimesRewardedFailedToLoad);
        Assert.True(Rewarded.ShouldUseInterstitialForCatch);
        // A fill rate of 0 makes the next load fail, which takes the count from 5 to 6. The wait
        // is on the loading flag because no ad will ever appear.
        Ads.Settings = Ads.Settings with { FillRate = 0f };
        Rewarded.RequestRewarded();
        StepUntil(() => !Rewarded.IsRewardedAdInLoading);
        Assert.Equal(6, Rewarded.HowManyTimesRewardedFailedToLoad);
    }
}
