using System.Collections;
using System.Globalization;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The interstitial ad controller and the ad reports. One lives for the whole run: the first
/// instance survives scene changes and is published class-wide; each later scene's instance
/// removes its own object. It makes the player's user identifier, loads an interstitial, shows
/// it on request, keeps the time of the last impression for the minimum interval, and reports
/// each request, fill and impression to the reporting server (none when no server is set).
/// </summary>
public sealed class InterstitialAdController : Component
{
    public const string UserIdKey = "UserId";
    public const string AgeKey = "ageOfPlayer";
    public const string RequestedPath = "/d2/requested/v1", FilledPath = "/d2/filled/v1", ShownPath = "/d2/shown/v1";

    /// <summary>The interstitial ad unit of the ads network (configuration).</summary>
    public string interstitialAdUnitId = "quiet-halls-interstitial";

    private static InterstitialAdController? _published;
    public static InterstitialAdController? InterstitialControllerStatic => _published;

    private IInterstitialAdLoader? interstitialAdLoader;
    private IInterstitialAd? interstitial;
    private bool isInterstitialAdInLoading;
    private int ageOfPlayer;
    private bool isGDPR_Accepted;
    private string _userId = "";
    private DateTime _lastDateTimeInterstitialAdShown = DateTime.MinValue;
    /// <summary>Where the next ad is shown from; it goes into the impression report.</summary>
    public string extraDataForAdsStatisticsShown = "";

    /// <summary>Where the device model comes from (tests make it fail).</summary>
    internal static Func<string> DeviceModel = static () => AppInfo.deviceModel;

    static InterstitialAdController() => GameStatics.OnReset(() =>
    {
        _published = null;
        DeviceModel = static () => AppInfo.deviceModel;
    });

    public IInterstitialAd? Interstitial => interstitial;
    public bool IsInterstitialAdInLoading => isInterstitialAdInLoading;
    public string UserId => _userId;
    public bool IsGdprAccepted => isGDPR_Accepted;
    public int AgeOfPlayer => ageOfPlayer;
    public DateTime LastDateTimeInterstitialAdShown { get => _lastDateTimeInterstitialAdShown; set => _lastDateTimeInterstitialAdShown = value; }

    private static ReportClient _httpClient => GameServices.Reports;

    protected override void OnCreate()
    {
        // A failure to compose the identifier falls back to its date-time part and goes on, so a
        // controller is still published and every caller finds one.
        MakeSureOfUserId();
        isGDPR_Accepted = true;
        Log.Info("Гружу рекламу");
        if (!RunWideInstance.Claim(this, ref _published)) return;
        // The pump gives the reports on their way a moment to arrive when the run ends.
        engine.Module<ServicesPump>();
        interstitialAdLoader = GameServices.Ads.CreateInterstitialLoader();
        interstitialAdLoader.AdLoaded += OnInterstitialLoaded;
        interstitialAdLoader.AdFailedToLoad += OnInterstitialFailedToLoad;
        // The desktop build without ads asks the network for nothing.
        if (GameServices.AdsWanted(GameCommandLine.Mobile || GlobalManager.isMobileVersionStatic)) RequestInterstitial();
    }

    private void MakeSureOfUserId()
    {
        if (Prefs.HasKey(UserIdKey))
        {
            _userId = Prefs.GetString(UserIdKey, "");
            if (_userId.Length > 0) return;
        }
        try
        {
            _userId = ComposeUserId(DeviceModel(), AppInfo.systemLanguage.ToString(), AppInfo.LocalTime);
            Prefs.SetString(UserIdKey, _userId);
        }
        catch (Exception e)
        {
            _userId = DateTimePart(AppInfo.LocalTime);
            Log.Error("Ошибка: " + e.Message);
        }
    }

    /// <summary>"V_1|D2|" + model + "|" + language + "|" + the local time as year/month/day hours:minutes:seconds.</summary>
    public static string ComposeUserId(string deviceModel, string language, DateTime localTime)
    {
        if (deviceModel == null) throw new InvalidOperationException("the device model is unknown");
        return "V_1|D2|" + deviceModel + "|" + language + "|" + DateTimePart(localTime);
    }

    public static string DateTimePart(DateTime localTime) =>
        localTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture).Replace("-", "/");

    // ---- the interval ------------------------------------------------------------------------

    /// <summary>True before any impression, else when that many seconds have passed since the last one.</summary>
    public bool IsAdAvailableToShow(int timeInSecondsSincePrevAdShown)
    {
        if (_lastDateTimeInterstitialAdShown == DateTime.MinValue) return true;
        return (AppInfo.LocalTime - _lastDateTimeInterstitialAdShown).TotalSeconds >= timeInSecondsSincePrevAdShown;
    }

    // ---- loading and showing -----------------------------------------------------------------

    public int RequestInterstitialSoft()
    {
        if (interstitial != null) return 1;
        Log.Info("Interstitial is not ready yet");
        if (!isInterstitialAdInLoading)
        {
            Log.Info("Interstitial is loading...");
            RequestInterstitial();
        }
        return 0;
    }

    public void RequestInterstitial()
    {
        try
        {
            // The age is read at every request, so an age given during the run counts at once.
            ageOfPlayer = Prefs.GetInt(AgeKey, 0);
            GameServices.Ads.SetAgeRestrictedUser(ageOfPlayer < 13);
            // A player who declined is not passed on as consenting.
            GameServices.Ads.SetUserConsent(!GameServices.Consent.ConsentDeclined);
            Log.Info("Возраст: " + ageOfPlayer.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception)
        {
            Log.Info("Ошибка в рекламе с возрастом");
        }
        isInterstitialAdInLoading = true;
        Report(RequestedPath, 0, null);
        interstitialAdLoader ??= MakeLoader();
        interstitialAdLoader.LoadAd(new AdRequestConfiguration(interstitialAdUnitId));
        Log.Info("Interstitial is requested");
    }

    private IInterstitialAdLoader MakeLoader()
    {
        var loader = GameServices.Ads.CreateInterstitialLoader();
        loader.AdLoaded += OnInterstitialLoaded;
        loader.AdFailedToLoad += OnInterstitialFailedToLoad;
        return loader;
    }

    public int ShowInterstitial()
    {
        Log.Info("Показываю рекламу");
        if (interstitial != null)
        {
            interstitial.Show();
            return 1;
        }
        RequestInterstitialSoft();
        return 0;
    }

    // ---- network events ----------------------------------------------------------------------

    private void OnInterstitialLoaded(IInterstitialAd ad)
    {
        interstitial = ad;
        ad.Clicked += () => Log.Info("Interstitial clicked");
        ad.Shown += () => Log.Info("Interstitial shown");
        ad.FailedToShow += message => { Log.Info("Interstitial failed to show: " + message); Forget(ad); };
        ad.Impression += data => OnImpression(data);
        ad.Dismissed += () => { Log.Info("Interstitial dismissed"); Forget(ad); };
        isInterstitialAdInLoading = false;
        Report(FilledPath, 0, null);
    }

    private void OnInterstitialFailedToLoad(string message)
    {
        isInterstitialAdInLoading = false;
        Log.Info("Interstitial failed to load: " + message);
    }

    private void OnImpression(string impressionData)
    {
        _lastDateTimeInterstitialAdShown = AppInfo.LocalTime;
        Report(ShownPath, 0, impressionData + "Dop" + extraDataForAdsStatisticsShown + "Dop2" + SceneManager.activeSceneName + "Dop3" + AppInfo.version + "Dop4");
    }

    private void Forget(IInterstitialAd ad)
    {
        ad.Destroy();
        if (interstitial == ad) interstitial = null;
    }

    // ---- reports -----------------------------------------------------------------------------

    /// <summary>Sends an ad report for this user, or nothing when no reporting server is set.</summary>
    internal Task Report(string path, int typeOfAd, string? data)
    {
        var server = ReportClient.ServerAddress();
        if (server == null) return Task.CompletedTask;
        return SendHttpRequestV2(ReportClient.AdReportUrl(server, path, _userId, typeOfAd, data));
    }

    /// <summary>Sends one report in the background; the caller never waits for it.</summary>
    public Task SendHttpRequestV2(string url) => _httpClient.SendGet(url);

    /// <summary>POSTs <paramref name="data"/> as JSON in a timed routine and logs the outcome.</summary>
    public void sendPostRequest(string url, string data) => StartRoutine(PostRoutine(url, data));

    private static IEnumerator PostRoutine(string url, string data)
    {
        var sending = _httpClient.PostJson(url, data);
        yield return new WaitUntil(() => sending.IsCompleted);
        var error = sending.IsCompletedSuccessfully ? sending.Result : sending.Exception?.InnerException?.Message ?? "cancelled";
        if (error == null) Log.Info("Request success sent! " + data);
        else Log.Error("Request error: " + error);
    }
}
