using System.Runtime.CompilerServices;
using QuietHalls.Tests;

namespace QuietHalls.Platform.Tests.Rendering;

/// <summary>Drawing keeps a little class-wide state (quality choices, the screen size, debug line
/// sources); every test starts from the defaults.</summary>
internal static class RenderingTestResets
{
    [ModuleInitializer]
    internal static void Register()
    {
        TestReset.Register(QualitySettings.ResetToDefaults);
        TestReset.Register(static () => Screen.SetSize(1280, 720));
        TestReset.Register(DebugLines.Clear);
    }
}
