/*
 * Works the CoreTest scene's canvas as a desktop or phone player would, checking language choice,
 * the heartbeat and fear effects, the on-screen buttons and the phone layout. Each test starts
 * with Load, which fixes the build, loads the scene and gives the UI a pointer moved by hand. Taps
 * go through that pointer, while some values are set directly on the control. In both cases a
 * frame must be stepped before the effect is read.
 */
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
        // The launch options must be in place before the scene loads, because the hub reads the
        // build when it is created.
        LaunchOptions.Current = CommandLine.Parse(mobile ? ["--mobile"] : [], GameCommandLine.All).Options;
        Engine.SceneSource = new YamlSceneSource(QuietHalls.Platform.Data.Assets.Root);
        Assert.True(Engine.LoadSceneImmediately("CoreTest"));
        var ui = Engine.Module<UiSystem>();
        // The screen size and pointer are set once the scene is up; the two frames below let the
        // layout catch up before a test asks for screen positions.
        ui.screenSize = new Vector2(1920, 1080);
        var pointer = new ManualPointerSource();
        ui.pointerSource = pointer;
        Step(2);
        return pointer;
    }

    /// <summary>
    /// Inactive objects are searched as well, so a test can hold on to something that is still
    /// switched off. A wrong path fails here with a null reference.
    /// </summary>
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
        // The fallback of -1 is no language number, so a choice that was not stored fails the
        // check.
        Assert.Equal(1, Prefs.GetInt(LanguageSetting.LanguageNumberKey, -1));
        Assert.Equal("Настройки", title.text);
        Assert.Contains(LanguageSetting.GETRowData(143, null), tasks.text);
        // The label must hold the very font object the library hands out for language 1, not just
        // an equal one.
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
        // The slider stands for the distance. At 3, the fear image's alpha and the heartbeat's
        // pitch must match the expected values to two decimals.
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
        // Contains lets a phone build register further buttons, while on desktop the Single check
        // below makes the one expected name the complete set.
        foreach (var name in expected) Assert.Contains(name, hub.mobileButtonsVoids.Keys);
        if (!mobile) Assert.Single(hub.mobileButtonsVoids);
        Assert.Equal(mobile, SceneObject.Find("MobileControls", includeInactive: true)!.activeSelf);
        Assert.Equal(!mobile, SceneObject.Find("MainCanvas/Panel/KeyHint", includeInactive: true)!.activeSelf);
    }

    /// <summary>
    /// Width, height and language number. The shapes run from 4:3 (1024 by 768) to about 2.37:1
    /// (2560 by 1080), and some are repeated in other languages, whose task lines differ in length.
    /// </summary>
    public static TheoryData<int, int, int> PhoneShapes => new()
    {
        { 1024, 768, 0 }, { 1280, 720, 0 }, { 1680, 720, 0 }, { 2560, 1080, 0 },
        { 1024, 768, 2 }, { 1680, 720, 1 }, { 1680, 720, 13 },
    };

    [Theory]
    [MemberData(nameof(PhoneShapes))]
    public void On_the_phone_the_movement_stick_never_covers_a_task_line(int width, int height, int language)
    {
        // The language is stored before loading so that the scene comes up in it.
        Prefs.SetInt(LanguageSetting.LanguageNumberKey, language);
        Load(mobile: true);
        Engine.Module<UiSystem>().screenSize = new Vector2(width, height);
        Step(2);
        var ring = Get<UiRect>("MobileControls/MoveJoystick/Background").screenRect;
        // The task list is recognised by the Eat marker in its text, and Single requires that
        // exactly one such label is visible.
        var lists = SceneObject.FindObjectsOfType<TextLabel>().Where(l => l.sceneObject.activeInHierarchy && l.text.Contains("class='Eat'")).ToList();
        var list = Assert.Single(lists);
        var (min, max) = list.GetLayout().InkBox()!.Value;
        var box = list.rectTransform.screenRect;
        var scale = list.rectTransform.lossyScale;
        // The layout counts Y downwards from the top of the label, the screen upwards from the
        // bottom. With box.yMax 700, scale 1 and ink from Y 10 to 110, the screen rectangle starts
        // at 590 and is 100 high.
        var ink = new Rect(box.xMin + min.X * scale.X, box.yMax - max.Y * scale.Y, (max.X - min.X) * scale.X, (max.Y - min.Y) * scale.Y);
        Assert.True(ink.xMin >= 0 && ink.yMin >= 0 && ink.xMax <= width && ink.yMax <= height, $"the task lines {ink} leave the {width}x{height} window");
        // Two rectangles are apart as soon as one axis separates them; edges that just touch count
        // as apart.
        var apart = ink.xMin >= ring.xMax || ink.xMax <= ring.xMin || ink.yMin >= ring.yMax || ink.yMax <= ring.yMin;
        Assert.True(apart, $"the stick {ring} covers the task lines {ink} at {width}x{height}");
    }
}
