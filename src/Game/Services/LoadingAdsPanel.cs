using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>The panel shown while an ad loads (after a catch, before a help hint). The hub holds a
/// reference for the dispatcher; the panel's behaviour comes with the ad work.</summary>
public sealed class LoadingAdsPanel : Component
{
}
