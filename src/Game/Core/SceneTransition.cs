using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// Switches scenes behind the overlay's closing and opening animations, with an interstitial
/// between them. The component that ran its first frame last is the class-wide instance everybody
/// switches through. A switch closes the overlay and loads the next scene in the background with
/// activation held back; the closing animation asks for an interstitial early, and its waiting
/// loop tries to show it until it has been shown (or cannot be), then lets the scene through.
/// The next scene's overlay opens again. The overlay's darkness follows the animator's state:
/// "Closing" darkens, "Waiting" stays dark, "Opening" clears.
/// </summary>
public sealed class SceneTransition : Component
{
    /// <summary>The interval the transition's interstitial keeps to the one before it.</summary>
    public const int SecondsBetweenInterstitials = 61;

    public Image? LoadingProgressBar;
    public TextLabel? LoadingTextPercent;
    /// <summary>The full-screen image the animation darkens and clears.</summary>
    public Image? overlay;
    /// <summary>Real seconds the waiting loop waits for an interstitial that does not come (no fill,
    /// no network) before it lets the scene through without one.</summary>
    public float interstitialWaitLimit = 6f;

    private Animator? componentAnimator;
    private SceneLoadOperation? loadingSceneOperation;
    private bool didInterstitialShown;
    private GlobalManager? _globalManager;
    private double _firstShowAttemptAt = -1;

    public static SceneTransition? instance { get; private set; }
    public static bool shouldPlayOpeningAnimation { get; private set; }

    static SceneTransition() => GameStatics.OnReset(() => { instance = null; shouldPlayOpeningAnimation = false; });

    public bool DidInterstitialShown => didInterstitialShown;
    public SceneLoadOperation? LoadingSceneOperation => loadingSceneOperation;

    /// <summary>Switches through the class-wide overlay, or straight away when this scene has none.</summary>
    public static void SwitchToScene(string sceneName)
    {
        if (Alive(instance)) instance!.Switch(sceneName);
        else SceneManager.LoadScene(sceneName);
    }

    private void Switch(string sceneName)
    {
        if (loadingSceneOperation is { isDone: false }) return;
        // A frozen game (a pause, a close-up) would hold the overlay's animation for ever; the
        // next scene starts with time running anyway.
        if (Time.timeScale == 0f) Time.timeScale = 1f;
        componentAnimator?.SetTrigger("sceneClosing");
        loadingSceneOperation = SceneManager.LoadSceneAsync(sceneName);
        loadingSceneOperation.allowSceneActivation = false;
        if (LoadingProgressBar != null) LoadingProgressBar.fillAmount = 0f;
        _firstShowAttemptAt = -1;
        // Without a closing animation nothing would ever let the scene through.
        if (componentAnimator == null) OnAnimationOver();
    }

    private InterstitialAdController? Interstitial => InterstitialAdController.InterstitialControllerStatic;
    private bool AdsOn => _globalManager != null && _globalManager.IsAdTurnOn;

    /// <summary>Early in the closing animation: starts loading an interstitial if one may be shown.</summary>
    public void RequestInterstitialToLoad()
    {
        var ads = Interstitial;
        if (AdsOn && ads != null && ads.IsAdAvailableToShow(SecondsBetweenInterstitials)) ads.RequestInterstitialSoft();
    }

    /// <summary>The closing animation's waiting loop: shows the interstitial once, then lets the scene through.</summary>
    public void ShowInterstitialFromSceneTransition()
    {
        var ads = Interstitial;
        if (ads != null) ads.extraDataForAdsStatisticsShown = "LoadingScene";
        if (!AdsOn || ads == null || !ads.IsAdAvailableToShow(SecondsBetweenInterstitials))
        {
            didInterstitialShown = true;
            OnAnimationOver();
            return;
        }
        if (!didInterstitialShown)
        {
            var now = Time.realtimeSinceStartup;
            if (_firstShowAttemptAt < 0) _firstShowAttemptAt = now;
            if (ads.ShowInterstitial() == 1) { didInterstitialShown = true; return; }
            // No ad in time (no fill, no network): the player is not kept on a black screen.
            if (now - _firstShowAttemptAt >= interstitialWaitLimit)
            {
                Log.Info("No interstitial in time; the scene goes on without one");
                didInterstitialShown = true;
                OnAnimationOver();
            }
            return;
        }
        OnAnimationOver();
    }

    public void OnAnimationOver()
    {
        shouldPlayOpeningAnimation = true;
        if (loadingSceneOperation != null) loadingSceneOperation.allowSceneActivation = true;
    }

    public void SetTextToLoadText(string textToSet)
    {
        if (LoadingTextPercent != null) LoadingTextPercent.text = textToSet;
    }

    protected override void OnStart()
    {
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        instance = this;
        componentAnimator = GetComponent<Animator>();
        if (SceneManager.activeSceneName == "MainMenuScene") Cursor.lockState = CursorLock.Confined;
        else if (shouldPlayOpeningAnimation)
        {
            componentAnimator?.SetTrigger("sceneOpening");
            if (LoadingProgressBar != null) LoadingProgressBar.fillAmount = 1f;
            // The new scene starts behind a dark overlay, which the opening animation clears.
            if (overlay != null) overlay.color = overlay.color.WithAlpha(1f);
            shouldPlayOpeningAnimation = false;
        }
    }

    // The class-wide instance must not hold the scene that was left (nor switch through it).
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnLateUpdate()
    {
        if (componentAnimator == null) return;
        var state = componentAnimator.GetCurrentAnimatorStateInfo(0);
        var t = Math.Clamp(state.normalizedTime, 0f, 1f);
        var alpha = state.name switch { "Closing" => t, "Waiting" => 1f, "Opening" => 1f - t, _ => 0f };
        if (overlay != null)
        {
            overlay.color = overlay.color.WithAlpha(alpha);
            overlay.raycastTarget = alpha > 0.01f;
            overlay.sceneObject.SetActive(alpha > 0.001f);
        }
        // While the next scene loads behind the dark overlay, the bar shows how far it has come.
        if (LoadingProgressBar != null && loadingSceneOperation is { isDone: false } op)
            LoadingProgressBar.fillAmount = Math.Clamp(op.progress / 0.9f, 0f, 1f);
    }

    // ---- links -------------------------------------------------------------------------------

    public static void OpenUrl(string urlToOpen) => AppInfo.OpenUrl(urlToOpen);

    /// <summary>The store link that makes the desktop store client open a page in its own browser.</summary>
    public static string StoreBrowserLink(string url) => "steam://openurl/" + url;

    /// <summary>
    /// Opens a link in the desktop store client's browser: the system file explorer is asked to
    /// open the store client's link, and when that reports an error (or cannot start, or there is
    /// no such explorer on this system) the link opens in the default handler. The explorer is
    /// started directly with the link as one argument, never through a command interpreter, and
    /// only web links are passed on. It runs off the main thread, so a slow explorer holds up no frame.
    /// </summary>
    public void OpenUrlAtStoreBrowser(string urlToOpen)
    {
        if (!Uri.TryCreate(urlToOpen?.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refused to open \"{urlToOpen}\" in the store browser: only http and https links are opened");
            return;
        }
        var link = uri.AbsoluteUri;
        if (!OperatingSystem.IsWindows())
        {
            Log.Error("cmd.exe is not available on this system; the link opens in the default handler");
            OpenUrl(link);
            return;
        }
        _ = Task.Run(() =>
        {
            string? error;
            try
            {
                using var process = AppInfo.StartProcess("explorer.exe", [StoreBrowserLink(link)], hidden: true, captureErrors: true);
                if (process == null) error = "explorer.exe could not be started";
                else
                {
                    var output = process.StandardError.ReadToEnd();
                    process.WaitForExit(10_000);
                    error = output;
                }
            }
            catch (Exception e) { error = e.Message; }
            ServicesPump.Post(() =>
            {
                if (string.IsNullOrEmpty(error)) return;
                Log.Error(error);
                OpenUrl(link);
            });
        });
    }
}
