/*
 * Follows a setting along its whole route: from the control to the stored preference, from there
 * to the quality settings, sound volumes or frame counter, and back to the control when a menu
 * starts. Tests either store preferences and then call BuildMenu, to check start-up, or build
 * first and call the setter a control would call. The preference "toggleIsNeedShowFramerate"
 * doubles as the first-run marker: while it is missing, defaults are written over the other
 * settings. Volumes are scaled from the level a source was authored with. The frame counter and
 * the brush label have a small class of their own at the end.
 */
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Settings;

public sealed class MenuSettingsTests : MenuFixture
{
    /// <summary>
    /// The phone build differs in two defaults: texture index 2 instead of 0, and vertical sync off
    /// instead of on.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 1)]
    [InlineData(true, 2, 0)]
    public void First_start_writes_the_defaults_of_the_build_and_applies_them(bool mobile, int texture, int vsync)
    {
        // Starts from the opposite of the expected value (1 - 1 = 0, 1 - 0 = 1), so the later
        // check passes only if the menu really applied its default.
        QualitySettings.vSyncCount = 1 - vsync;
        BuildMenu(mobile: mobile);
        Assert.True(Menu.wasCreated);
        Assert.False(MenuObject.activeSelf); // the hub closed it again
        Assert.Equal("F", Prefs.GetString("toggleIsNeedShowFramerate"));
        Assert.Equal(10f, Prefs.GetFloat("sliderMouseSpeed"));
        Assert.Equal(10f, Prefs.GetFloat("sliderMouseSpeedHiding"));
        Assert.Equal(100f, Prefs.GetFloat("sliderObjectsVolume"));
        Assert.Equal(100f, Prefs.GetFloat("sliderMusicVolume"));
        // The fallback of -1 tells a stored 0 from a preference that was never written.
        Assert.Equal(0, Prefs.GetInt("dropDownAntialising", -1));
        Assert.Equal(texture, Prefs.GetInt("dropDownTextureQuality", -1));
        Assert.Equal(vsync, Prefs.GetInt("dropDownVSync", -1));
        // Index 2 in the frame limit list is "60", hence the target of 60 checked next.
        Assert.Equal(2, Prefs.GetInt("dropDownFPSLimit", -1));
        Assert.Equal(60, QualitySettings.targetFrameRate);
        Assert.Equal(vsync, QualitySettings.vSyncCount);
        Assert.Equal(texture, QualitySettings.globalTextureMipmapLimit);
        Assert.Equal(10f, MouseSpeed.value);
    }

    [Fact]
    public void A_stored_marker_means_no_first_run_and_every_stored_value_is_shown_and_applied()
    {
        // Storing the marker keeps the defaults from being written over the values that follow.
        Prefs.SetString("toggleIsNeedShowFramerate", "T");
        Prefs.SetFloat("sliderMusicVolume", 40f);
        Prefs.SetFloat("sliderMouseSpeed", 22f);
        Prefs.SetInt("dropDownFPSLimit", 4);
        Prefs.SetInt("dropDownAntialising", 2);
        BuildMenu();
        Assert.Equal(40f, Prefs.GetFloat("sliderMusicVolume"));
        Assert.Equal(40f, MusicVolume.value);
        Assert.Equal("40", MusicVolumeText.text);
        Assert.Equal(22f, MouseSpeed.value);
        Assert.True(FramerateToggle.isOn);
        Assert.True(Counter.activeSelf);
        Assert.True(LogContains("VKL"));
        // Index 4 of the frame limits is 144, and index 2 of the antialiasing list (Off, 2x, 4x,
        // 8x) is 4 samples.
        Assert.Equal(144, QualitySettings.targetFrameRate);
        Assert.Equal(4, QualitySettings.antiAliasing);
        Assert.Equal(4, FPSLimit.value);
    }

    /// <summary>
    /// The frame limit and antialiasing map an index to a value: 0 gives -1, 1 gives 30 and 3 gives
    /// 120 frames; 1 gives 2 and 3 gives 8 samples. For texture quality and vertical sync the index
    /// is itself the value applied.
    /// </summary>
    [Theory]
    [InlineData("dropDownFPSLimit", 0, -1)]
    [InlineData("dropDownFPSLimit", 1, 30)]
    [InlineData("dropDownFPSLimit", 3, 120)]
    [InlineData("dropDownAntialising", 1, 2)]
    [InlineData("dropDownAntialising", 3, 8)]
    [InlineData("dropDownTextureQuality", 3, 3)]
    [InlineData("dropDownVSync", 0, 0)]
    public void A_drop_down_change_is_stored_under_its_name_and_applied(string control, int index, int expected)
    {
        BuildMenu();
        // The hub has closed the menu by now, so the search must include inactive objects.
        var obj = MenuObject.FindChild(control, includeInactive: true)!;
        // Changing the value silently leaves the call below as the only route to the preference.
        // It takes the control's object, since the name of that object is the key.
        obj.GetComponent<Platform.UI.Dropdown>()!.SetValueWithoutNotify(index);
        Menu.setIntToPrefsFromDropdown(obj);
        Assert.Equal(index, Prefs.GetInt(control, -99));
        var applied = control switch
        {
            "dropDownFPSLimit" => QualitySettings.targetFrameRate,
            "dropDownAntialising" => QualitySettings.antiAliasing,
            "dropDownTextureQuality" => QualitySettings.globalTextureMipmapLimit,
            _ => QualitySettings.vSyncCount,
        };
        Assert.Equal(expected, applied);
    }

    /// <summary>
    /// The lists hold 5, 4, 4 and 2 choices, so 5, 4, -1 and 9 all fall outside, the first two by
    /// just one.
    /// </summary>
    [Theory]
    [InlineData("dropDownFPSLimit", 5)]
    [InlineData("dropDownAntialising", 4)]
    [InlineData("dropDownTextureQuality", -1)]
    [InlineData("dropDownVSync", 9)]
    public void A_stored_index_outside_the_choices_leaves_the_current_setting(string key, int index)
    {
        // Without the marker this would count as a first run, and the defaults would replace the
        // index under test.
        Prefs.SetString("toggleIsNeedShowFramerate", "F");
        // These four values differ from what the desktop defaults would apply (60, 0, 0 and 1), so
        // falling back to a default would be noticed too.
        QualitySettings.targetFrameRate = 30;
        QualitySettings.antiAliasing = 2;
        QualitySettings.globalTextureMipmapLimit = 1;
        QualitySettings.vSyncCount = 0;
        Prefs.SetInt(key, index);
        BuildMenu();
        var now = key switch
        {
            "dropDownFPSLimit" => QualitySettings.targetFrameRate,
            "dropDownAntialising" => QualitySettings.antiAliasing,
            "dropDownVSync" => QualitySettings.vSyncCount,
            _ => QualitySettings.globalTextureMipmapLimit,
        };
        Assert.Equal(key switch { "dropDownFPSLimit" => 30, "dropDownAntialising" => 2, "dropDownVSync" => 0, _ => 1 }, now);
    }

    [Fact]
    public void The_frame_counter_toggle_stores_T_or_F_and_shows_or_hides_the_counter()
    {
        // The switch goes both ways, because the counter starts hidden: only turning it on first
        // proves that turning it off does something.
        BuildMenu();
        FramerateToggle.SetIsOnWithoutNotify(true);
        Menu.setStringToPrefsFromToggle(FramerateToggle.sceneObject);
        Assert.Equal("T", Prefs.GetString("toggleIsNeedShowFramerate"));
        Assert.True(Counter.activeSelf);
        Assert.True(LogContains("VKL"));
        FramerateToggle.SetIsOnWithoutNotify(false);
        Menu.setStringToPrefsFromToggle(FramerateToggle.sceneObject);
        Assert.Equal("F", Prefs.GetString("toggleIsNeedShowFramerate"));
        Assert.False(Counter.activeSelf);
        Assert.True(LogContains("VIKL"));
    }

    [Fact]
    public void Sound_volume_scales_each_source_from_its_own_start_and_mute_and_standard_round_trip()
    {
        // Both sources exist before the menu starts and so are recorded with their own levels. At
        // 50 percent 0.8 becomes 0.4 and 0.4 becomes 0.2, keeping their balance.
        var door = Source("Door", 0.8f);
        var clock = Source("Clock", 0.4f);
        BuildMenu();
        ObjectsVolume.SetValueWithoutNotify(50f);
        Menu.setFloatToPrefsFromSlider(ObjectsVolume.sceneObject);
        Assert.Equal(50f, Prefs.GetFloat("sliderObjectsVolume"));
        Assert.Equal(0.4f, door.volume, 5);
        Assert.Equal(0.2f, clock.volume, 5);

        Menu.setVolumeSettingToZero();
        Assert.Equal(0f, door.volume);
        Assert.Equal(0f, clock.volume);
        // Standard means the level the player chose: the door returns to 0.4, half of its start,
        // and not to 0.8. Muting therefore must not lose the start volumes or the chosen 50.
        Menu.setVolumeSettingToStandart();
        Assert.Equal(0.4f, door.volume, 5);
        Assert.Equal(0.2f, clock.volume, 5);
    }

    [Fact]
    public void A_menu_made_later_starts_from_the_authored_volumes_not_the_scaled_ones()
    {
        var door = Source("Door", 0.35f);
        BuildMenu(mobile: true);
        ObjectsVolume.SetValueWithoutNotify(50f);
        Menu.setFloatToPrefsFromSlider(ObjectsVolume.sceneObject);
        // 0.35 at 50 percent. The source now carries a scaled volume, which a second menu could
        // mistake for its start.
        Assert.Equal(0.175f, door.volume, 5);

        // The phone's menu is made the first time it opens, with the levels already applied.
        var phoneMenu = Make("MenuSettingsMobile");
        phoneMenu.SetActive(false);
        var slider = Make("sliderObjectsVolume", phoneMenu).AddComponent<QuietHalls.Platform.UI.Slider>();
        slider.maxValue = 100f;
        var later = phoneMenu.AddComponent<MenuSettings>();
        later.sliderObjectsVolume = slider;
        phoneMenu.SetActive(true);
        Step();
        // The later menu must record 0.35. Had it taken the current 0.175, its own 50 percent
        // would bring the door down to 0.0875, and 100 percent could never bring back 0.35. Single
        // also fails if the door was recorded twice.
        Assert.Equal(0.35f, later.gameObjectsWithGameObjectAudioSource.Single(r => r.gameObjectWithAudioSource == door.sceneObject).audioSourceStartValue, 5);
        Assert.Equal(0.175f, door.volume, 5);
        later.setObjectsVolume(100f);
        Assert.Equal(0.35f, door.volume, 5);
    }

    /// <summary>
    /// MAXVolume is the ceiling a sound may reach, and Source.volume is what it plays at now. The
    /// setting moves both for a playing object but only the ceiling for a paused one.
    /// </summary>
    [Fact]
    public void Music_volume_moves_the_ceiling_of_every_music_object_and_a_paused_one_keeps_its_volume()
    {
        var playing = Music("Radio", 0.6f);
        var paused = Music("MusicBox", 0.5f);
        var effect = Music("Bell", 1f, EnumOfTypeSound.gameObjectsSound);
        BuildMenu();
        Step();
        playing.PlayAnySelectedSound(0);
        paused.PlayAnySelectedSound(0);
        Step();
        paused.PauseSound();
        // Taken after pausing, so the comparison below shows whether the slider alone touched it.
        var pausedVolume = paused.Source!.volume;

        MusicVolume.SetValueWithoutNotify(50f);
        Menu.setFloatToPrefsFromSlider(MusicVolume.sceneObject);
        // Half of each authored level: 0.6 gives 0.3 and 0.5 gives 0.25. The bell keeps 1 because
        // its type puts it under the other slider.
        Assert.Equal(0.3f, playing.MAXVolume, 5);
        Assert.Equal(0.3f, playing.Source!.volume, 5);
        Assert.Equal(0.25f, paused.MAXVolume, 5);
        Assert.Equal(pausedVolume, paused.Source.volume);
        Assert.Equal(1f, effect.MAXVolume, 5); // sound objects of the other kind follow the sound volume
        // One record per music object; a second one for the radio would fail here. The bell is
        // listed among the ordinary sounds, marked as having a script, so its ceiling is scaled.
        Assert.Single(Menu.gameObjectsWithMusicAudioSource, r => r.gameObjectWithAudioSource == playing.sceneObject);
        Assert.Contains(Menu.gameObjectsWithAudioSource, r => r.gameObjectWithAudioSource == effect.sceneObject && r.isHavingScript);

        ObjectsVolume.SetValueWithoutNotify(20f);
        Menu.setFloatToPrefsFromSlider(ObjectsVolume.sceneObject);
        // The sound slider at 20 percent takes the bell from 1 to 0.2 and leaves the radio at 0.3,
        // so the two sliders do not mix.
        Assert.Equal(0.2f, effect.MAXVolume, 5);
        Assert.Equal(0.3f, playing.MAXVolume, 5);
    }

    [Fact]
    public void Settings_changed_in_one_scene_are_read_back_when_the_next_scene_makes_its_menu()
    {
        BuildMenu();
        MusicVolume.SetValueWithoutNotify(35f);
        Menu.setFloatToPrefsFromSlider(MusicVolume.sceneObject);
        FPSLimit.SetValueWithoutNotify(1);
        Menu.setIntToPrefsFromDropdown(FPSLimit.sceneObject);
        MouseSpeedHiding.SetValueWithoutNotify(33f);
        Menu.setFloatToPrefsFromSlider(MouseSpeedHiding.sceneObject);
        ClearScene();
        // With the quality settings back at their defaults, the 30 found later can only come from
        // the stored index 1.
        QualitySettings.ResetToDefaults();

        var radio = Music("Radio", 0.8f);
        BuildMenu();
        Assert.Equal(35f, MusicVolume.value);
        Assert.Equal(33f, MouseSpeedHiding.value);
        Assert.Equal(1, FPSLimit.value);
        Assert.Equal(30, QualitySettings.targetFrameRate);
        Step();
        // The new scene's radio starts at 0.8, and the stored 35 percent makes 0.28 of it with no
        // slider moved in this scene.
        Assert.Equal(0.28f, radio.MAXVolume, 5);
    }

    [Fact]
    public void Settings_survive_a_restart_through_the_preferences_file()
    {
        // A fresh name for each run keeps parallel or aborted runs apart; the finally block
        // removes the file even when a check fails.
        var file = Path.Combine(Path.GetTempPath(), $"qh-settings-{Guid.NewGuid():N}.json");
        try
        {
            Prefs.Open(file);
            BuildMenu();
            TextureQuality.SetValueWithoutNotify(3);
            Menu.setIntToPrefsFromDropdown(TextureQuality.sceneObject);
            Assert.True(Prefs.Save());
            ClearScene();
            // Drops the values held in memory, so the second menu has only the file to read from.
            Prefs.Reset();
            QualitySettings.ResetToDefaults();

            Prefs.Open(file);
            BuildMenu();
            Assert.Equal(3, TextureQuality.value);
            Assert.Equal(3, QualitySettings.globalTextureMipmapLimit);
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// The damage is kept as an action and runs inside the test, after the fixture is set up.
    /// Numbers out of range are clamped (250 to 100, -20 to 0), while a value that is no number at
    /// all is replaced by the default 10.
    /// </summary>
    public static TheoryData<string, Action, string, float> BadStoredValues => new()
    {
        { "volume above the range", () => Prefs.SetFloat("sliderMusicVolume", 250f), "sliderMusicVolume", 100f },
        { "volume below the range", () => Prefs.SetFloat("sliderObjectsVolume", -20f), "sliderObjectsVolume", 0f },
        { "sensitivity not a number", () => Prefs.SetFloat("sliderMouseSpeed", float.NaN), "sliderMouseSpeed", 10f },
        { "sensitivity stored as text", () => Prefs.SetString("sliderMouseSpeedHiding", "fast"), "sliderMouseSpeedHiding", 10f },
    };

    [Theory]
    [MemberData(nameof(BadStoredValues))]
    public void A_damaged_slider_value_is_mended_stored_back_and_logged(string _, Action damage, string key, float expected)
    {
        // With the marker present no defaults are written, so a good value at the end comes from
        // mending the bad one.
        Prefs.SetString("toggleIsNeedShowFramerate", "F");
        damage();
        BuildMenu();
        // The mended value is written back, not just shown, so the next start reads a good one.
        // The fallback of -1 matches none of the expected values.
        Assert.Equal(expected, Prefs.GetFloat(key, -1f));
        var slider = MenuObject.FindChild(key, includeInactive: true)!.GetComponent<Platform.UI.Slider>()!;
        Assert.Equal(expected, slider.value);
        Assert.Contains(Logged, e => e.Message.Contains(key));
    }

    [Fact]
    public void A_marker_of_the_wrong_kind_is_not_a_first_run_and_reads_as_the_counter_off()
    {
        // The marker exists but is an integer, not "T" or "F". Its presence alone rules out a
        // first run, so the 30 stored below survives instead of becoming 100, and the marker is
        // rewritten as "F".
        Prefs.SetInt("toggleIsNeedShowFramerate", 1);
        Prefs.SetFloat("sliderMusicVolume", 30f);
        BuildMenu();
        Assert.Equal(30f, Prefs.GetFloat("sliderMusicVolume")); // defaults were not written over it
        Assert.Equal("F", Prefs.GetString("toggleIsNeedShowFramerate"));
        Assert.False(Counter.activeSelf);
    }

    [Fact]
    public void Without_a_hub_the_menu_still_applies_its_part_and_skips_the_look()
    {
        // With no hub to say which build this is, the menu has to take it from the launch options.
        // Texture index 2 is the phone default, which shows that it did.
        LaunchOptions.Current = CommandLine.Parse(["--mobile"], GameCommandLine.All).Options;
        BuildMenu(withHub: false);
        Assert.Null(Menu.Hub);
        Assert.Equal(2, Prefs.GetInt("dropDownTextureQuality", -1));
        Assert.Equal(2, QualitySettings.globalTextureMipmapLimit);
        Assert.False(LogContains("Menu Settings - No GlobalManager"));
    }

    [Fact]
    public void A_hub_without_a_look_component_logs_the_menu_error()
    {
        BuildMenu();
        // The hub is present but lacks its mouse look. This is the case that logs the message,
        // whereas a menu with no hub at all skips the look silently.
        Hub!.mouseLook = null;
        Menu.UpdateSettingsInGame();
        Assert.True(LogContains("Menu Settings - No GlobalManager"));
    }
}

/// <summary>
/// Covers two small labels that turn a number into text. It needs only the fixture's type
/// registration, so BuildMenu is not called.
/// </summary>
public sealed class FrameCounterTests : MenuFixture
{
    [Fact]
    public void The_counter_reads_high_until_fifty_frames_have_passed_then_shows_the_frame_rate()
    {
        var o = Make("Fps");
        var label = o.AddComponent<Platform.UI.TextLabel>();
        var fps = o.AddComponent<FramerateData>();
        Step();
        // The rate is the slot count over the sum of the slots, and unfilled slots count as zero:
        // 50 / (1/60) = 3000.
        Assert.Equal(3000, fps.LastFps); // 50 slots, one filled with 1/60 s
        Assert.Equal("3000", label.text);
        Step(24);
        // 25 frames are in by now, so 50 / (25/60) = 120. After 50 frames the slots are full and
        // the result is the true 60.
        Assert.Equal(120, fps.LastFps);
        Step(25);
        Assert.Equal(60, fps.LastFps);
        Step(80);
        // Another 80 frames go past the 50 slots, so old entries must be overwritten for the rate
        // to stay at 60.
        Assert.Equal("60", label.text);
    }

    /// <summary>
    /// The fraction is cut off, not rounded: 9.99 shows as 9.
    /// </summary>
    [Theory]
    [InlineData(3.7f, 3)]
    [InlineData(1f, 1)]
    [InlineData(9.99f, 9)]
    public void The_brush_label_shows_the_whole_size(float value, int expected)
    {
        var slider = Make("Brush").AddComponent<Platform.UI.Slider>();
        // The upper limit is raised before the value is set, so that sizes such as 9.99 lie within
        // the slider's range.
        slider.maxValue = 20f;
        slider.value = value;
        var change = Make("BrushLabel").AddComponent<SliderChange>();
        change.slider = slider;
        change.sliderText = change.sceneObject.AddComponent<Platform.UI.TextLabel>();
        change.SetBrushSizeToTMP();
        Assert.Equal(expected, change.GetsliderNumInt());
        Assert.Equal("Brush size: " + expected, change.sliderText.text);
    }
}
