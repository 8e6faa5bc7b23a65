/*
 * Loads the main menu scene and drives it with scripted keyboard and gamepad input, then reads the
 * outcome from the focused button and from whether the settings menu is active. Load has to run
 * first, because Nav and Settings look their objects up in the loaded scene at each use. Input
 * reaches the menu only as frames are stepped, so every press is paired with a step.
 */
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using QuietHalls.Platform.UI;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Core;

/// <summary>The main menu as it ships: settings, and the keyboard and gamepad walking its buttons.</summary>
public sealed class MainMenuTests : EngineTestBase
{
    private MenuNavigation Nav => SceneObject.Find("Menu")!.GetComponent<MenuNavigation>()!;
    private SceneObject Settings => SceneObject.Find("SettingsMenu", includeInactive: true)!;
    private ScriptedInput Keys => Engine.Module<InputSystem>().Scripted;

    private void Load()
    {
        ComponentTypes.IncludeAssembly(GameAssembly.Assembly);
        Engine.SceneSource = new YamlSceneSource(Platform.Data.Assets.Root);
        Assert.True(Engine.LoadSceneImmediately("MainMenuScene"));
        Engine.Module<UiSystem>().screenSize = new Vector2(1280, 720);
        Step(2);
    }

    /// <summary>
    /// Holds the key for one frame and leaves it up for one, so that a second tap of the same key
    /// counts as a new press.
    /// </summary>
    private void Tap(string path)
    {
        Keys.Press(path);
        Step();
        Keys.Release(path);
        Step();
    }

    [Fact]
    public void The_arrows_walk_the_buttons_round_and_enter_opens_the_settings()
    {
        Load();
        Assert.Equal("Play", Nav.Focused!.sceneObject.name);
        Assert.False(Settings.activeSelf);
        Tap("<Keyboard>/DownArrow");
        Assert.Equal("Settings", Nav.Focused!.sceneObject.name);
        Assert.True(Nav.Focused.transform.localScale.X > 1f, "the focused button should stand out");
        Assert.Equal(1f, SceneObject.Find("Menu/Play")!.transform.localScale.X);
        // From Settings, the first tap goes up to Play and the second wraps round to Quit. The two
        // down taps below wrap back through Play to Settings.
        Tap("<Keyboard>/UpArrow");
        Tap("<Keyboard>/UpArrow");
        Assert.Equal("Quit", Nav.Focused!.sceneObject.name);
        Tap("<Keyboard>/DownArrow");
        Tap("<Keyboard>/DownArrow");
        Tap("<Keyboard>/Return");
        Assert.True(Settings.activeSelf);
        // While the settings are open the menu behind keeps still.
        Tap("<Keyboard>/DownArrow");
        Assert.Equal("Settings", Nav.Focused!.sceneObject.name);
        Assert.False(SceneObject.Find("Menu/FocusFrame", includeInactive: true)!.activeSelf);
    }

    [Fact]
    public void The_pads_cross_and_lower_button_do_the_same()
    {
        Load();
        Keys.Value("<Gamepad>/Dpad", new Vector2(0, -1));
        Step();
        // The pad goes back to its centre before the focus is read, so the push counts as one
        // move.
        Keys.Value("<Gamepad>/Dpad", Vector2.Zero);
        Step();
        Assert.Equal("Settings", Nav.Focused!.sceneObject.name);
        Tap("<Gamepad>/ButtonSouth");
        Assert.True(Settings.activeSelf);
        // The settings menu was made at the menu's first frame, so its stored values apply.
        Assert.True(Settings.GetComponent<MenuSettings>()!.wasCreated);
    }
}
