using System.Runtime.CompilerServices;
using QuietHalls.Game;
using QuietHalls.Platform;

namespace QuietHalls.Tests;

internal static class GameTestSetup
{
    /// <summary>Every game test starts and ends with the game's class-wide values as at start of run.</summary>
    [ModuleInitializer]
    internal static void Init()
    {
        TestReset.Register(GameStatics.ResetAll);
        ComponentTypes.IncludeAssembly(GameAssembly.Assembly);
    }
}
