namespace QuietHalls.Platform;

/// <summary>
/// How the program was started: what the command line asked for. The game reads it through
/// <see cref="Current"/> (its own options in <see cref="GameOptions"/>, the screenshot); the
/// program sets it before the first scene loads.
/// </summary>
public sealed record LaunchOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;


    /// <summary>Scene to start in; the first scene of the build order when null.</summary>
    public string? Scene { get; init; }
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
    /// <summary>The game's own options that were given (<see cref="CommandLineOption"/>): name
    /// to value, "" for a flag.</summary>
    public IReadOnlyDictionary<string, string> GameOptions { get; init; } = NoGameOptions;
    private static readonly IReadOnlyDictionary<string, string> NoGameOptions = new Dictionary<string, string>();

    /// <summary>The options of this run; the defaults until the program sets them. Made after the
    /// empty option table above, which the defaults take (static fields start in file order).</summary>
    public static LaunchOptions Current { get; set; } = new();

    public bool Has(string option) => GameOptions.ContainsKey(option);
    public string? Value(string option) => GameOptions.TryGetValue(option, out var v) ? v : null;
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
