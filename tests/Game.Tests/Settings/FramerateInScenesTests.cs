using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Settings;

/// <summary>"Show frame rate" works in every scene the player plays in: the counter sits where the
/// settings menu looks for it, on the canvas tagged "MainCanvas".</summary>
public sealed class FramerateInScenesTests : EngineTestBase
{
    [Theory]
    [InlineData("PlayerTest")]
    [InlineData("InteractionTest")]
    [InlineData("CoreTest")]
    [InlineData("SettingsTest")]
    public void The_frame_rate_counter_follows_the_stored_toggle(string scene)
    {
        Prefs.SetString(MenuSettings.FirstRunKey, "T");
        ComponentTypes.IncludeAssembly(GameAssembly.Assembly);
        Engine.SceneSource = new YamlSceneSource(Platform.Data.Assets.Root);
        Assert.True(Engine.LoadSceneImmediately(scene));
        Step(2);
        var canvas = SceneObject.FindWithTag("MainCanvas");
        Assert.NotNull(canvas);
        var counter = canvas!.FindChild(MenuSettings.FramerateObjectName, includeInactive: true);
        Assert.NotNull(counter);
        Assert.NotNull(counter!.GetComponent<FramerateData>());

        // The scene's own settings menu (or one made for it) switches it.
        var menu = SceneObject.FindObjectsOfType<MenuSettings>(includeInactive: true).FirstOrDefault();
        if (menu == null)
        {
            var o = new SceneObject("Menu");
            menu = o.AddComponent<MenuSettings>();
            Step();
        }
        Assert.Same(counter, menu.frameRateGameObject);
        Assert.True(counter.activeSelf);
        Prefs.SetString(MenuSettings.FirstRunKey, "F");
        menu.UpdateSettingsInMenu();
        Assert.False(counter.activeSelf);
    }
}
