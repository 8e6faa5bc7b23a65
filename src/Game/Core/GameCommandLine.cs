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
    ];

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
