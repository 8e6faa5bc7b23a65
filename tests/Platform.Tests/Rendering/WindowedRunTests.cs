/*
 * Starts the built program under xvfb-run, lets it write a PNG and judges the run by its exit code
 * and by that picture. Each test names a file of its own in the temp folder, hands the path to
 * RunGame, and deletes the file in a finally block so that a failed assertion leaves nothing
 * behind. The menu and fear tests decode the picture into four bytes per pixel and look for known
 * colours: Box finds where an interface element lies, while the fear test also samples single
 * pixels. A change to those interface colours therefore has to be made here too.
 */
using Xunit;

namespace QuietHalls.Platform.Tests.Rendering;

/// <summary>The program in a real window on a virtual display: how it ends and what it shows.</summary>
public sealed class WindowedRunTests : RenderTestBase
{
    /// <summary>Runs the built program on a virtual display of the given screen.</summary>
    private static (int code, string output) RunGame(string screen, params string[] args) =>
        ScreenshotTests.Run("xvfb-run", ScreenshotTests.RepositoryRoot(), new[] { "-a", "-s", screen, "dotnet" }.Concat(BuiltProgram.Arguments(args)).ToArray());

    [NeedsVirtualDisplayFact]
    public void The_ui_test_screen_writes_its_picture_and_exits_cleanly()
    {
        // The Guid keeps runs that overlap, or a file left by an earlier run, from being taken for
        // this picture.
        var shot = Path.Combine(Path.GetTempPath(), $"quiet-halls-ui-{Guid.NewGuid():N}.png");
        try
        {
            var (code, output) = RunGame("-screen 0 1280x720x24", "--ui-test-screen", shot);
            Assert.True(File.Exists(shot), $"no picture was written:\n{output}");
            // A crash while closing (a segmentation fault is 139) would lose the run's result.
            Assert.True(code == 0, $"the UI test screen exited with {code}:\n{output}");
        }
        finally
        {
            if (File.Exists(shot)) File.Delete(shot);
        }
    }
    [NeedsVirtualDisplayFact]
    public void The_settings_menu_fits_windows_of_four_three_sixteen_ten_sixteen_nine_and_twenty_one_nine()
    {
        // Layout faults are gathered so that one run reports each window size that fails; a bad
        // exit code or a picture of the wrong size still ends the test at once.
        var problems = new List<string>();
        // The ratios are 4:3, 16:10, 16:9 and 21:9 (1680 / 720 is about 2.33), and each size fits
        // inside the 1920x1080 display.
        foreach (var (w, h) in new[] { (960, 720), (1280, 800), (1280, 720), (1680, 720) })
        {
            var shot = Path.Combine(Path.GetTempPath(), $"quiet-halls-menu-{w}x{h}-{Guid.NewGuid():N}.png");
            try
            {
                var (code, output) = RunGame("-screen 0 1920x1080x24",
                    "--scene", "PlayerTest", "--frames", "120", "--fixed-dt", "0.0166667", "--replay", Path.Combine("docs", "replays", "open_settings.txt"),
                    "--size", $"{w}x{h}", "--screenshot", shot);
                Assert.True(code == 0 && File.Exists(shot), $"the run at {w}x{h} exited with {code}:\n{output}");
                var (pw, ph, px) = ScreenshotTests.Png.Read(File.ReadAllBytes(shot));
                // The margins below are measured against w and h, so the picture has to be exactly
                // as large as the window asked for.
                Assert.Equal((w, h), (pw, ph));
                // The panel's own colour and the main-menu button's.
                var panel = Box(pw, ph, px, 0x16, 0x1B, 0x27);
                var button = Box(pw, ph, px, 0x5A, 0x34, 0x40);
                // The box's corners are inclusive, so at a width of 960 the panel must lie within
                // 2 to 957, two pixels clear of either side. A panel that was not found counts as
                // a problem too, and the button is only compared with a panel that fits.
                if (panel is not { } p || p.x0 < 2 || p.y0 < 2 || p.x1 > w - 3 || p.y1 > h - 3) problems.Add($"{w}x{h}: the panel {panel} does not fit the window");
                else if (button is not { } b || b.x0 < p.x0 || b.x1 > p.x1 || b.y0 < p.y0 || b.y1 > p.y1) problems.Add($"{w}x{h}: the main-menu button {button} is not on the panel {p}");
            }
            finally
            {
                if (File.Exists(shot)) File.Delete(shot);
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The box around the pixels of one colour (give or take 3), if enough of them show.</summary>
    private static (int x0, int y0, int x1, int y1)? Box(int w, int h, byte[] rgba, int r, int g, int b)
    {
        // The box starts inside out, so the first matching pixel sets all four sides; n counts the
        // matches.
        int x0 = w, y0 = h, x1 = -1, y1 = -1, n = 0;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                // Each channel is compared by itself and alpha is ignored: 0x16 is 22, so 19 to 25
                // passes.
                if (Math.Abs(rgba[i] - r) > 3 || Math.Abs(rgba[i + 1] - g) > 3 || Math.Abs(rgba[i + 2] - b) > 3) continue;
                n++;
                x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
            }
        // Exactly 200 matches still give null, so a few stray pixels of the colour do not pass for
        // the element.
        return n > 200 ? (x0, y0, x1, y1) : null;
    }
    [NeedsVirtualDisplayFact]
    public void At_full_fear_the_red_closes_in_from_the_edges_and_the_middle_and_the_texts_stay_readable()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"quiet-halls-fear-{Guid.NewGuid():N}.png");
        try
        {
            var (code, output) = RunGame("-screen 0 1280x720x24",
                "--scene", "CoreTest", "--frames", "120", "--fixed-dt", "0.0166667", "--size", "1280x720",
                "--replay", Path.Combine("docs", "replays", "fear_full_strength.txt"), "--screenshot", shot);
            Assert.True(code == 0 && File.Exists(shot), $"the run exited with {code}:\n{output}");
            var (w, h, px) = ScreenshotTests.Png.Read(File.ReadAllBytes(shot));
            (int r, int g, int b) At(int x, int y) { var i = (y * w + x) * 4; return (px[i], px[i + 1], px[i + 2]); }
            // The integer arithmetic comes down to red exceeding green plus blue by more than 40:
            // (150, 40, 40) passes as 150 > 120, while (200, 100, 100) fails as 200 < 240.
            bool Red((int r, int g, int b) c) => c.r > 90 && c.r > 2 * (c.g + c.b) / 2 + 40;
            // The corners are red: the overlay is at full strength.
            Assert.True(Red(At(4, h - 5)) && Red(At(w - 5, 4)), $"the corners are not red: {At(4, h - 5)} {At(w - 5, 4)}");
            // The middle of the view keeps its own colours.
            Assert.False(Red(At(w * 3 / 4, h / 2)), $"the middle of the view is red: {At(w * 3 / 4, h / 2)}");
            // The interface on top: the title's yellow is still there.
            Assert.True(Box(w, h, px, 0xFF, 0xD2, 0x7A) != null, "the settings title cannot be seen");
        }
        finally
        {
            if (File.Exists(shot)) File.Delete(shot);
        }
    }
}
