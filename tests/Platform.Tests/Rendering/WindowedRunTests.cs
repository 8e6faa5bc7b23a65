using Xunit;

namespace QuietHalls.Platform.Tests.Rendering;

/// <summary>The program in a real window on a virtual display: how it ends and what it shows.</summary>
public sealed class WindowedRunTests : RenderTestBase
{
    [NeedsVirtualDisplayFact]
    public void The_ui_test_screen_writes_its_picture_and_exits_cleanly()
    {
        var root = ScreenshotTests.RepositoryRoot();
        var shot = Path.Combine(Path.GetTempPath(), $"quiet-halls-ui-{Guid.NewGuid():N}.png");
        try
        {
            var (code, output) = ScreenshotTests.Run("xvfb-run", root, "-a", "-s", "-screen 0 1280x720x24", "dotnet", "run", "--project", Path.Combine("src", "QuietHalls"), "--",
                "--ui-test-screen", shot);
            Assert.True(File.Exists(shot), $"no picture was written:\n{output}");
            // A crash while closing (a segmentation fault is 139) would lose the run's result.
            Assert.True(code == 0, $"the UI test screen exited with {code}:\n{output}");
        }
        finally
        {
            if (File.Exists(shot)) File.Delete(shot);
        }
    }
}
