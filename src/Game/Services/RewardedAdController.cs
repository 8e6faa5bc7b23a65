using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>The rewarded ad controller: one instance for the whole run, published class-wide like
/// the interstitial controller. Rewarded ads themselves come with the ad work.</summary>
public sealed class RewardedAdController : Component
{
    private static RewardedAdController? _published;
    public static RewardedAdController? RewardedControllerStatic => _published;

    static RewardedAdController() => GameStatics.OnReset(() => _published = null);

    protected override void OnCreate() => RunWideInstance.Claim(this, ref _published);
}
