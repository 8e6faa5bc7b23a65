/*
 * Runs the SettingsTest scene headlessly and checks what its buttons, sliders and settings menu
 * change on labels, objects and stored preferences. The constructor points the engine at the YAML
 * scenes, and a test then calls Load, acts through Click, a component value or a scripted key,
 * steps frames, and reads the result back with Find or Text. Preferences that stand for an earlier
 * run have to be written before Load, because the scene reads them as it starts. Quality settings
 * are shared static state, so they are reset on both sides of a test.
 */
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using QuietHalls.Platform.UI;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Settings;

/// <summary>The SettingsTest scene as a player uses it: buttons clicked, keys pressed.</summary>
public sealed class SettingsSceneTests : EngineTestBase
{
    public SettingsSceneTests()
    {
        ComponentTypes.IncludeAssembly(GameAssembly.Assembly);
        // Assets are reset before their root is read, so the scene source is built on the root
        // that holds after the reset.
        Platform.Data.Assets.Reset();
        QualitySettings.ResetToDefaults();
        Engine.SceneSource = new YamlSceneSource(Platform.Data.Assets.Root);
    }

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it even when an assertion fails, so a
    /// frame rate set by the menu does not leak into the next test.
    /// </summary>
    public override void Dispose()
    {
        QualitySettings.ResetToDefaults();
        base.Dispose();
    }

    /// <summary>
    /// The two frames after loading let start-up code run before a test reads labels or clicks.
    /// </summary>
    private void Load()
    {
        Assert.True(Engine.LoadSceneImmediately("SettingsTest"));
        Step(2);
    }

    /// <summary>
    /// Inactive objects are included because tests look up things that are switched off, such as
    /// the unlit lamp and the closed menu. A wrong path throws with its name rather than giving a
    /// bare null failure later.
    /// </summary>
    private static SceneObject Find(string path) => SceneObject.Find(path, includeInactive: true) ?? throw new InvalidOperationException(path + " is missing");

    /// <summary>
    /// Raises the click event directly, so neither cursor position nor layout affects the outcome.
    /// </summary>
    private static void Click(string path) => Find(path).GetComponent<Button>()!.onClick.Invoke();

    private static string Text(string path) => Find(path).GetComponent<TextLabel>()!.text;

    [Fact]
    public void The_relays_of_the_panel_fire_as_their_labels_say()
    {
        Load();
        Click("MainCanvas/Relays/LightButton");
        // The lamp must still be off one second after the click and on again by 2.1 seconds, which
        // brackets the delay without pinning the exact frame.
        StepSeconds(1f);
        Assert.False(Find("LampLight").activeSelf);
        StepSeconds(1.1f);
        Assert.True(Find("LampLight").activeSelf);
        Assert.Equal("Lamp: on", Text("MainCanvas/Relays/LampStatus"));

        // The cupboard is checked only after the third knock: the door is then gone and the inside
        // shows.
        for (var i = 0; i < 3; i++) Click("MainCanvas/Relays/KnockButton");
        Assert.False(Find("Room/Cupboard/Door").activeSelf);
        Assert.True(Find("Room/Cupboard/Inside").activeSelf);

        Assert.Equal("Flag: not set", Text("MainCanvas/Relays/FlagStatus"));
        Click("MainCanvas/Relays/FlagButton");
        Assert.Equal("Flag: set (stored)", Text("MainCanvas/Relays/FlagStatus"));
        Assert.Equal(1, Prefs.GetInt("SettingsTest_PosterFlag"));

        // The fraction is cut, not rounded: 7.6 reads as 7, where rounding would give 8.
        Find("MainCanvas/Relays/BrushSlider").GetComponent<Slider>()!.value = 7.6f;
        Assert.Equal("Brush size: 7", Text("MainCanvas/Relays/BrushSize"));

        StepSeconds(12f);
        Assert.StartsWith("Random sound: ", Text("MainCanvas/Relays/AmbientStatus"));
        Assert.NotEqual("Random sound: waiting", Text("MainCanvas/Relays/AmbientStatus"));
    }

    [Fact]
    public void The_menu_is_made_closed_at_start_and_a_stored_flag_is_shown_at_the_next_start()
    {
        Prefs.SetInt("SettingsTest_PosterFlag", 1);
        Load();
        var menu = Find("SettingsMenu");
        Assert.False(menu.activeSelf);
        Assert.True(menu.GetComponent<MenuSettings>()!.wasCreated);
        // Loading alone writes this default and sets the frame rate, although the menu was never
        // opened.
        Assert.Equal("F", Prefs.GetString("toggleIsNeedShowFramerate"));
        Assert.Equal(60, QualitySettings.targetFrameRate);
        Assert.Equal("Flag: set (stored)", Text("MainCanvas/Relays/FlagStatus"));
    }

    [Fact]
    public void Rebinding_interact_in_the_menu_renames_the_prompt_and_the_new_key_answers()
    {
        Load();
        Assert.Equal("E — open the door", Text("MainCanvas/Relays/Prompt"));
        Click("MainCanvas/Relays/OpenSettings");
        Step();
        Click("SettingsMenu/Panel/Button_Interact");
        // The menu gets two frames to begin waiting for a key before G is pressed; the key is then
        // held for a frame so that it is seen.
        Step(2);
        var input = Engine.Module<InputSystem>();
        input.Scripted.Press(Key.G);
        Step();
        input.Scripted.Release(Key.G);
        Step();
        Assert.Equal("G", Text("SettingsMenu/Panel/Button_Interact/Text (TMP)"));
        Assert.Equal("G — open the door", Text("MainCanvas/Relays/Prompt"));

        // The menu is closed first, so this second G tests the rebound action in the scene and not
        // another rebinding.
        Click("SettingsMenu/Panel/Back");
        input.Scripted.Press(Key.G);
        Step();
        input.Scripted.Release(Key.G);
        Step();
        Assert.Equal("Interact pressed - the chime rings", Text("MainCanvas/Relays/InteractStatus"));
    }

    [Fact]
    public void A_binding_stored_in_an_earlier_run_drives_the_actions_and_the_prompt_from_the_start()
    {
        Prefs.SetString("Button_Interact", "T");
        Load();
        Assert.Equal("T — open the door", Text("MainCanvas/Relays/Prompt"));
        // The prompt and the input action are checked separately, since a correct label would not
        // prove that the action itself uses T.
        var input = Find("PlayerInput").GetComponent<PlayerInput>()!;
        Assert.Equal("T", input.actions["Interact"].GetBindingDisplayString(0));
    }

    [Fact]
    public void Moving_the_music_slider_stores_the_value_and_scales_the_radio()
    {
        Load();
        Click("MainCanvas/Relays/OpenSettings");
        Step();
        var slider = Find("SettingsMenu/Panel/sliderMusicVolume").GetComponent<Slider>()!;
        // Setting the value triggers the slider's handlers: 50 is stored as it is, shown without
        // decimals, and brings the radio's maximum volume to 0.35, compared to four decimals.
        slider.value = 50f;
        Assert.Equal(50f, Prefs.GetFloat("sliderMusicVolume"));
        Assert.Equal("50", Text("SettingsMenu/Panel/MusicVolumeValue"));
        Assert.Equal(0.35f, Find("Room/Radio").GetComponent<PlaySoundObject>()!.MAXVolume, 4);

        var toggle = Find("SettingsMenu/Panel/toggleIsNeedShowFramerate").GetComponent<Toggle>()!;
        toggle.isOn = true;
        Assert.True(Find("MainCanvas/FramerateDataInfo").activeSelf);
    }
}
