/*
 * Loads the player scene at several window sizes, opens the settings menu with Escape as a player
 * would, and measures the result. Two things must hold: the panel lies inside the window, and the
 * buttons and labels lie on the panel. Offenders are gathered in a list, so one failure names them
 * together.
 */
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using QuietHalls.Platform.UI;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Settings;

/// <summary>The settings menus fit windows of every common shape: the panel inside the window,
/// every control of the menu on the panel.</summary>
public sealed class MenuLayoutTests : EngineTestBase
{
    /// <summary>
    /// Width, height and phone flag. The shapes run from 4:3 (1024x768) to about 21:9 (1680x720),
    /// and the phone menu is tried at these two extremes.
    /// </summary>
    public static TheoryData<int, int, bool> Shapes => new()
    {
        { 1024, 768, false }, { 1280, 800, false }, { 1280, 720, false }, { 1680, 720, false },
        { 1024, 768, true }, { 1680, 720, true },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_control_of_the_open_settings_menu_lies_on_its_panel(int width, int height, bool mobile)
    {
        // Set before the scene loads, because the scene's objects read the build kind as they
        // start.
        LaunchOptions.Current = LaunchFor.Build(mobile);
        ComponentTypes.IncludeAssembly(GameAssembly.Assembly);
        Engine.SceneSource = new YamlSceneSource(Platform.Data.Assets.Root);
        Assert.True(Engine.LoadSceneImmediately("PlayerTest"));
        Engine.Module<UiSystem>().screenSize = new Vector2(width, height);
        // The size is changed after loading, so some frames are needed for the layout to settle on
        // it before anything is measured.
        Step(5);
        var input = Engine.Module<InputSystem>().Scripted;
        input.Press(Key.Escape);
        Step();
        input.Release(Key.Escape);
        Step(2);
        var hub = SceneObject.FindWithTag("GlobalManager")!.GetComponent<GlobalManager>()!;
        var menu = mobile ? hub.menuSettingsMobile! : hub.menuSettings!;
        Assert.True(menu.activeInHierarchy);

        var panel = menu.FindChild("Panel")!.GetComponent<UiRect>()!.screenRect;
        Assert.True(panel.xMin >= 0 && panel.yMin >= 0 && panel.xMax <= width && panel.yMax <= height, $"the panel {panel} leaves the {width}x{height} window");
        var outside = new List<string>();
        foreach (var rect in menu.GetComponentsInChildren<UiRect>())
        {
            // Skips the menu root, the panel, the backdrop and any rect that has neither a Button
            // nor a TextLabel. && binds tighter than ||, so the last two tests form a single
            // condition.
            if (rect.sceneObject == menu || rect.sceneObject.name is "Panel" or "Backdrop" || rect.GetComponent<Button>() == null && rect.GetComponent<TextLabel>() == null) continue;
            // Open lists of a drop-down may hang below it; the controls themselves stay on the panel.
            if (rect.transform.parent?.sceneObject.GetComponent<Dropdown>() != null) continue;
            var r = rect.screenRect;
            // One unit of slack absorbs rounding: with the panel's left edge at 100, a control at
            // 99 passes and one at 98.5 is reported.
            if (r.xMin < panel.xMin - 1 || r.xMax > panel.xMax + 1 || r.yMin < panel.yMin - 1 || r.yMax > panel.yMax + 1)
                outside.Add($"{rect.sceneObject.Path} {r}");
        }
        Assert.True(outside.Count == 0, $"off the panel {panel} at {width}x{height}:\n" + string.Join("\n", outside));
    }
}
