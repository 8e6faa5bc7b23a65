using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The panel a catcher opens in the phone build when it catches the player: watch an ad to slip
/// away. <see cref="DidWatchTheAds"/> says how it ended (1 the player may escape, 0 the catch runs
/// its course); it is 0 each time the panel opens, and the catcher reads it once the panel is closed.
/// </summary>
public sealed class Catched_adsPanel : Component
{
    /// <summary>The interval between two interstitials, counted from the last impression.</summary>
    public const int SecondsBetweenInterstitials = 61;

    private int didWatchTheAds;
    private GlobalManager? _globalManager;
    private LoadingAdsPanel? _loadingAdsPanel;

    public int DidWatchTheAds { get => didWatchTheAds; set => didWatchTheAds = value; }

    protected override void OnEnable()
    {
        didWatchTheAds = 0;
    }

    protected override void OnStart()
    {
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        _loadingAdsPanel = _globalManager?.LoadingAdsPanel;
    }

    /// <summary>The watch-ad button.</summary>
    public void playAds()
    {
        _globalManager ??= SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        _loadingAdsPanel ??= _globalManager?.LoadingAdsPanel;
        var interstitial = InterstitialAdController.InterstitialControllerStatic;
        if (_globalManager is { IsAdTurnOn: true } && interstitial != null && interstitial.IsAdAvailableToShow(SecondsBetweenInterstitials))
        {
            if (interstitial.Interstitial != null)
            {
                interstitial.extraDataForAdsStatisticsShown = "Old_interstitial_Catched_adsPanel";
                interstitial.ShowInterstitial();
            }
            else
            {
                var rewarded = RewardedAdController.RewardedControllerStatic;
                if (rewarded?.RewardedAd != null)
                {
                    // The reward closes the panel.
                    rewarded.ShowRewarded();
                    return;
                }
                if (Alive(_loadingAdsPanel))
                {
                    _loadingAdsPanel!.LoadAndShowInterstitial(LoadingAdsPanel.WhichScriptIsCalling.Catched_adsPanel, 0, null, null);
                    return;
                }
                Log.Warning("No loading panel to wait for an ad; the player goes free");
            }
        }
        didWatchTheAds = 1;
        sceneObject.SetActive(false);
    }
}
