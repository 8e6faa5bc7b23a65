using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The outside services of this run: the ads network, the consent service, crash reporting and
/// the HTTP client of the reports. The game's own stand-ins are made on first use; tests and a
/// build with a real SDK put theirs in before the first scene.
/// </summary>
public static class GameServices
{
    private static IMobileAds? _ads;
    private static IConsentInformation? _consent;
    private static ICrashReporting? _crash;
    private static ReportClient? _reports;
    private static string? _userDataFolder;

    static GameServices() => GameStatics.OnReset(() =>
    {
        _ads = null;
        _consent = null;
        // A readiness check still under way must not switch crash reporting on for the next run.
        if (_crash is ReportServerCrashReporting old) old.Shutdown();
        _crash = null;
        // The HTTP client is shared by the whole process; tests swap it in and out themselves.
        _userDataFolder = null;
    });

    public static IMobileAds Ads { get => _ads ??= new StandInAds(StandInAdSettings.FromLaunch()); set => _ads = value; }
    public static IConsentInformation Consent { get => _consent ??= new StandInConsent(); set => _consent = value; }
    public static ICrashReporting CrashReporting { get => _crash ??= new ReportServerCrashReporting(); set => _crash = value; }
    public static ReportClient Reports { get => _reports ??= new ReportClient(); set => _reports = value; }

    /// <summary>Where the game keeps what it writes besides the stored preferences (crash reports):
    /// $XDG_DATA_HOME/quiet-halls (or ~/.local/share/quiet-halls) on Linux, the local
    /// application-data folder elsewhere.</summary>
    public static string UserDataFolder
    {
        get => _userDataFolder ??= DefaultUserDataFolder();
        set => _userDataFolder = value;
    }

    public static string DefaultUserDataFolder()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "QuietHalls");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "quiet-halls");
    }

    /// <summary>Waits, at most <paramref name="limit"/>, until the reports and crash reports on
    /// their way have been sent (the end of a run; never during a frame).</summary>
    public static bool FlushReports(TimeSpan limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            var idle = (_reports == null || _reports.InFlight == 0) && (_crash is not ReportServerCrashReporting c || c.Idle);
            if (idle) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    /// <summary>Whether ads run: --ads decides for this run; otherwise the stored setting
    /// "AdsOn" (1 or 0); otherwise ads are on in the phone build and off on the desktop.</summary>
    public static bool AdsWanted(bool mobileBuild)
    {
        if (GameCommandLine.Ads is { } asked) return asked;
        if (Prefs.HasKey(AdsOnKey)) return Prefs.GetInt(AdsOnKey, 0) == 1;
        return mobileBuild;
    }

    public const string AdsOnKey = "AdsOn";
}
