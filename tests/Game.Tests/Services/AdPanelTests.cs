/*
 * Checks how the catch panel and the loading panel lead from a button press to a shown
 * interstitial. playAds frees the player at once when ads are off or an ad is already held;
 * otherwise it opens the loading panel and leaves the catch panel up. Each
 * ShowInterstitialFromLoadingAdsPanel call is one try, and the panel closes when a try shows an ad
 * or AdsDidNotFind gives up. Setup has to run first in each test, since it fills the fields that
 * the tests and Dots use.
 */
using QuietHalls.Platform;
using QuietHalls.Platform.UI;
using Xunit;

namespace QuietHalls.Game.Tests.Services;

public sealed class AdPanelTests : ServicesFixture
{
    private GlobalManager _hub = null!;
    private SceneObject _panel = null!;
    private Catched_adsPanel _catched = null!;
    private LoadingAdsPanel _loading = null!;

    /// <summary>
    /// The fill rate is set before MakeControllers because the first load starts there. A fill of 0
    /// leaves the controller without an ad, which is how tests reach the loading panel.
    /// </summary>
    private InterstitialAdController Setup(bool adsOn = true, float fill = 1f)
    {
        Ads.Settings = Ads.Settings with { FillRate = fill };
        // The table gives the loading word of row 233.
        Make("Language").AddComponent<LanguageSetting>();
        _hub = MakeHub(h => h.IsAdTurnOn = adsOn);
        (_panel, _catched, _loading) = MakePanels(_hub);
        var ads = MakeControllers();
        Step();
        return ads;
    }

    private string Dots => _loading.LoadingText!.text;

    /// <summary>
    /// These values lie just below and just above the accepted kinds, 0 to 2.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_kind_outside_the_three_leaves_the_loading_panel_closed(int kind)
    {
        Setup();
        Assert.False(_loading.LoadAndShowInterstitial(kind, 0, null, null));
        Assert.False(_loading.sceneObject.activeSelf);
    }

    [Fact]
    public void The_dots_grow_to_three_behind_the_loading_word_and_start_again()
    {
        // Without fill no try can close the panel, so the dots keep running.
        Setup(fill: 0f);
        var word = LanguageSetting.GETRowData(LoadingAdsPanel.LoadingRow, null);
        _loading.LoadAndShowInterstitial(LoadingAdsPanel.WhichScriptIsCalling.InteractiveOpenDoor4Extra, 5, null, null);
        Assert.Equal(word + ".", Dots);
        var seen = new List<string>();
        // Opening the panel already wrote one dot, so the four tries give two, three, one and two.
        for (var i = 0; i < 4; i++) { _loading.ShowInterstitialFromLoadingAdsPanel(); seen.Add(Dots); }
        Assert.Equal(new[] { word + "..", word + "...", word + ".", word + ".." }, seen);
    }

    [Fact]
    public void With_ads_off_the_watch_button_lets_the_player_go_at_once()
    {
        Setup(adsOn: false);
        _panel.SetActive(true);
        Step();
        _catched.playAds();
        Assert.Equal(1, _catched.DidWatchTheAds);
        Assert.False(_panel.activeSelf);
        Assert.Null(Ads.Screen);
    }

    [Fact]
    public void Reopening_the_catch_panel_clears_the_watched_flag()
    {
        Setup(adsOn: false);
        _panel.SetActive(true);
        _catched.playAds();
        // playAds had deactivated the panel, so this is a real change from inactive to active, and
        // that change clears the flag.
        _panel.SetActive(true);
        Assert.Equal(0, _catched.DidWatchTheAds);
    }

    [Fact]
    public void A_loaded_interstitial_is_shown_from_the_catch_panel_and_the_player_goes_free()
    {
        var ads = Setup();
        // Without a held ad, playAds would take the route through the loading panel instead.
        StepUntil(() => ads.Interstitial != null);
        _panel.SetActive(true);
        Step();
        _catched.playAds();
        Assert.Equal(1, _catched.DidWatchTheAds);
        Assert.False(_panel.activeSelf);
        Step();
        // The prefix marks an ad shown directly from the catch panel; one shown through the
        // loading panel carries the plain name.
        Assert.Equal("Old_interstitial_Catched_adsPanel", ads.extraDataForAdsStatisticsShown);
        Assert.NotNull(Ads.Screen);
    }

    [Fact]
    public void Without_a_loaded_ad_the_loading_panel_waits_and_closes_the_catch_panel_once_the_ad_was_shown()
    {
        var ads = Setup(fill: 0f);
        // The first load must end empty before the button is pressed, so that no ad is held.
        StepUntil(() => !ads.IsInterstitialAdInLoading);
        _panel.SetActive(true);
        Step();
        Time.timeScale = 0f;
        _catched.playAds();
        Assert.True(_loading.sceneObject.activeSelf);
        Assert.True(_panel.activeSelf);
        // Still no fill: each try leaves both panels up.
        _loading.ShowInterstitialFromLoadingAdsPanel();
        Assert.True(_loading.sceneObject.activeSelf);
        Ads.Settings = Ads.Settings with { FillRate = 1f };
        // The new fill rate helps only a later load, which needs engine steps, so several tries
        // may pass before one finds the ad.
        StepUntil(() => { _loading.ShowInterstitialFromLoadingAdsPanel(); return !_loading.sceneObject.activeSelf; });
        Assert.Equal(1, _catched.DidWatchTheAds);
        Assert.False(_panel.activeSelf);
        Assert.Equal("Catched_adsPanel", ads.extraDataForAdsStatisticsShown);
    }

    /// <summary>
    /// Both help kinds set the time scale back to 1 on giving up, while the catch kind leaves it at
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(LoadingAdsPanel.WhichScriptIsCalling.InteractiveHelpUseableObject, 1f)]
    [InlineData(LoadingAdsPanel.WhichScriptIsCalling.InteractiveOpenDoor4Extra, 1f)]
    [InlineData(LoadingAdsPanel.WhichScriptIsCalling.Catched_adsPanel, 0f)]
    public void Giving_up_lets_time_run_again_only_after_a_help_request(LoadingAdsPanel.WhichScriptIsCalling kind, float timeScaleAfter)
    {
        Setup(fill: 0f);
        Time.timeScale = 0f;
        _loading.LoadAndShowInterstitial(kind, 7, null, null);
        // Opening the panel keeps time stopped, so a later 1 can only come from AdsDidNotFind.
        Assert.Equal(0f, Time.timeScale);
        _loading.AdsDidNotFind();
        Assert.False(_loading.sceneObject.activeSelf);
        Assert.Equal(timeScaleAfter, Time.timeScale);
    }

    [Fact]
    public void A_help_ad_shown_through_the_panel_fires_the_objects_help_event_and_reports_its_place()
    {
        var ads = Setup(fill: 0f);
        // The empty first load is over before the rate is raised, so the ad shown comes from a
        // load made for the panel.
        StepUntil(() => !ads.IsInterstitialAdInLoading);
        var helped = 0;
        var useable = Make("Radiator").AddComponent<UseableObject>();
        useable.callVoidOnHelp.AddListener(() => helped++);
        Ads.Settings = Ads.Settings with { FillRate = 1f };
        _loading.LoadAndShowInterstitial(LoadingAdsPanel.WhichScriptIsCalling.InteractiveHelpUseableObject, 52, useable, null);
        // The test does not stop time itself; opening the panel for a help request does.
        Assert.Equal(0f, Time.timeScale);
        StepUntil(() => { _loading.ShowInterstitialFromLoadingAdsPanel(); return !_loading.sceneObject.activeSelf; });
        // Exactly one, although several tries may have run: only the try that shows the ad fires
        // the event.
        Assert.Equal(1, helped);
        Step();
        WatchAndClose();
        var shown = Sent().Single(r => r.Url.Contains("/d2/shown/v1"));
        var data = Query(shown.Url)["Data"];
        // The name of the calling kind travels as the ad's place, between the Dop and Dop2 marks.
        Assert.Contains("DopInteractiveHelpUseableObjectDop2", data);
    }
}
