using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// How the ads stand-in behaves: how long a load takes, how many loads find an ad, how many shows
/// fail, and how long its ads run. Each value comes from the command line (--ad-latency,
/// --ad-fill, --ad-show-fail) or else from the stored preferences "AdLatency", "AdFillRate" and
/// "AdShowFailRate", so every path of the ad code can be reached by hand and by tests.
/// </summary>
public sealed record StandInAdSettings
{
    public const string LatencyKey = "AdLatency", FillRateKey = "AdFillRate", ShowFailRateKey = "AdShowFailRate";

    /// <summary>Real seconds from a load request to its answer.</summary>
    public float LoadLatency { get; init; } = 1.5f;
    /// <summary>Share of loads that find an ad (0..1); the rest fail with "No fill".</summary>
    public float FillRate { get; init; } = 1f;
    /// <summary>Share of shows that fail (0..1).</summary>
    public float ShowFailRate { get; init; }
    /// <summary>Seconds before an interstitial can be closed.</summary>
    public float InterstitialSeconds { get; init; } = 5f;
    /// <summary>Seconds a rewarded ad must run before it pays.</summary>
    public float RewardedSeconds { get; init; } = 8f;
    public int Seed { get; init; } = 1;

    public static StandInAdSettings FromLaunch()
    {
        var o = LaunchOptions.Current;
        return new StandInAdSettings
        {
            LoadLatency = Clamp(GameCommandLine.AdLatency ?? Prefs.GetFloat(LatencyKey, 1.5f), 0f, 60f, 1.5f),
            FillRate = Clamp(GameCommandLine.AdFillRate ?? Prefs.GetFloat(FillRateKey, 1f), 0f, 1f, 1f),
            ShowFailRate = Clamp(GameCommandLine.AdShowFailRate ?? Prefs.GetFloat(ShowFailRateKey, 0f), 0f, 1f, 0f),
            // A fresh run shows the cards in a fresh order; --seed repeats one.
            Seed = o.Seed ?? Environment.TickCount,
        };
    }

    private static float Clamp(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
}
