/*
 * Checks the interstitial controller against the simulated ad network, the stored preferences and
 * the reports it sends. A test first sets the preferences, device values or ad settings, then
 * calls MakeControllers, because the controller reads the age, builds the identifier and starts
 * its first load while starting. Loading then needs engine steps, so tests wait on Interstitial or
 * IsInterstitialAdInLoading before judging the outcome. Results are read from the controller, the
 * static Ads state and the requests returned by Sent. Times and identifiers can be compared
 * exactly because the clock is the settable Now.
 */
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Services;

public sealed class AdControllerTests : ServicesFixture
{
    /// <summary>
    /// With null the last impression stays at DateTime.MinValue, so the interval has long passed.
    /// Against a minimum of 61 seconds, 60 elapsed is too few and exactly 61 is enough: the bound
    /// is inclusive.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(60.0, false)]
    [InlineData(61.0, true)]
    public void The_minimum_interval_counts_from_the_last_impression(double? secondsSinceImpression, bool available)
    {
        var ads = MakeControllers();
        if (secondsSinceImpression is { } s) ads.LastDateTimeInterstitialAdShown = Now.AddSeconds(-s);
        Assert.Equal(available, ads.IsAdAvailableToShow(61));
    }

    /// <summary>
    /// Thirteen is the first unrestricted age. With nothing stored the age reads as 0, which is
    /// below 13, so an unknown player is treated as restricted.
    /// </summary>
    [Theory]
    [InlineData(12, true)]
    [InlineData(13, false)]
    [InlineData(null, true)]
    public void The_stored_age_decides_the_age_restricted_flag(int? age, bool restricted)
    {
        if (age is { } a) Prefs.SetInt(InterstitialAdController.AgeKey, a);
        MakeControllers();
        Assert.Equal(restricted, Ads.AgeRestrictedUser);
        Assert.True(LogContains("Возраст: " + (age ?? 0)));
    }

    [Fact]
    public void An_age_given_during_the_run_counts_at_the_next_request()
    {
        var ads = MakeControllers();
        Assert.True(Ads.AgeRestrictedUser);
        // The controller started with no stored age. RequestInterstitial reads the preference
        // again, so 30 takes effect without a new controller.
        Prefs.SetInt(InterstitialAdController.AgeKey, 30);
        ads.RequestInterstitial();
        Assert.False(Ads.AgeRestrictedUser);
        Assert.Equal(30, ads.AgeOfPlayer);
    }

    [Fact]
    public void The_user_identifier_is_made_once_stored_and_kept_by_later_instances()
    {
        var first = MakeControllers();
        Assert.Equal("V_1|D2|Test Tablet|English|2026/12/24 20:30:05", first.UserId);
        Assert.Equal(first.UserId, Prefs.GetString(InterstitialAdController.UserIdKey, ""));
        // Moving the clock makes a rebuilt identifier differ in its date, so the equality below
        // proves that the second instance read the stored one.
        Now = Now.AddDays(3);
        var second = Make("Services2").AddComponent<InterstitialAdController>();
        Step();
        // The later instance removes its own scene object and leaves the static reference on the
        // first.
        Assert.True(second.sceneObject.isGone);
        Assert.Same(first, InterstitialAdController.InterstitialControllerStatic);
        Assert.Equal("V_1|D2|Test Tablet|English|2026/12/24 20:30:05", second.UserId);
    }

    [Fact]
    public void A_failing_identifier_falls_back_to_the_time_and_the_controller_is_still_published()
    {
        InterstitialAdController.DeviceModel = () => throw new IOException("no model name");
        var ads = MakeControllers();
        Assert.Same(ads, InterstitialAdController.InterstitialControllerStatic);
        Assert.Equal("2026/12/24 20:30:05", ads.UserId);
        // The fallback is not stored, so a later start does not find a bare time as its
        // identifier.
        Assert.False(Prefs.HasKey(InterstitialAdController.UserIdKey));
        StepUntil(() => ads.Interstitial != null);
    }

    [Fact]
    public void Request_fill_and_impression_are_reported_with_escaped_values_and_the_place_of_the_ad()
    {
        // Unescaped, the & and = would split the UserId value into extra query keys, and the exact
        // key list below would fail.
        AppInfo.deviceModel = "Box & Co=1";
        var ads = MakeControllers();
        StepUntil(() => ads.Interstitial != null);
        ads.extraDataForAdsStatisticsShown = "InteractiveHelpUseableObject";
        Assert.Equal(1, ads.ShowInterstitial());
        Step();
        Assert.Equal(Now, ads.LastDateTimeInterstitialAdShown);
        Assert.False(ads.IsAdAvailableToShow(61));
        WatchAndClose();
        Assert.Null(ads.Interstitial);

        // Each report travels on its own, so they may arrive in any order.
        var sent = Sent().Select(r => r.Url).ToList();
        Assert.Equal(new[] { "/d2/filled/v1", "/d2/requested/v1", "/d2/shown/v1" }, sent.Select(u => new Uri(u).AbsolutePath).Order());
        // Single also fails if one impression is reported twice.
        var shown = Query(sent.Single(u => u.Contains("/d2/shown/")));
        Assert.Equal(new[] { "UserId", "TypeOfAd", "Data" }, shown.Keys);
        Assert.Equal("V_1|D2|Box & Co=1|English|2026/12/24 20:30:05", shown["UserId"]);
        Assert.Equal("0", shown["TypeOfAd"]);
        Assert.EndsWith("DopInteractiveHelpUseableObjectDop2" + SceneManager.activeSceneName + "Dop3" + AppInfo.version + "Dop4", shown["Data"]);
        Assert.StartsWith("{\"network\":", shown["Data"]);
    }

    [Fact]
    public void Without_a_reporting_server_nothing_is_sent()
    {
        Prefs.DeleteKey(ReportClient.ServerKey);
        var ads = MakeControllers();
        // Waiting for the fill gives both the request and the fill their chance to be reported.
        StepUntil(() => ads.Interstitial != null);
        Assert.Empty(Sent());
    }

    [Fact]
    public void No_fill_returns_to_none_without_a_retry_and_the_next_soft_request_loads_again()
    {
        Ads.Settings = Ads.Settings with { FillRate = 0f };
        var ads = MakeControllers();
        StepUntil(() => !ads.IsInterstitialAdInLoading);
        // The extra second leaves room for an automatic retry to show up in LoadsRequested.
        StepSeconds(1f);
        Assert.Null(ads.Interstitial);
        Assert.Equal(1, Ads.LoadsRequested);
        // With no ad held, the call returns 0 and itself starts the second load.
        Assert.Equal(0, ads.ShowInterstitial());
        Assert.True(ads.IsInterstitialAdInLoading);
        Assert.Equal(2, Ads.LoadsRequested);
        Assert.Equal(new[] { "/d2/requested/v1", "/d2/requested/v1" }, SentPaths());
    }

    [Fact]
    public void A_failed_show_forgets_the_ad_and_starts_no_new_load()
    {
        var ads = MakeControllers();
        StepUntil(() => ads.Interstitial != null);
        // Raised only after the fill, so the load succeeds and just the show fails.
        Ads.Settings = Ads.Settings with { ShowFailRate = 1f };
        // A return of 1 means a held ad was handed over for showing, not that it appeared. The
        // failed show leaves the impression time untouched, so it does not start the minimum
        // interval.
        Assert.Equal(1, ads.ShowInterstitial());
        Assert.Null(ads.Interstitial);
        Assert.Null(Ads.Screen);
        Assert.False(ads.IsInterstitialAdInLoading);
        Assert.Equal(DateTime.MinValue, ads.LastDateTimeInterstitialAdShown);
    }

    [Fact]
    public void The_desktop_build_without_the_ads_setting_asks_the_network_for_nothing()
    {
        LaunchOptions.Current = new LaunchOptions();
        var hub = MakeHub();
        MakeControllers();
        StepSeconds(0.5f);
        Assert.False(hub.IsAdTurnOn);
        Assert.Equal(0, Ads.LoadsRequested);
        Assert.Empty(Sent());
    }

    /// <summary>
    /// With nothing stored the build decides. A stored value overrides it both ways: 1 turns ads on
    /// for the desktop, 0 turns them off on the phone.
    /// </summary>
    [Theory]
    [InlineData(true, null, true)]
    [InlineData(false, null, false)]
    [InlineData(false, 1, true)]
    [InlineData(true, 0, false)]
    public void Ads_are_on_in_the_phone_build_and_on_the_desktop_only_when_a_setting_asks(bool mobile, int? stored, bool on)
    {
        LaunchOptions.Current = new LaunchOptions();
        if (stored is { } s) Prefs.SetInt(GameServices.AdsOnKey, s);
        Assert.Equal(on, GameServices.AdsWanted(mobile));
    }
}
