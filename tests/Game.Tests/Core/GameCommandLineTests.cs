/*
 * Runs the game's own command-line options through the shared parser and checks that bad values
 * come back as an error text and good ones reach the settings. GameCommandLine.All supplies the
 * option list; the results are then read through static properties that look at
 * LaunchOptions.Current, and Apply writes the report server to the preferences.
 */
using QuietHalls.Game;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Core;

public sealed class GameCommandLineTests : QuietHalls.Tests.EngineTestBase
{
    /// <summary>
    /// The row with U+0085 shows that control characters above the ASCII range are refused as well
    /// as tab, line break and zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--report-server", "ftp://reports" }, "--report-server needs an http or https address")]
    [InlineData(new[] { "--report-server", "reports.local" }, "--report-server needs an http or https address")]
    // The address goes into request lines: a line break in it would let it write headers.
    [InlineData(new[] { "--report-server", "http://reports.local/\r\nX-Injected: 1" }, "--report-server must not hold control characters")]
    [InlineData(new[] { "--report-server", "http://reports\t.local/" }, "--report-server must not hold control characters")]
    [InlineData(new[] { "--report-server", "https://reports.local/\u0000" }, "--report-server must not hold control characters")]
    [InlineData(new[] { "--report-server", "https://reports.local/\u0085d1" }, "--report-server must not hold control characters")]
    [InlineData(new[] { "--mobile=yes" }, "--mobile takes no value")]
    public void The_games_options_report_their_mistakes(string[] args, string expected) =>
        Assert.Contains(expected, CommandLine.Parse(args, GameCommandLine.All).Error);

    /// <summary>
    /// NaN needs its own row because each comparison with it is false, so a test for "below 0 or
    /// above 1" would let it through. The error must also name the option at fault.
    /// </summary>
    [Theory]
    [InlineData("--ads", "maybe")]
    [InlineData("--ad-fill", "1.5")]
    [InlineData("--ad-fill", "NaN")]
    [InlineData("--ad-show-fail", "-0.1")]
    [InlineData("--ad-latency", "61")]
    public void Ad_stand_in_options_out_of_range_are_refused(string option, string value)
    {
        var result = CommandLine.Parse([option, value], GameCommandLine.All);
        Assert.NotNull(result.Error);
        Assert.Contains(option, result.Error);
    }

    [Fact]
    public void The_phone_flavour_and_the_report_server_are_read_and_the_server_is_kept()
    {
        var r = CommandLine.Parse(["--mobile", "--report-server", "http://127.0.0.1:9000", "--headless"], GameCommandLine.All);
        Assert.Null(r.Error);
        // The properties below take no argument, so the parsed options must be made current before
        // they are read.
        LaunchOptions.Current = r.Options;
        Assert.True(GameCommandLine.Mobile);
        Assert.Equal("http://127.0.0.1:9000", GameCommandLine.ReportServerUrl);
        GameCommandLine.Apply(r.Options);
        Assert.Equal("http://127.0.0.1:9000", Prefs.GetString(GameCommandLine.ReportServerKey, ""));
        Assert.Contains("--report-server URL", CommandLine.UsageWith(GameCommandLine.All));
    }
}
