using System.Collections;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// The board of the services test room: buttons that reach every path of the ads, consent and
/// crash reporting by hand (show an interstitial, a rewarded ad, get caught and buy the way out
/// with an ad, ask for a hint behind an ad, the consent form, the age panel, a crash, a reported
/// failure, an analytics event, the next scene through the transition), and a status label
/// that is rewritten only when what it shows changes.
/// </summary>
public sealed class ServicesTestBoard : Component
{
    public const int RowEscaped = 578, RowCaught = 579, RowAds = 580, RowOn = 581, RowOff = 582, RowAdState = 583,
        RowLoaded = 584, RowLoading = 585, RowNone = 586, RowReports = 588;

    public TextLabel? statusLabel;
    public TextLabel? resultLabel;
    /// <summary>The object whose help is bought with an ad.</summary>
    public UseableObject? hintObject;
    public int hintRow = 587;
    public SceneObject? agePanel;
    public string nextScene = "ServicesTest";

    private GlobalManager? _hub;
    private (bool, int, int, bool) _shown = (false, -1, -1, false);
    private string _serverShown = "\0";

    protected override void OnStart()
    {
        _hub = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        Cursor.lockState = CursorLock.None;
        Cursor.visible = true;
        if (resultLabel != null) resultLabel.text = "";
        Refresh();
    }

    protected override void OnUpdate()
    {
        Refresh();
        // The number keys press the board's buttons in order (1 the interstitial ... 0 the next scene).
        if (Input.GetKeyDown(Key.Alpha1)) ShowInterstitial();
        else if (Input.GetKeyDown(Key.Alpha2)) ShowRewarded();
        else if (Input.GetKeyDown(Key.Alpha3)) GetCaught();
        else if (Input.GetKeyDown(Key.Alpha4)) AskForHint();
        else if (Input.GetKeyDown(Key.Alpha5)) AskForConsent();
        else if (Input.GetKeyDown(Key.Alpha6)) OpenAgePanel();
        else if (Input.GetKeyDown(Key.Alpha7)) Crash();
        else if (Input.GetKeyDown(Key.Alpha8)) ReportFailure();
        else if (Input.GetKeyDown(Key.Alpha9)) SendEvent();
        else if (Input.GetKeyDown(Key.Alpha0)) NextScene();
    }

    private static int State(object? loaded, bool loading) => loaded != null ? 0 : loading ? 1 : 2;

    private void Refresh()
    {
        if (statusLabel == null) return;
        var i = InterstitialAdController.InterstitialControllerStatic;
        var r = RewardedAdController.RewardedControllerStatic;
        var now = (_hub is { IsAdTurnOn: true }, State(i?.Interstitial, i?.IsInterstitialAdInLoading == true), State(r?.RewardedAd, r?.IsRewardedAdInLoading == true), Prefs.HasKey(ReportClient.ServerKey));
        if (now == _shown && (!now.Item4 || _serverShown == Prefs.GetString(ReportClient.ServerKey, ""))) return;
        _shown = now;
        _serverShown = Prefs.GetString(ReportClient.ServerKey, "");
        string Word(int state) => LanguageSetting.GETRowData(state == 0 ? RowLoaded : state == 1 ? RowLoading : RowNone, null);
        var server = ReportClient.ServerAddress() ?? LanguageSetting.GETRowData(RowNone, null);
        statusLabel.text = LanguageSetting.GETRowData(RowAds, new[] { LanguageSetting.GETRowData(now.Item1 ? RowOn : RowOff, null) })
            + "<br>" + LanguageSetting.GETRowData(RowAdState, new[] { Word(now.Item2), Word(now.Item3) })
            + "<br>" + LanguageSetting.GETRowData(RowReports, new[] { server });
    }

    private void Result(string text) { if (resultLabel != null) resultLabel.text = text; }

    // ---- the buttons -------------------------------------------------------------------------

    public void ShowInterstitial()
    {
        var ads = InterstitialAdController.InterstitialControllerStatic;
        if (ads == null) return;
        ads.extraDataForAdsStatisticsShown = "ServicesTestBoard";
        if (ads.ShowInterstitial() == 0) StartRoutine(ShowWhenLoaded(() => ads.Interstitial != null, () => ads.ShowInterstitial()));
    }

    public void ShowRewarded()
    {
        var ads = RewardedAdController.RewardedControllerStatic;
        if (ads == null) return;
        if (ads.ShowRewarded() == 0) StartRoutine(ShowWhenLoaded(() => ads.RewardedAd != null, () => ads.ShowRewarded()));
    }

    private static IEnumerator ShowWhenLoaded(Func<bool> loaded, Func<int> show)
    {
        yield return new WaitUntil(loaded);
        show();
    }

    /// <summary>What a catcher does in the phone build: freeze, offer the ad, wait for the panel.</summary>
    public void GetCaught()
    {
        var panel = _hub?.CatchedAdsPanel;
        if (panel == null) return;
        StopAllRoutines();
        StartRoutine(Catch(panel));
    }

    private IEnumerator Catch(SceneObject panel)
    {
        Result("");
        panel.SetActive(true);
        Time.timeScale = 0f;
        yield return new WaitWhile(() => panel.activeSelf);
        Time.timeScale = 1f;
        var watched = panel.GetComponent<Catched_adsPanel>()?.DidWatchTheAds == 1;
        Result(LanguageSetting.GETRowData(watched ? RowEscaped : RowCaught, null));
    }

    /// <summary>A hint behind an ad, as the dispatcher gives one for a useable object.</summary>
    public void AskForHint()
    {
        if (hintObject == null) return;
        Result("");
        var ads = InterstitialAdController.InterstitialControllerStatic;
        if (_hub is { IsAdTurnOn: true } && ads != null && ads.IsAdAvailableToShow(Catched_adsPanel.SecondsBetweenInterstitials))
        {
            if (ads.Interstitial == null && Alive(_hub.LoadingAdsPanel)
                && _hub.LoadingAdsPanel!.LoadAndShowInterstitial(LoadingAdsPanel.WhichScriptIsCalling.InteractiveHelpUseableObject, hintRow, hintObject, null))
                return;
            if (ads.Interstitial != null)
            {
                ads.extraDataForAdsStatisticsShown = "InteractiveHelpUseableObject";
                ads.ShowInterstitial();
            }
        }
        hintObject.CallVoidOnHelp.Invoke();
    }

    /// <summary>The hint itself: the useable object's help event calls this.</summary>
    public void ShowHint()
    {
        Result(LanguageSetting.GETRowData(hintRow, null));
        // The help ad froze the game; the hint gives the time back.
        Time.timeScale = 1f;
    }

    /// <summary>Forgets the consent given and asks again.</summary>
    public void AskForConsent()
    {
        Prefs.DeleteKey("GdprConsentStatus");
        Prefs.DeleteKey(StandInConsent.ChoiceKey);
        new SceneObject("ConsentForm").AddComponent<GdprConsentForm>();
    }

    public void OpenAgePanel() => agePanel?.SetActive(true);

    public void Crash() => CrashReportInit.CrashReportInitStatic?.CrashMeButton();
    public void ReportFailure() => CrashReportInit.CrashReportInitStatic?.CrashMeButtonCustom();
    public void SendEvent() => CrashReportInit.CrashReportInitStatic?.LogMeButton();
    public void NextScene() => SceneTransition.SwitchToScene(nextScene);
}
