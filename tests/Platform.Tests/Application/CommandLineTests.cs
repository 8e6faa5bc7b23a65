/*
 * Checks how command-line arguments turn into launch options: the defaults, the parsing of values,
 * the wording of mistakes, options a game adds for itself, and help. The tests hand an argument
 * array to CommandLine.Parse and look at the Options, Error, IsError or ShowHelp of what comes
 * back; no game is started. One theory also holds the parser, the usage text and README.md
 * together. It finds the readme by climbing from the test binaries to the solution file, so it has
 * to run inside a checkout of the repository.
 */
using System.Runtime.Loader;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Tests.Application;

public sealed class CommandLineTests
{
    [Fact]
    public void No_arguments_give_a_windowed_run_of_the_first_scene()
    {
        var r = CommandLine.Parse([]);
        Assert.False(r.IsError);
        // The result has to equal a freshly made LaunchOptions, so parsing nothing must not
        // disturb a default.
        Assert.Equal(new LaunchOptions(), r.Options);
        Assert.False(r.Options.ToWindowOptions().Fullscreen);
    }

    [Fact]
    public void The_options_a_program_has_before_it_sets_its_own_answer_for_any_game_option()
    {
        // A fresh copy of the engine's assembly: its first options are made as at a tool's start
        // (a tool that never sets them, like the test pilot, runs the game on these).
        var fresh = new AssemblyLoadContext("first-options", isCollectible: true);
        try
        {
            // Loading the assembly by path into its own context gives a second LaunchOptions type
            // with its own static state, so a Current set by another test in this process cannot
            // show here. That copy is not the type this project compiles against, so a cast would
            // fail and its members are reached by reflection.
            var type = fresh.LoadFromAssemblyPath(typeof(LaunchOptions).Assembly.Location).GetType(typeof(LaunchOptions).FullName!)!;
            var first = type.GetProperty(nameof(LaunchOptions.Current))!.GetValue(null)!;
            Assert.False((bool)type.GetMethod(nameof(LaunchOptions.Has))!.Invoke(first, ["--mobile"])!);
            Assert.Null(type.GetMethod(nameof(LaunchOptions.Value))!.Invoke(first, ["--mobile"]));
        }
        finally { fresh.Unload(); }
    }

    [Fact]
    public void Every_option_is_read_into_the_launch_options()
    {
        // Mixes the accepted spellings: a value as the next argument or after an equals sign, a
        // value with a space in it, a capital X in the size, and "-7", which counts as a value
        // although it begins with a dash.
        var r = CommandLine.Parse([
            "--scene", "SampleSceneNight", "--headless", "--frames", "600", "--fixed-dt", "0.02",
            "--seed", "-7", "--screenshot", "out/shot.png", "--prefs=my prefs.json", "--log",
            "--fullscreen", "--size", "800X600",
            "--debug-physics", "--stats"]);
        // Comes first so that a refused argument fails with the parser's own message instead of a
        // puzzling default further down.
        Assert.Null(r.Error);
        var o = r.Options;
        Assert.Equal("SampleSceneNight", o.Scene);
        Assert.True(o.Headless && o.KeepLog && o.DebugPhysics && o.ShowStats);
        Assert.Equal(600, o.Frames);
        Assert.Equal(0.02f, o.FixedDeltaTime);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("out/shot.png", o.ScreenshotPath);
        Assert.Equal("my prefs.json", o.PrefsPath);
        Assert.True(o.Fullscreen);
        var w = o.ToWindowOptions();
        Assert.Equal((800, 600, true, true, true), (w.Width, w.Height, w.Fullscreen, w.DebugPhysics, w.ShowStats));
    }

    /// <summary>
    /// A word starting with two dashes is not taken as a value: "--scene --headless" reports a
    /// missing scene name instead of looking for a scene called "--headless". Frame counts start at
    /// 1, so 0 and -3 are refused just like "ten", and a decimal comma as in "0,02" is no number
    /// here.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option \"--bogus\"")]
    [InlineData(new[] { "--scene" }, "--scene needs a value")]
    [InlineData(new[] { "--scene", "--headless" }, "--scene needs a value")]
    [InlineData(new[] { "--scene=" }, "--scene needs a value")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a whole number")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a whole number")]
    [InlineData(new[] { "--frames", "99999999999" }, "--frames needs a whole number")]
    [InlineData(new[] { "--fixed-dt", "NaN" }, "--fixed-dt needs seconds")]
    [InlineData(new[] { "--fixed-dt", "0" }, "--fixed-dt needs seconds")]
    [InlineData(new[] { "--fixed-dt", "0,02" }, "--fixed-dt needs seconds")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed needs a whole number")]
    [InlineData(new[] { "--size", "0x0" }, "--size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--size", "1280" }, "--size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--size", "1280x-720" }, "--size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--size", "x720" }, "--size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--windowed", "--fullscreen" }, "exclude each other")]
    [InlineData(new[] { "--mobile" }, "unknown option \"--mobile\"")]
    [InlineData(new[] { "Sandbox" }, "unexpected argument \"Sandbox\"")]
    [InlineData(new[] { "-scene", "Sandbox" }, "unexpected argument \"-scene\"")]
    [InlineData(new[] { "--log=yes" }, "--log takes no value")]
    [InlineData(new[] { "--seed", "1", "--seed", "2" }, "--seed is given more than once")]
    [InlineData(new[] { "--replay", "no-such-replay.txt" }, "--replay needs a file of scripted input")]
    public void Mistakes_are_reported_with_the_option_they_concern(string[] args, string expected)
    {
        var r = CommandLine.Parse(args);
        Assert.True(r.IsError);
        // A mistake must not look like a request for help, because the host ends those two with
        // different exit codes.
        Assert.False(r.ShowHelp);
        Assert.Contains(expected, r.Error);
    }

    private static readonly CommandLineOption[] Extra =
    [
        new("--night", null, "start at night"),
        new("--server", "URL", "where reports go", v => v.StartsWith("http", StringComparison.Ordinal) ? null : "needs an address"),
    ];

    [Theory]
    [InlineData(new[] { "--night", "--server", "http://r" }, null)]
    [InlineData(new[] { "--server=http://r", "--headless" }, null)]
    [InlineData(new[] { "--server", "ftp://r" }, "--server needs an address")]
    [InlineData(new[] { "--server" }, "--server needs a value")]
    [InlineData(new[] { "--night=yes" }, "--night takes no value")]
    [InlineData(new[] { "--night", "--night" }, "--night is given more than once")]
    public void The_games_own_options_are_read_checked_and_listed(string[] args, string? error)
    {
        var r = CommandLine.Parse(args, Extra);
        // Compares the whole message, with null standing for arguments that are accepted.
        Assert.Equal(error, r.Error);
        if (error == null)
        {
            Assert.Equal(args.Contains("--night"), r.Options.Has("--night"));
            // Both accepted rows carry the same address, one as a separate argument and one after
            // an equals sign, so one expected value covers the two spellings.
            Assert.Equal("http://r", r.Options.Value("--server"));
        }
        var usage = CommandLine.UsageWith(Extra);
        Assert.Contains("--night", usage);
        Assert.Contains("--server URL", usage);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_wins_over_everything_else(string flag)
    {
        // The bad "--frames x" stands before the flag and "--bogus" after it, so a mistake on
        // either side must not hide the request for help.
        Assert.True(CommandLine.Parse(["--frames", "x", flag]).ShowHelp);
        Assert.True(CommandLine.Parse([flag, "--bogus"]).ShowHelp);
    }

    /// <summary>
    /// Kept by hand: an option missing from this list is not checked against the usage text and the
    /// readme.
    /// </summary>
    public static TheoryData<string> Options => new()
    {
        "--scene", "--headless", "--frames", "--fixed-dt", "--seed", "--screenshot", "--prefs",
        "--log", "--windowed", "--fullscreen", "--size", "--debug-physics", "--stats", "--help",
        "--replay",
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void Every_option_is_accepted_and_listed_in_the_usage_and_the_readme(string option)
    {
        // Options that take a value need an arm here; the others fall through to the last arm and
        // are passed alone. That arm's typed array also gives the bracketed arms their type. The
        // replay sample must be a file that exists, since a missing one is refused.
        var sample = option switch
        {
            "--scene" => ["--scene", "A"], "--frames" => ["--frames", "1"], "--fixed-dt" => ["--fixed-dt", "0.1"],
            "--seed" => ["--seed", "1"], "--screenshot" => ["--screenshot", "a.png"], "--prefs" => ["--prefs", "p.json"],
            "--size" => ["--size", "1x1"],
            "--replay" => ["--replay", Path.Combine(RepoRoot(), "docs", "replays", "hide_under_bed.txt")],
            _ => new[] { option },
        };
        Assert.Null(CommandLine.Parse(sample).Error);
        Assert.Contains(option, CommandLine.Usage);
        Assert.Contains(option, File.ReadAllText(Path.Combine(RepoRoot(), "README.md")));
    }

    private static string RepoRoot()
    {
        // Climbs one folder at a time until QuietHalls.sln is found. Above the drive's root Parent
        // is null, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "QuietHalls.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("The repository root (QuietHalls.sln) is not above the test binaries.");
    }
}
