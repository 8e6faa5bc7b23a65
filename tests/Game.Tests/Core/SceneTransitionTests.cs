/*
 * Runs scene switches through the SceneTransition overlay and checks how they behave with ads off,
 * ready, slow or never filled. Load prepares the options, ad settings and consent, opens the
 * services room and returns its transition; each test then asks for a switch and steps frames
 * until a condition holds. The static SceneTransition.instance changes with the scene, so tests
 * keep the old reference and use isDestroyed to see that its scene has gone. The last test covers
 * opening web links.
 */
using System.Diagnostics;
using QuietHalls.Game.Tests.Services;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using Xunit;

namespace QuietHalls.Game.Tests.Core;

/// <summary>The transition overlay of the services room, between real scenes, with the ads stand-in.</summary>
public sealed class SceneTransitionTests : ServicesFixture
{
    /// <summary>
    /// Everything the services read is set before the scene loads, so their start-up code sees it.
    /// By default each ad request is filled after 0.1 seconds; a fill of 0 means no ad ever
    /// arrives.
    /// </summary>
    private SceneTransition Load(bool adsOn, float latency = 0.1f, float fill = 1f)
    {
        LaunchOptions.Current = new LaunchOptions { GameOptions = new Dictionary<string, string> { ["--ads"] = adsOn ? "on" : "off" } };
        Ads.Settings = Ads.Settings with { LoadLatency = latency, FillRate = fill };
        // Consent was given at an earlier start.
        Prefs.SetInt("GdprConsentStatus", 3);
        Engine.SceneSource = new YamlSceneSource(Platform.Data.Assets.Root);
        Assert.True(Engine.LoadSceneImmediately("ServicesTest"));
        Step(2);
        return SceneTransition.instance!;
    }

    private void StepUntilScene(string name, int maxFrames = 900) => StepUntil(() => SceneManager.activeSceneName == name, maxFrames);

    [Fact]
    public void Two_switches_in_a_row_load_only_the_first_scene()
    {
        Load(adsOn: false);
        SceneTransition.SwitchToScene("MainMenuScene");
        SceneTransition.SwitchToScene("Sandbox");
        StepUntilScene("MainMenuScene");
        // The extra second gives a queued second switch time to show itself, which a check right
        // on arrival would miss.
        StepSeconds(1f);
        Assert.Equal("MainMenuScene", SceneManager.activeSceneName);
    }

    [Fact]
    public void A_switch_asked_for_while_the_game_is_frozen_still_goes_through()
    {
        Load(adsOn: false);
        Time.timeScale = 0f;
        SceneTransition.SwitchToScene("MainMenuScene");
        StepUntilScene("MainMenuScene");
        // The switch has to finish with game time stopped and also leave time running in the new
        // scene.
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void With_an_interstitial_ready_the_first_try_shows_it_and_holds_the_old_scene_until_the_next()
    {
        var transition = Load(adsOn: true);
        var ads = InterstitialAdController.InterstitialControllerStatic!;
        // Waiting for the loaded ad first makes sure that the switch finds one ready on its first
        // try.
        StepUntil(() => ads.Interstitial != null);
        SceneTransition.SwitchToScene("ServicesTest");
        StepUntil(() => Ads.Screen != null);
        Assert.Equal("LoadingScene", ads.extraDataForAdsStatisticsShown);
        Assert.True(transition.DidInterstitialShown);
        // The ad pauses the game and with it the waiting loop: the old scene stays.
        StepSeconds(0.5f);
        Assert.False(transition.isDestroyed);
        Assert.False(transition.LoadingSceneOperation!.allowSceneActivation);
        WatchAndClose();
        // The room switches to itself here, so the scene name cannot show the change; a new
        // transition instance does.
        StepUntil(() => SceneTransition.instance != transition && SceneTransition.instance != null);
        Assert.True(transition.isDestroyed);
        // The new scene opens behind the dark overlay and clears it.
        Assert.False(SceneTransition.shouldPlayOpeningAnimation);
        var opening = SceneTransition.instance!.GetComponent<Animator>()!;
        StepUntil(() => opening.GetCurrentAnimatorStateInfo(0).IsName("Opening"), 30);
        // Single also fails if the ad was reported as shown twice.
        var shown = Query(Sent().Single(r => r.Url.Contains("/d2/shown/")).Url)["Data"];
        Assert.Contains("DopLoadingSceneDop2ServicesTestDop3", shown);
    }

    [Fact]
    public void An_interstitial_still_loading_is_asked_for_again_at_each_try_until_it_is_shown()
    {
        var transition = Load(adsOn: true, latency: 1.2f);
        var ads = InterstitialAdController.InterstitialControllerStatic!;
        Assert.True(ads.IsInterstitialAdInLoading);
        SceneTransition.SwitchToScene("ServicesTest");
        // 0.9 seconds is less than the 1.2 seconds the ad takes to load, so tries made so far must
        // find nothing to show.
        StepSeconds(0.9f);
        Assert.Null(Ads.Screen);
        Assert.True(LogContains("Interstitial is not ready yet"));
        // Each try asks softly; the load under way is not started twice.
        Assert.Equal(1, Ads.LoadsRequested);
        StepUntil(() => Ads.Screen != null);
        Assert.False(transition.isDestroyed);
        WatchAndClose();
        StepUntil(() => transition.isDestroyed);
    }

    [Fact]
    public void Without_fill_the_scene_goes_on_after_the_wait_instead_of_keeping_the_player_on_a_dark_screen()
    {
        var transition = Load(adsOn: true, fill: 0f);
        SceneTransition.SwitchToScene("ServicesTest");
        // At most 600 frames are allowed for the transition to give up waiting for an ad.
        StepUntil(() => transition.isDestroyed, 60 * 10);
        Assert.True(LogContains("No interstitial in time"));
        Assert.Null(Ads.Screen);
    }

    [Fact]
    public void Entering_the_main_menu_frees_the_cursor_to_the_window_and_plays_no_opening()
    {
        Load(adsOn: false);
        SceneTransition.SwitchToScene("MainMenuScene");
        StepUntilScene("MainMenuScene");
        Step(2);
        Assert.Equal(CursorLock.Confined, Cursor.lockState);
        // In the interstitial test this flag is false once the services room has opened. Here it
        // is still set and the animator rests in Idle, so the menu played no opening.
        Assert.True(SceneTransition.shouldPlayOpeningAnimation);
        Assert.True(SceneTransition.instance!.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    /// <summary>
    /// Keeps each start request and returns null, so the test can inspect a launch without running
    /// a process.
    /// </summary>
    private sealed class RecordingStarter : IProcessStarter
    {
        public readonly List<ProcessStartInfo> Started = new();
        public Process? Start(ProcessStartInfo info) { Started.Add(info); return null; }
    }

    [Fact]
    public void The_store_browser_falls_back_to_the_default_handler_here_and_refuses_links_that_are_not_web_links()
    {
        // The fallback is for systems without cmd.exe, so there is nothing to check on Windows.
        if (OperatingSystem.IsWindows()) return;
        var transition = Load(adsOn: false);
        var starter = new RecordingStarter();
        AppInfo.ProcessStarter = starter;
        transition.OpenUrlAtStoreBrowser("https://example.org/quiet halls?a=1&b=2");
        Assert.True(LogContains("cmd.exe is not available on this system"));
        var opened = Assert.Single(starter.Started);
        Assert.Equal(AppInfo.UrlHandler().FileName, opened.FileName);
        // The space is escaped to %20, and the whole address, with its &, arrives as one argument.
        Assert.Equal("https://example.org/quiet%20halls?a=1&b=2", opened.ArgumentList.Last());
        transition.OpenUrlAtStoreBrowser("file:///etc/passwd\" & calc");
        // Still one entry, so the file link did not reach the process starter.
        Assert.Single(starter.Started);
    }
}
