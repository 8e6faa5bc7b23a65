using QuietHalls.Platform;

namespace QuietHalls.Game.Tests;

/// <summary>Launch options as the command line gives them, for tests that choose the build.</summary>
public static class LaunchFor
{
    public static LaunchOptions Build(bool mobile) => mobile
        ? new LaunchOptions { GameOptions = new Dictionary<string, string> { [GameCommandLine.MobileOption] = "" } }
        : new LaunchOptions();
}
