using System.Numerics;
using QuietHalls.Game;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using QuietHalls.Platform.UI;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Scenes;

/// <summary>The core test scene as a player uses it: through the pointer, on both builds.</summary>
public sealed class CoreTestSceneTests : EngineTestBase
{
    private ManualPointerSource Load(bool mobile)
    {
        LaunchOptions.Current = CommandLine.Parse(mobile ? ["--mobile"] : [], GameCommandLine.All).Options;
        Engine.SceneSource = new YamlSceneSource(QuietHalls.Platform.Data.Assets.Root);
        Assert.True(Engine.LoadSceneImmediately("CoreTest"));
        var ui = Engine.Module<UiSystem>();
        ui.screenSize = new Vector2(1920, 1080);
        var pointer = new ManualPointerSource();
        ui.pointerSource = pointer;
        Step(2);
        return pointer;
    }

    private static T Get<T>(string path) where T : class => SceneObject.Find(path, includeInactive: true)!.GetComponent<T>()!;
    private static Vector2 Centre(string path) => Get<UiRect>(path).screenRect.center;

    [Fact]
    public void Picking_a_language_in_the_drop_down_redraws_every_label_and_is_stored()
    {
        var pointer = Load(mobile: false);
        var title = Get<TextLabel>("MainCanvas/Panel/Title");
        var tasks = Get<TextLabel>("MainCanvas/Panel/Tasks");
        Assert.Equal(LanguageSetting.GETRowData(5, null), title.text);
        Assert.Contains("<s class='Exam'>", tasks.text);

        var dropdown = Get<Dropdown>("MainCanvas/Panel/Language");
        pointer.Tap(-1, Centre("MainCanvas/Panel/Language"));
        Step();
        Assert.True(dropdown.IsExpanded);
        dropdown.value = 1; // the Russian item of the open list
        Step();
        Assert.Equal(1, Prefs.GetInt(LanguageSetting.LanguageNumberKey, -1));
        Assert.Equal("Настройки", title.text);
        Assert.Contains(LanguageSetting.GETRowData(143, null), tasks.text);
        Assert.Same(FontLibrary.GetFont(1, 0), title.font);
    }

    [Fact]
    public void The_hunt_button_and_the_distance_slider_drive_the_heartbeat_and_fear()
    {
        var pointer = Load(mobile: false);
        var fear = Get<Image>("FearCanvas/FearImage");
        var heart = SceneObject.Find("HeartBeating", includeInactive: true)!;
        pointer.Tap(-1, Centre("MainCanvas/Panel/HuntButton"));
        Step();
        Assert.True(heart.activeSelf);
        Assert.True(SceneObject.Find("MainCanvas/FirstTimeSee", includeInactive: true)!.activeSelf);
        Get<Slider>("MainCanvas/Panel/Distance").value = 3f;
        Step();
        Assert.Equal(0.93f, fear.color.a, 2);
        Assert.Equal(1.26f, heart.GetComponent<AudioSource>()!.pitch, 2);
        pointer.Tap(-1, Centre("MainCanvas/Panel/CalmButton"));
        Step();
        Assert.False(heart.activeSelf);
        Assert.Equal(0f, fear.color.a);
        Assert.True(SceneObject.Find("MainCanvas/DialoguePanel")!.activeSelf);
    }

    [Theory]
    [InlineData(false, new[] { "Button_Zoom" })]
    [InlineData(true, new[] { "Button_Interact", "Button_GetHelp", "Button_UseInHand", "Button_Drop", "Button_Jump", "Button_Crouch", "Button_Zoom" })]
    public void Each_build_registers_its_on_screen_buttons(bool mobile, string[] expected)
    {
        Load(mobile);
        var hub = Get<GlobalManager>("GlobalManager");
        Assert.Equal(mobile, hub.isMobileVersion);
        foreach (var name in expected) Assert.Contains(name, hub.mobileButtonsVoids.Keys);
        if (!mobile) Assert.Single(hub.mobileButtonsVoids);
        Assert.Equal(mobile, SceneObject.Find("MobileControls", includeInactive: true)!.activeSelf);
        Assert.Equal(!mobile, SceneObject.Find("MainCanvas/Panel/KeyHint", includeInactive: true)!.activeSelf);
    }
}
