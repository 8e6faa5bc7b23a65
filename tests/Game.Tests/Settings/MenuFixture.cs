/*
 * Builds the scene that the menu tests share and keeps its parts in protected fields. A test first
 * makes its sound sources and stored preferences, then calls BuildMenu, which assembles the
 * objects while inactive, activates them and runs a frame. Control names matter, because the menu
 * stores each value under the name of its control. ClearScene followed by a second BuildMenu
 * imitates a scene change, with the preferences carried over. Quality settings are static, so they
 * are reset on both sides of a test.
 */
using QuietHalls.Platform;
using QuietHalls.Platform.UI;
using QuietHalls.Tests;

namespace QuietHalls.Game.Tests.Settings;

/// <summary>A scene with a hub, a main canvas holding the frame counter, sound sources and a
/// closed settings menu whose controls carry the names the menu stores them under.</summary>
public abstract class MenuFixture : EngineTestBase
{
    /// <summary>
    /// Null when BuildMenu ran without a hub and again after ClearScene. The other fields keep
    /// pointing at the old objects until the next BuildMenu replaces them.
    /// </summary>
    protected GlobalManager? Hub;
    protected MenuSettings Menu = null!;
    protected SceneObject MenuObject = null!;
    protected SceneObject Counter = null!;
    protected Toggle FramerateToggle = null!;
    protected Slider MouseSpeed = null!, MouseSpeedHiding = null!, ObjectsVolume = null!, MusicVolume = null!;
    protected TextLabel MusicVolumeText = null!;
    protected Dropdown Antialiasing = null!, TextureQuality = null!, VSync = null!, FPSLimit = null!;

    protected MenuFixture()
    {
        ComponentTypes.IncludeAssembly(GameAssembly.Assembly);
        // The settings are shared by the whole process, so a frame limit left by an earlier test
        // would otherwise look like one applied by this one.
        QualitySettings.ResetToDefaults();
    }

    public override void Dispose()
    {
        QualitySettings.ResetToDefaults();
        base.Dispose();
    }

    /// <summary>
    /// Makes a plain source with no PlaySoundObject beside it. Create it before BuildMenu, so that
    /// the starting menu finds it and records this volume as its full level.
    /// </summary>
    protected AudioSource Source(string name, float volume)
    {
        var s = Make(name).AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.volume = volume;
        return s;
    }

    protected PlaySoundObject Music(string name, float volume, EnumOfTypeSound type = EnumOfTypeSound.musicSound)
    {
        var o = Make(name);
        var s = o.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.volume = volume;
        var sound = o.AddComponent<PlaySoundObject>();
        sound.typeOfMusic = type;
        // The only clip in the list, so 0 is the index a test passes to PlayAnySelectedSound.
        sound._audioClipsForSounds.Add(AudioClip.Synthesize(name, SynthesisKind.Tone, 30f));
        return sound;
    }

    /// <summary>Builds the menu (and the hub, unless <paramref name="withHub"/> is false) and runs the first frame.</summary>
    protected void BuildMenu(bool withHub = true, bool mobile = false)
    {
        var canvas = Make("MainCanvas");
        canvas.tag = "MainCanvas";
        Counter = Make(MenuSettings.FramerateObjectName, canvas);
        Counter.AddComponent<TextLabel>();
        Counter.AddComponent<FramerateData>();
        // The counter starts hidden, so a test that finds it visible knows the menu switched it
        // on.
        Counter.SetActive(false);

        MenuObject = Make("MenuSettings");
        // Activation is what starts the menu, so the object stays inactive until every control has
        // been made and assigned below.
        MenuObject.SetActive(false);
        FramerateToggle = Make("toggleIsNeedShowFramerate", MenuObject).AddComponent<Toggle>();
        MouseSpeed = NewSlider("sliderMouseSpeed", 1, 50);
        MouseSpeedHiding = NewSlider("sliderMouseSpeedHiding", 1, 50);
        ObjectsVolume = NewSlider("sliderObjectsVolume", 0, 100);
        MusicVolume = NewSlider("sliderMusicVolume", 0, 100);
        MusicVolumeText = Make("MusicVolumeText", MenuObject).AddComponent<TextLabel>();
        Antialiasing = NewDropdown("dropDownAntialising", "Off", "2x", "4x", "8x");
        TextureQuality = NewDropdown("dropDownTextureQuality", "Full", "Half", "Quarter", "Eighth");
        VSync = NewDropdown("dropDownVSync", "Off", "On");
        // The position in the list is what gets stored: index 2 stands for "60" and index 4 for
        // "144". Reordering the options would break the expected numbers in the tests.
        FPSLimit = NewDropdown("dropDownFPSLimit", "Default", "30", "60", "120", "144");

        Menu = MenuObject.AddComponent<MenuSettings>();
        Menu.toggleIsNeedShowFramerate = FramerateToggle;
        Menu.sliderMouseSpeed = MouseSpeed;
        Menu.sliderMouseSpeedHiding = MouseSpeedHiding;
        Menu.sliderObjectsVolume = ObjectsVolume;
        Menu.sliderMusicVolume = MusicVolume;
        Menu.sliderMusicVolumeText = MusicVolumeText;
        Menu.dropDownAntialising = Antialiasing;
        Menu.dropDownTextureQuality = TextureQuality;
        Menu.dropDownVSync = VSync;
        Menu.dropDownFPSLimit = FPSLimit;

        // With a hub, activating the hub brings the menu up, and the hub closes it again. Without
        // one nothing else would open the menu, so it is activated directly and stays open.
        if (withHub)
        {
            var hubObject = Make("GlobalManager");
            hubObject.tag = "GlobalManager";
            // The hub is held back in the same way, so that it finds its menu and mouse look set
            // when it starts.
            hubObject.SetActive(false);
            Hub = hubObject.AddComponent<GlobalManager>();
            Hub.isMobileVersion = mobile;
            Hub.menuSettings = MenuObject;
            Hub.mouseLook = Make("MainCamera").AddComponent<MouseLook>();
            hubObject.SetActive(true);
        }
        else MenuObject.SetActive(true);
        Step();
    }

    private Slider NewSlider(string name, float min, float max)
    {
        var s = Make(name, MenuObject).AddComponent<Slider>();
        s.minValue = min;
        s.maxValue = max;
        return s;
    }

    private Dropdown NewDropdown(string name, params string[] options)
    {
        var d = Make(name, MenuObject).AddComponent<Dropdown>();
        d.AddOptions(options);
        return d;
    }

    /// <summary>Drops the scene's objects, as a scene change does, keeping the stored preferences.</summary>
    protected void ClearScene()
    {
        // The root list is copied first, because destroying objects may change it during the loop.
        foreach (var o in Engine.ActiveScene.rootObjects.ToArray()) SceneObject.Destroy(o);
        // A frame passes so that the old objects are gone before the next menu searches the scene.
        Step();
        Hub = null;
    }
}
