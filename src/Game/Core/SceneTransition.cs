using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// Switches scenes behind the overlay's closing and opening animations. The component that ran
/// its first frame last is the class-wide instance everybody switches through. A switch closes
/// the overlay and loads the next scene in the background with activation held back; the closing
/// animation's events let it through. The interstitial between the two comes with the ad work:
/// until then the scene is let through at once when the closing animation asks for the ad.
/// </summary>
public sealed class SceneTransition : Component
{
    public Image? LoadingProgressBar;
    public TextLabel? LoadingTextPercent;

    private Animator? componentAnimator;
    private SceneLoadOperation? loadingSceneOperation;
    private GlobalManager? _globalManager;

    public static SceneTransition? instance { get; private set; }
    public static bool shouldPlayOpeningAnimation { get; private set; }

    static SceneTransition() => GameStatics.OnReset(() => { instance = null; shouldPlayOpeningAnimation = false; });

    /// <summary>Switches through the class-wide overlay, or straight away when this scene has none.</summary>
    public static void SwitchToScene(string sceneName)
    {
        if (Alive(instance)) instance!.Switch(sceneName);
        else SceneManager.LoadScene(sceneName);
    }

    private void Switch(string sceneName)
    {
        if (loadingSceneOperation is { isDone: false }) return;
        componentAnimator?.SetTrigger("sceneClosing");
        loadingSceneOperation = SceneManager.LoadSceneAsync(sceneName);
        loadingSceneOperation.allowSceneActivation = false;
        if (LoadingProgressBar != null) LoadingProgressBar.fillAmount = 0f;
        // Without a closing animation nothing would ever let the scene through.
        if (componentAnimator == null) OnAnimationOver();
    }

    public void ShowInterstitialFromSceneTransition() => OnAnimationOver();

    public void OnAnimationOver()
    {
        shouldPlayOpeningAnimation = true;
        if (loadingSceneOperation != null) loadingSceneOperation.allowSceneActivation = true;
    }

    public void SetTextToLoadText(string textToSet)
    {
        if (LoadingTextPercent != null) LoadingTextPercent.text = textToSet;
    }

    public static void OpenUrl(string urlToOpen) => AppInfo.OpenUrl(urlToOpen);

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
            shouldPlayOpeningAnimation = false;
        }
    }
}
