using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Services;

public sealed class StandInTests : ServicesFixture
{
    [Fact]
    public void The_command_line_wins_over_the_stored_ad_settings_and_wild_values_are_kept_in_range()
    {
        // Each value takes a different route: the option's 0.75 beats the stored 0.25, a latency
        // of 500 is cut to 60, and NaN, which no comparison would catch, becomes 0.
        Prefs.SetFloat(StandInAdSettings.FillRateKey, 0.25f);
        Prefs.SetFloat(StandInAdSettings.LatencyKey, 500f);
        Prefs.SetFloat(StandInAdSettings.ShowFailRateKey, float.NaN);
        LaunchOptions.Current = new LaunchOptions { GameOptions = new Dictionary<string, string> { ["--ad-fill"] = "0.75" } };
        var s = StandInAdSettings.FromLaunch();
        Assert.Equal(0.75f, s.FillRate);
        Assert.Equal(60f, s.LoadLatency);
        Assert.Equal(0f, s.ShowFailRate);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080/", "http://127.0.0.1:5080")]
    [InlineData(" https://reports.example.org ", "https://reports.example.org")]
    [InlineData("file:///etc/hosts", null)]
    [InlineData("not an address", null)]
    [InlineData("", null)]
    public void Only_web_addresses_are_taken_as_the_reporting_server(string stored, string? used)
    {
        // Surrounding spaces and a trailing slash are removed. Another scheme, plain text or an
        // empty value gives null, meaning no server.
        Prefs.SetString(ReportClient.ServerKey, stored);
        Assert.Equal(used, ReportClient.ServerAddress());
    }

    [Fact]
    public void An_interstitial_closes_only_after_its_countdown_and_gives_the_time_scale_back()
    {
        var ads = MakeControllers();
        StepUntil(() => ads.Interstitial != null);
        // A scale other than 1 is used, so that restoring a fixed 1 in place of the earlier value
        // would fail.
        Time.timeScale = 0.5f;
        ads.ShowInterstitial();
        Step();
        var screen = Screen;
        Assert.Equal(0f, Time.timeScale);
        Assert.False(screen.CanClose);
        // Both ways out, the close call and Escape, are tried during the countdown and must leave
        // the screen and its ad in place.
        screen.Close();
        Engine.Module<InputSystem>().Scripted.Press(Key.Escape);
        Step();
        Assert.False(screen.isDestroyed);
        Assert.NotNull(ads.Interstitial);
        StepUntil(() => screen.CanClose);
        screen.Close();
        Step();
        Assert.True(screen.isDestroyed);
        Assert.Null(ads.Interstitial);
        Assert.Equal(0.5f, Time.timeScale);
    }

    [Fact]
    public void A_second_ad_cannot_cover_one_already_on_screen()
    {
        var ads = MakeControllers();
        Rewarded.RequestRewarded();
        StepUntil(() => ads.Interstitial != null && Rewarded.RewardedAd != null);
        ads.ShowInterstitial();
        Step();
        var first = Screen;
        // The refused ad is used up: the first screen stays, and RewardedAd is cleared, so another
        // must be requested.
        Rewarded.ShowRewarded();
        Assert.Same(first, Ads.Screen);
        Assert.Null(Rewarded.RewardedAd);
        Assert.True(LogContains("Rewarded failed to show: Another ad is on screen"));
    }
}
