namespace QuietHalls.Game;

/// <summary>What a load asks for: the ad unit to fill.</summary>
public sealed record AdRequestConfiguration(string AdUnitId);

/// <summary>What a watched rewarded ad pays out.</summary>
public sealed record AdReward(string Type, int Amount);

/// <summary>The mobile advertising service the ad controllers talk to. Every event is raised on the
/// game's main thread. The game ships with <see cref="StandInAds"/>, which draws its ads in the
/// game's own window; a real network's SDK can take its place behind these interfaces.</summary>
public interface IMobileAds
{
    IInterstitialAdLoader CreateInterstitialLoader();
    IRewardedAdLoader CreateRewardedLoader();
    /// <summary>Marks the user as below the age at which ads may be personalised.</summary>
    void SetAgeRestrictedUser(bool restricted);
    void SetUserConsent(bool given);
}

public interface IInterstitialAdLoader
{
    event Action<IInterstitialAd>? AdLoaded;
    event Action<string>? AdFailedToLoad;
    void LoadAd(AdRequestConfiguration request);
}

public interface IRewardedAdLoader
{
    event Action<IRewardedAd>? AdLoaded;
    event Action<string>? AdFailedToLoad;
    void LoadAd(AdRequestConfiguration request);
}

/// <summary>A loaded full-screen ad, shown at most once.</summary>
public interface IFullScreenAd
{
    event Action? Clicked;
    event Action? Shown;
    event Action<string>? FailedToShow;
    /// <summary>The impression, with the network's impression data text.</summary>
    event Action<string>? Impression;
    event Action? Dismissed;
    void Show();
    void Destroy();
}

public interface IInterstitialAd : IFullScreenAd { }

public interface IRewardedAd : IFullScreenAd
{
    event Action<AdReward>? Rewarded;
}
