using System.Globalization;

namespace QuietHalls.Platform;

/// <summary>What parsing the command line gave: options to run with, a request for the usage
/// text, or an error to print (exit code 2).</summary>
public sealed record CommandLineResult(LaunchOptions Options, bool ShowHelp, string? Error)
{
    public bool IsError => Error != null;
}

/// <summary>
/// An option the game adds to the engine's command line. <paramref name="ValueName"/> is null
/// for a flag; <paramref name="Check"/> returns what is wrong with a value, or null. Its value
/// ends up in <see cref="LaunchOptions.GameOptions"/> under its name ("" for a flag).
/// </summary>
public sealed record CommandLineOption(string Name, string? ValueName, string Help, Func<string, string?>? Check = null)
{
    public bool TakesValue => ValueName != null;
    internal string UsageLine => $"  {(Name + (ValueName == null ? "" : " " + ValueName)),-22}{Help}\n";
}

/// <summary>
/// The program's command line. Options take their value as the next argument or after "=";
/// every mistake (unknown option, missing or malformed value, conflicting flags) is reported
/// with the option it concerns, never guessed around.
/// </summary>
public static class CommandLine
{
    public const string Usage = """
        Usage: dotnet run --project src/QuietHalls -- [options]
          --scene NAME          start in this scene (default: the first scene of the build)
          --headless            no window; with --frames N, run N frames and exit
          --frames N            stop after N frames
          --fixed-dt SECONDS    constant frame time (replays, tests)
          --seed N              seed of the random source
          --screenshot PATH     write a PNG of the last frame
          --replay PATH         play scripted input from a file ("0.5 press <Keyboard>/E" a line)
          --prefs PATH          stored preferences file
          --log                 keep the platform log on
          --windowed | --fullscreen
          --size WxH            window size, for example 1280x720
          --debug-physics       draw colliders and contacts
          --stats               show frame statistics
          --help                this text

        """;

    /// <summary>The usage text with the game's own options after the engine's.</summary>
    public static string UsageWith(IReadOnlyList<CommandLineOption> gameOptions)
    {
        if (gameOptions.Count == 0) return Usage;
        var text = new System.Text.StringBuilder(Usage.TrimEnd('\n')).Append('\n');
        foreach (var g in gameOptions) text.Append(g.UsageLine);
        return text.Append('\n').ToString();
    }

    public const int MaximumSide = 16384;

    public static CommandLineResult Parse(IReadOnlyList<string> args) => Parse(args, []);

    public static CommandLineResult Parse(IReadOnlyList<string> args, IReadOnlyList<CommandLineOption> gameOptions)
    {
        var extra = new Dictionary<string, string>(StringComparer.Ordinal);
        var o = new LaunchOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Asking for help anywhere shows the help, even next to a mistake.
        foreach (var arg in args) if (arg is "--help" or "-h" or "-?") return new CommandLineResult(o, true, null);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                return Fail(o, $"unexpected argument \"{arg}\"");

            var name = arg;
            string? inline = null;
            var eq = arg.IndexOf('=');
            if (eq > 0) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

            var game = gameOptions.FirstOrDefault(g => g.Name == name);
            var takesValue = game?.TakesValue ?? name is "--scene" or "--frames" or "--fixed-dt" or "--seed" or "--screenshot"
                or "--prefs" or "--size" or "--replay";
            var isFlag = game is { TakesValue: false } || (game == null && name is "--headless" or "--log" or "--windowed" or "--fullscreen"
                or "--debug-physics" or "--stats");
            if (!takesValue && !isFlag) return Fail(o, $"unknown option \"{name}\"");
            if (!seen.Add(name)) return Fail(o, $"{name} is given more than once");
            if (isFlag && inline != null) return Fail(o, $"{name} takes no value");

            string value = "";
            if (takesValue)
            {
                if (inline != null) value = inline;
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                else return Fail(o, $"{name} needs a value");
                if (value.Length == 0) return Fail(o, $"{name} needs a value");
            }

            if (game != null)
            {
                if (game.Check?.Invoke(value) is { } wrong) return Fail(o, $"{name} {wrong}");
                extra[name] = value;
                continue;
            }

            switch (name)
            {
                case "--scene": o = o with { Scene = value }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--log": o = o with { KeepLog = true }; break;
                case "--debug-physics": o = o with { DebugPhysics = true }; break;
                case "--stats": o = o with { ShowStats = true }; break;
                case "--windowed":
                case "--fullscreen":
                    var full = name == "--fullscreen";
                    if (o.Fullscreen == !full) return Fail(o, "--windowed and --fullscreen exclude each other");
                    o = o with { Fullscreen = full };
                    break;
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                        return Fail(o, $"--frames needs a whole number of at least 1, not \"{value}\"");
                    o = o with { Frames = frames };
                    break;
                case "--replay":
                    if (Data.BoundedFile.SpecialKind(value) is { } kind) return Fail(o, $"--replay needs a file of scripted input; \"{value}\" is {kind}");
                    if (!File.Exists(value)) return Fail(o, $"--replay needs a file of scripted input; \"{value}\" does not exist");
                    o = o with { ReplayPath = Path.GetFullPath(value) };
                    break;
                case "--fixed-dt":
                    if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) || !float.IsFinite(dt) || dt <= 0f || dt > 1f)
                        return Fail(o, $"--fixed-dt needs seconds above 0 and at most 1, such as 0.0166667, not \"{value}\"");
                    o = o with { FixedDeltaTime = dt };
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                        return Fail(o, $"--seed needs a whole number between {int.MinValue} and {int.MaxValue}, not \"{value}\"");
                    o = o with { Seed = seed };
                    break;
                case "--size":
                    if (!TryParseSize(value, out var w, out var h))
                        return Fail(o, $"--size needs WIDTHxHEIGHT with both between 1 and {MaximumSide}, such as 1280x720, not \"{value}\"");
                    o = o with { Width = w, Height = h, SizeGiven = true };
                    break;
                case "--screenshot": o = o with { ScreenshotPath = value }; break;
                case "--prefs": o = o with { PrefsPath = value }; break;
            }
        }
        return new CommandLineResult(extra.Count == 0 ? o : o with { GameOptions = extra }, false, null);
    }

    /// <summary>What is wrong with a report-server address ("needs an http or https address",
    /// "must not hold control characters"), or null for a usable one. The address becomes part of
    /// request lines, so a line break or other control character in it is never accepted.</summary>
    public static string? ReportServerProblem(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "needs an http or https address";
        if (value.Any(char.IsControl)) return "must not hold control characters";
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return $"needs an http or https address, not \"{value}\"";
        return null;
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var x = text.IndexOfAny(['x', 'X']);
        if (x <= 0) return false;
        return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 1 and <= MaximumSide && height is >= 1 and <= MaximumSide;
    }

    private static CommandLineResult Fail(LaunchOptions o, string message) => new(o, false, message);
}
