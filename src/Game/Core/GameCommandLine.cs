using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The game's own command-line options, added to the engine's by the program: the phone
/// flavour and the ad-report server. The server's address is kept as the stored preference
/// "ReportServerUrl", so later runs without the option still report there.
/// </summary>
public static class GameCommandLine
{
    public const string MobileOption = "--mobile";
    public const string ReportServerOption = "--report-server";
    /// <summary>The stored preference that holds the ad-report server's address.</summary>
    public const string ReportServerKey = "ReportServerUrl";

    public static readonly IReadOnlyList<CommandLineOption> All =
    [
        new(MobileOption, null, "the phone flavour: on-screen joystick, look field and buttons"),
        new(ReportServerOption, "URL", "where ad reports go (kept in the stored preferences)", CheckServer),
        new(AdsOption, "on|off", "ads in this run (default: on in the phone build only)", v => v is "on" or "off" ? null : $"needs on or off, not \"{v}\""),
        new(AdFillOption, "RATE", "share of ad loads that find an ad, 0 to 1 (default 1)", Share),
        new(AdLatencyOption, "SECONDS", "how long an ad load takes (default 1.5)",
            v => Number(v) is >= 0f and <= 60f ? null : $"needs seconds between 0 and 60, not \"{v}\""),
        new(AdShowFailOption, "RATE", "share of ad shows that fail, 0 to 1 (default 0)", Share),
        new(AtOption, "X,Y,Z[,YAW[,PITCH]]", "stands the player there in the first scene (for looking at a place)",
            v => ParseAt(v) != null ? null : $"needs three to five numbers such as -20,1.5,-2,90, not \"{v}\""),
    ];

    public const string AtOption = "--at";

    /// <summary>Where --at stands the player: position, then the turn and the tilt of the view in degrees.</summary>
    public static (System.Numerics.Vector3 position, float yaw, float pitch)? At => LaunchOptions.Current.Value(AtOption) is { } v ? ParseAt(v) : null;

    private static (System.Numerics.Vector3, float, float)? ParseAt(string v)
    {
        var parts = v.Split(',');
        if (parts.Length is < 3 or > 5) return null;
        var n = new float[5];
        for (var i = 0; i < parts.Length; i++)
            if (Number(parts[i]) is { } f && MathF.Abs(f) < 1e5f) n[i] = f; else return null;
        return (new System.Numerics.Vector3(n[0], n[1], n[2]), n[3], n[4]);
    }

    public const string AdsOption = "--ads", AdFillOption = "--ad-fill", AdLatencyOption = "--ad-latency", AdShowFailOption = "--ad-show-fail";

    /// <summary>--ads on|off for this run whatever the build; null leaves it to the build and the stored setting.</summary>
    public static bool? Ads => LaunchOptions.Current.Value(AdsOption) is { } v ? v == "on" : null;
    /// <summary>The ads stand-in: share of loads that find an ad (0..1), when given.</summary>
    public static float? AdFillRate => Number(LaunchOptions.Current.Value(AdFillOption));
    /// <summary>The ads stand-in: seconds a load takes, when given.</summary>
    public static float? AdLatency => Number(LaunchOptions.Current.Value(AdLatencyOption));
    /// <summary>The ads stand-in: share of shows that fail (0..1), when given.</summary>
    public static float? AdShowFailRate => Number(LaunchOptions.Current.Value(AdShowFailOption));

    private static float? Number(string? v) =>
        float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : null;

    private static string? Share(string v) => Number(v) is >= 0f and <= 1f ? null : $"needs a share between 0 and 1, such as 0.5, not \"{v}\"";

    /// <summary>The phone flavour was asked for on the command line.</summary>
    public static bool Mobile => LaunchOptions.Current.Has(MobileOption);

    /// <summary>The report server given on the command line, or null.</summary>
    public static string? ReportServerUrl => LaunchOptions.Current.Value(ReportServerOption);

    /// <summary>Keeps what the command line asked for that outlives the run.</summary>
    public static void Apply(LaunchOptions options)
    {
        if (options.Value(ReportServerOption) is { } url) Prefs.SetString(ReportServerKey, url);
    }

    // The address becomes part of request lines, so control characters are never accepted.
    private static string? CheckServer(string value) => CommandLine.ReportServerProblem(value);
}
