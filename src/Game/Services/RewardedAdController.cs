using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The rewarded ad controller: one instance for the whole run, published class-wide like the
/// interstitial controller. A rewarded ad watched to the end lets the player escape a catch: the
/// catch advertisement panel closes with its watched flag set. Its reports go through the
/// interstitial controller's client with the same user identifier (ad kind 1, paths under /d1/).
/// </summary>
public sealed class RewardedAdController : Component
{
    public const string RequestedPath = "/d1/requested/v1", FilledPath = "/d1/filled/v1", ShownPath = "/d1/shown/v1";

    /// <summary>The rewarded ad unit of the ads network (configuration).</summary>
    public string rewardedAdUnitId = "quiet-halls-rewarded";

    private static RewardedAdController? _published;
    public static RewardedAdController? RewardedControllerStatic => _published;

    private IRewardedAdLoader? rewardedAdLoader;
    private IRewardedAd? rewardedAd;
    private bool isRewardedAdInLoading;
    private int howManyTimesRewardedSuccessShown;
    private int howManyTimesToShowRewarded = 2;
    private int howManyTimesRewardedFailedToLoad = 5;

    static RewardedAdController() => GameStatics.OnReset(() => _published = null);

    public IRewardedAd? RewardedAd => rewardedAd;
    public bool IsRewardedAdInLoading => isRewardedAdInLoading;
    public int HowManyTimesRewardedSuccessShown => howManyTimesRewardedSuccessShown;
    public int HowManyTimesToShowRewarded => howManyTimesToShowRewarded;
    public int HowManyTimesRewardedFailedToLoad => howManyTimesRewardedFailedToLoad;

    /// <summary>Whether the catch advertisement panel should take the interstitial path: the
    /// rewarded path has paid out its share, or has failed to load more than twice.</summary>
    public bool ShouldUseInterstitialForCatch =>
        howManyTimesRewardedSuccessShown >= howManyTimesToShowRewarded || howManyTimesRewardedFailedToLoad > 2;

    protected override void OnCreate() => RunWideInstance.Claim(this, ref _published);

    public void SetupLoader()
    {
        rewardedAdLoader = GameServices.Ads.CreateRewardedLoader();
        rewardedAdLoader.AdLoaded += OnRewardedLoaded;
        rewardedAdLoader.AdFailedToLoad += OnRewardedFailedToLoad;
    }

    public int RequestRewardedSoft()
    {
        if (rewardedAd != null) return 1;
        Log.Info("Rewarded is not ready yet");
        if (!isRewardedAdInLoading)
        {
            Log.Info("Rewarded is loading...");
            RequestRewarded();
        }
        return 0;
    }

    public void RequestRewarded()
    {
        isRewardedAdInLoading = true;
        Report(RequestedPath, null);
        // The loader is set up at the first request; nothing else would ever set it up.
        if (rewardedAdLoader == null) SetupLoader();
        rewardedAdLoader!.LoadAd(new AdRequestConfiguration(rewardedAdUnitId));
        Log.Info("Rewarded is requested");
    }

    public int ShowRewarded()
    {
        if (rewardedAd != null)
        {
            rewardedAd.Show();
            return 1;
        }
        RequestRewardedSoft();
        return 0;
    }

    private void OnRewardedLoaded(IRewardedAd ad)
    {
        rewardedAd = ad;
        ad.Clicked += () => Log.Info("Rewarded clicked");
        ad.Shown += () => Log.Info("Rewarded shown");
        ad.FailedToShow += message => { Log.Info("Rewarded failed to show: " + message); Forget(ad); };
        ad.Impression += data => Report(ShownPath, data);
        ad.Dismissed += () => { Log.Info("Rewarded dismissed"); Forget(ad); };
        ad.Rewarded += _ =>
        {
            howManyTimesRewardedSuccessShown++;
            TurnOffCatchedPanelOnSuccessReward();
        };
        isRewardedAdInLoading = false;
        Report(FilledPath, null);
    }

    private void OnRewardedFailedToLoad(string message)
    {
        isRewardedAdInLoading = false;
        howManyTimesRewardedFailedToLoad++;
        Log.Info("Rewarded failed to load: " + message);
    }

    private void Forget(IRewardedAd ad)
    {
        ad.Destroy();
        if (rewardedAd == ad) rewardedAd = null;
    }

    /// <summary>Closes the catch advertisement panel as watched, so the catcher lets the player go.</summary>
    public void TurnOffCatchedPanelOnSuccessReward()
    {
        var hub = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        var panel = hub?.CatchedAdsPanel;
        if (panel == null) { Log.Warning("No catch advertisement panel to close after the reward"); return; }
        var catched = panel.GetComponent<Catched_adsPanel>();
        if (catched != null) catched.DidWatchTheAds = 1;
        panel.SetActive(false);
    }

    private void Report(string path, string? data)
    {
        var reporter = InterstitialAdController.InterstitialControllerStatic;
        var server = ReportClient.ServerAddress();
        if (!Alive(reporter) || server == null) return;
        _ = reporter!.SendHttpRequestV2(ReportClient.AdReportUrl(server, path, reporter.UserId, 1, data));
    }
}
