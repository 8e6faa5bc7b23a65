using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The interstitial ad controller. One lives for the whole run: the first instance survives scene
/// changes and is published class-wide; each later scene's instance removes its own object.
/// Loading and showing ads comes with the ad work; the hub uses the published instance and the
/// time of the last impression now.
/// </summary>
public sealed class InterstitialAdController : Component
{
    public static InterstitialAdController? InterstitialControllerStatic { get; private set; }

    private DateTime _lastDateTimeInterstitialAdShown = DateTime.MinValue;
    public DateTime LastDateTimeInterstitialAdShown { get => _lastDateTimeInterstitialAdShown; set => _lastDateTimeInterstitialAdShown = value; }

    static InterstitialAdController() => GameStatics.OnReset(() => InterstitialControllerStatic = null);

    protected override void OnCreate()
    {
        if (Alive(InterstitialControllerStatic) && InterstitialControllerStatic != this)
        {
            SceneObject.Destroy(sceneObject);
            return;
        }
        InterstitialControllerStatic = this;
        SceneObject.DontDestroyOnLoad(sceneObject);
    }
}
