namespace QuietHalls.Platform;

/// <summary>
/// How the program was started: what the command line asked for. The game reads it through
/// <see cref="Current"/> (the mobile flavour, the report server, the screenshot); the program
/// sets it before the first scene loads.
/// </summary>
public sealed record LaunchOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>The options of this run; the defaults until the program sets them.</summary>
    public static LaunchOptions Current { get; set; } = new();

    /// <summary>Scene to start in; the first scene of the build order when null.</summary>
    public string? Scene { get; init; }
    public bool Mobile { get; init; }
    public bool Headless { get; init; }
    /// <summary>Stop after this many frames; run until the window closes when null.</summary>
    public int? Frames { get; init; }
    /// <summary>Constant frame time in seconds, whatever the wall clock says.</summary>
    public float? FixedDeltaTime { get; init; }
    /// <summary>Seed of the random source; a fresh one each run when null.</summary>
    public int? Seed { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>A file of scripted input played from the first frame of the first scene.</summary>
    public string? ReplayPath { get; init; }
    public string? PrefsPath { get; init; }
    /// <summary>Keep the platform log on after the first scene.</summary>
    public bool KeepLog { get; init; }
    public string? ReportServerUrl { get; init; }
    /// <summary>--ads on|off: ads in this run whatever the build; null leaves it to the build and the stored setting.</summary>
    public bool? Ads { get; init; }
    /// <summary>The ads stand-in: share of loads that find an ad (0..1).</summary>
    public float? AdFillRate { get; init; }
    /// <summary>The ads stand-in: seconds a load takes.</summary>
    public float? AdLatency { get; init; }
    /// <summary>The ads stand-in: share of shows that fail (0..1).</summary>
    public float? AdShowFailRate { get; init; }
    /// <summary>True for --fullscreen, false for --windowed, null when neither was given.</summary>
    public bool? Fullscreen { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public bool SizeGiven { get; init; }
    public bool DebugPhysics { get; init; }
    public bool ShowStats { get; init; }

    /// <summary>The window the backend should open for these options.</summary>
    public WindowOptions ToWindowOptions() => new()
    {
        Width = Width,
        Height = Height,
        Fullscreen = Fullscreen ?? false,
        DebugPhysics = DebugPhysics,
        ShowStats = ShowStats,
    };
}
