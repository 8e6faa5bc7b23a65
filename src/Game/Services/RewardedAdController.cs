using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>The rewarded ad controller: one instance for the whole run, published class-wide like
/// the interstitial controller. Rewarded ads themselves come with the ad work.</summary>
public sealed class RewardedAdController : Component
{
    public static RewardedAdController? RewardedControllerStatic { get; private set; }

    static RewardedAdController() => GameStatics.OnReset(() => RewardedControllerStatic = null);

    protected override void OnCreate()
    {
        if (Alive(RewardedControllerStatic) && RewardedControllerStatic != this)
        {
            SceneObject.Destroy(sceneObject);
            return;
        }
        RewardedControllerStatic = this;
        SceneObject.DontDestroyOnLoad(sceneObject);
    }
}
