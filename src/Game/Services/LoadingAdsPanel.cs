using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// The overlay shown while a wanted ad is still loading: after a catch (instead of the ad the
/// catch advertisement panel offered) and before a help hint. It requests the ad, and each time
/// its events call <see cref="ShowInterstitialFromLoadingAdsPanel"/> tries to show it while a
/// row of dots grows behind the loading word; after the ad it completes what the caller wanted.
/// <see cref="AdsDidNotFind"/> gives up.
/// </summary>
public sealed class LoadingAdsPanel : Component
{
    public enum WhichScriptIsCalling { Catched_adsPanel = 0, InteractiveHelpUseableObject = 1, InteractiveOpenDoor4Extra = 2 }

    /// <summary>The loading word.</summary>
    public const int LoadingRow = 233;

    private Catched_adsPanel? _catched_adsPanel;
    private GlobalManager? _globalManager;
    private WhichScriptIsCalling _whichScriptDidLastCall;
    private TextLabel? _loadingText;
    private int _numberOfRow;
    private UseableObject? _useableObject;
    private Component? _openDoor4Extra;
    public int countOfPoints;
    public string startTextForPoints = "";

    public WhichScriptIsCalling WhichScriptDidLastCall => _whichScriptDidLastCall;
    public TextLabel? LoadingText => _loadingText;

    protected override void OnStart() => FindReferences();

    private void FindReferences()
    {
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        _catched_adsPanel = _globalManager?.CatchedAdsPanel?.GetComponent<Catched_adsPanel>();
        _loadingText = sceneObject.FindChild("LoadingText", includeInactive: true)?.GetComponent<TextLabel>();
    }

    /// <summary>Opens the panel for <paramref name="whichScriptIsCalling"/> and asks for the ad;
    /// false (and the panel stays closed) for a kind it does not know.</summary>
    public bool LoadAndShowInterstitial(WhichScriptIsCalling whichScriptIsCalling, int numberOfRow, UseableObject? useableObject, Component? openDoor4Extra)
    {
        if (_loadingText == null) FindReferences();
        if (_loadingText != null) LanguageSetting.ApplyFont(_loadingText, -1);
        startTextForPoints = LanguageSetting.GETRowData(LoadingRow, null);
        _whichScriptDidLastCall = whichScriptIsCalling;
        _numberOfRow = numberOfRow;
        _useableObject = useableObject;
        _openDoor4Extra = openDoor4Extra;
        countOfPoints = 3;
        switch (whichScriptIsCalling)
        {
            case WhichScriptIsCalling.Catched_adsPanel:
                if (UseInterstitialForCatch()) InterstitialAdController.InterstitialControllerStatic?.RequestInterstitialSoft();
                else RewardedAdController.RewardedControllerStatic?.RequestRewardedSoft();
                break;
            case WhichScriptIsCalling.InteractiveHelpUseableObject:
            case WhichScriptIsCalling.InteractiveOpenDoor4Extra:
                Time.timeScale = 0f;
                InterstitialAdController.InterstitialControllerStatic?.RequestInterstitialSoft();
                break;
            default:
                return false;
        }
        addPointsToText();
        sceneObject.SetActive(true);
        return true;
    }

    /// <summary>The dispatcher's form: the kind as its number.</summary>
    public bool LoadAndShowInterstitial(int whichScriptIsCalling, int numberOfRow, UseableObject? useableObject, Component? openDoor4Extra)
        => LoadAndShowInterstitial((WhichScriptIsCalling)whichScriptIsCalling, numberOfRow, useableObject, openDoor4Extra);

    private static bool UseInterstitialForCatch()
    {
        var rewarded = RewardedAdController.RewardedControllerStatic;
        return rewarded == null || rewarded.ShouldUseInterstitialForCatch;
    }

    /// <summary>Tries again to show the ad; the panel's events call this again and again while it is up.</summary>
    public void ShowInterstitialFromLoadingAdsPanel()
    {
        var interstitial = InterstitialAdController.InterstitialControllerStatic;
        switch (_whichScriptDidLastCall)
        {
            case WhichScriptIsCalling.InteractiveOpenDoor4Extra:
            case WhichScriptIsCalling.InteractiveHelpUseableObject:
            {
                if (interstitial != null) interstitial.extraDataForAdsStatisticsShown = _whichScriptDidLastCall.ToString();
                addPointsToText();
                if (interstitial == null || interstitial.ShowInterstitial() != 1) return;
                if (_whichScriptDidLastCall == WhichScriptIsCalling.InteractiveHelpUseableObject) _useableObject?.CallVoidOnHelp.Invoke();
                var dispatcher = _globalManager?.Interactive;
                if (dispatcher?.PromptHelp != null)
                {
                    LanguageSetting.SETRowData(dispatcher.PromptHelp, _numberOfRow, null);
                    interactive.RelayEvent(dispatcher.PromptHelp.sceneObject, second: true);
                }
                sceneObject.SetActive(false);
                return;
            }
            case WhichScriptIsCalling.Catched_adsPanel:
            {
                if (interstitial != null) interstitial.extraDataForAdsStatisticsShown = "Catched_adsPanel";
                addPointsToText();
                if (UseInterstitialForCatch())
                {
                    if (interstitial == null || interstitial.ShowInterstitial() != 1) return;
                    if (_catched_adsPanel != null)
                    {
                        _catched_adsPanel.DidWatchTheAds = 1;
                        _catched_adsPanel.sceneObject.SetActive(false);
                    }
                }
                else
                {
                    var rewarded = RewardedAdController.RewardedControllerStatic;
                    if (rewarded == null || rewarded.ShowRewarded() != 1) return;
                }
                sceneObject.SetActive(false);
                return;
            }
        }
    }

    /// <summary>Gives up: a help request lets time run again; after a catch the game stays frozen
    /// and the catch advertisement panel stays open for the player to choose again.</summary>
    public void AdsDidNotFind()
    {
        if (_whichScriptDidLastCall is WhichScriptIsCalling.InteractiveHelpUseableObject or WhichScriptIsCalling.InteractiveOpenDoor4Extra)
            Time.timeScale = 1f;
        sceneObject.SetActive(false);
    }

    /// <summary>One more dot behind the loading word: one, two, three, then one again.</summary>
    public void addPointsToText()
    {
        if (countOfPoints == 3)
        {
            countOfPoints = 0;
            if (_loadingText != null) _loadingText.text = startTextForPoints;
        }
        countOfPoints++;
        if (_loadingText != null) _loadingText.text += ".";
    }
}
