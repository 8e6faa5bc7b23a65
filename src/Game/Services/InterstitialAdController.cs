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
    private static InterstitialAdController? _published;
    public static InterstitialAdController? InterstitialControllerStatic => _published;

    private DateTime _lastDateTimeInterstitialAdShown = DateTime.MinValue;
    public DateTime LastDateTimeInterstitialAdShown { get => _lastDateTimeInterstitialAdShown; set => _lastDateTimeInterstitialAdShown = value; }

    static InterstitialAdController() => GameStatics.OnReset(() => _published = null);

    protected override void OnCreate() => RunWideInstance.Claim(this, ref _published);
}
