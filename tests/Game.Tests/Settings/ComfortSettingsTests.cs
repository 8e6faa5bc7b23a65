/*
 * Checks that each comfort setting acts on the running catch scene and survives a restart. Most
 * tests change a value through ComfortSettings, step so that it is applied, and measure the
 * camera, audio, movement or prompt it governs. The last one works through the controls of the
 * comfort page instead, saves to a file and loads the scene again. Original values are read from
 * the scene before the first change, so that switching a setting off can be compared with them.
 */
using System.Numerics;
using QuietHalls.Game.Tests.Catchers;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;
using Xunit;

namespace QuietHalls.Game.Tests.Settings;

/// <summary>Every comfort setting changes what it names, at once, in the catch test scene with the
/// real player, and comes back at the next start from the preferences file.</summary>
public sealed class ComfortSettingsTests : CatchSceneFixture
{
    /// <summary>
    /// Without the guard, nothing but the test decides when a hunt starts.
    /// </summary>
    public ComfortSettingsTests() : base(withGuard: false) { }

    private Transform Eye => Hub.mainCamera!.transform;
    private Transform Anchor => Hub.mouseLook!.objTransform!;

    /// <summary>
    /// Returns the peak distance between the eyes and their anchor over the frames. A single frame
    /// would not do, since a swinging offset can pass close to zero at any moment.
    /// </summary>
    private float LargestEyeOffset(int frames)
    {
        var most = 0f;
        for (var i = 0; i < frames; i++)
        {
            Step();
            most = MathF.Max(most, Vector3.Distance(Eye.position, Anchor.position));
        }
        return most;
    }

    /// <summary>
    /// Each row is strength, least and most peak offset. The upper bound grows with strength, 0.04
    /// at 50 and 0.08 at 100, with 1e-4 on top for rounding. The lower bound of 0.001 fails a shake
    /// that never starts.
    /// </summary>
    public static TheoryData<float, float, float> Shakes => new()
    {
        { 0f, 0f, 1e-4f },
        { 50f, 0.001f, 0.04f + 1e-4f },
        { 100f, 0.001f, 0.08f + 1e-4f },
    };

    [Theory]
    [MemberData(nameof(Shakes))]
    public void Camera_shake_follows_its_strength_and_none_at_all_at_zero(float strength, float least, float most)
    {
        ComfortSettings.SetSlider(ComfortSettings.ShakeKey, strength);
        PlacePlayer(7f, 16f, 270f);
        // The hunt is what sets off the shake, so it must start before the offset is measured.
        Hub.StartHunting(false);
        var offset = LargestEyeOffset(40);
        Assert.InRange(offset, least, most);
        // Nothing beyond the rounding of the eyes' own place.
        if (strength == 0f) Assert.True(offset < 1e-4f);
    }

    [Fact]
    public void The_fear_overlay_and_the_heartbeat_volume_follow_their_settings()
    {
        Hub.StartHunting(false);
        Hub.CalculateDistanceToChildren(5f);
        // Taken at the default setting as the reference. The same distance is passed each time, so
        // only the setting can change the alpha: 50 must halve it and 0 must remove it. The call
        // is repeated after each change because it is what brings the alpha up to date.
        var full = Hub.fearImage!.color.a;
        Assert.True(full > 0.5f);
        ComfortSettings.SetSlider(ComfortSettings.FearOverlayKey, 50f);
        Hub.CalculateDistanceToChildren(5f);
        Assert.Equal(full * 0.5f, Hub.fearImage.color.a, 4);
        ComfortSettings.SetSlider(ComfortSettings.FearOverlayKey, 0f);
        Hub.CalculateDistanceToChildren(5f);
        Assert.Equal(0f, Hub.fearImage.color.a);

        var heart = SceneObject.Find("HeartBeating", true)!.GetComponent<AudioSource>()!;
        Assert.Equal(ComfortSettings.HeartbeatGroup, heart.outputGroup);
        var audio = Engine.Module<AudioSystem>();
        Assert.Equal(1f, audio.GetGroupVolume(ComfortSettings.HeartbeatGroup));
        // The slider counts in percent and the group volume in fractions, so 30 becomes 0.3 once a
        // step has applied it.
        ComfortSettings.SetSlider(ComfortSettings.HeartbeatVolumeKey, 30f);
        Step();
        Assert.Equal(0.3f, audio.GetGroupVolume(ComfortSettings.HeartbeatGroup), 4);
        // The other sounds keep their volume.
        Assert.Equal(1f, audio.GetGroupVolume(AudioSystem.EffectsGroup));
    }

    [Fact]
    public void The_field_of_view_applies_at_once_inside_its_range()
    {
        var camera = Hub.mainCamera!.GetComponent<Camera>()!;
        var authored = camera.fieldOfView;
        ComfortSettings.SetSlider(ComfortSettings.FieldOfViewKey, 85f);
        Step();
        Assert.Equal(85f, camera.fieldOfView);
        // Values outside the range are clamped, so 500 ends at MaxFieldOfView. The NaN that
        // follows must leave the camera at that same angle.
        ComfortSettings.SetSlider(ComfortSettings.FieldOfViewKey, 500f);
        Step();
        Assert.Equal(ComfortSettings.MaxFieldOfView, camera.fieldOfView);
        ComfortSettings.SetSlider(ComfortSettings.FieldOfViewKey, float.NaN);
        Step();
        Assert.Equal(ComfortSettings.MaxFieldOfView, camera.fieldOfView);
        // The key is deleted through Prefs and not through ComfortSettings. The switch call after
        // it does go through ComfortSettings, and the next step must bring back the angle the
        // scene was authored with.
        Prefs.DeleteKey(ComfortSettings.FieldOfViewKey);
        ComfortSettings.SetSwitch(ComfortSettings.HeadBobKey, false);
        Step();
        Assert.Equal(authored, camera.fieldOfView);
    }

    [Fact]
    public void Invert_look_turns_the_vertical_look_the_other_way()
    {
        PlacePlayer(7f, 16f, 270f);
        var look = Hub.mouseLook!;
        look.OnLook(new Vector2(0f, 30f));
        var plain = look.xRotation;
        Assert.True(plain < 0f);
        // Sets the view level again, so both looks start from the same angle. Without it the
        // second movement would be added to the first and the mirrored value would not match.
        look.setMouseToLookInFront();
        ComfortSettings.SetSwitch(ComfortSettings.InvertLookKey, true);
        look.OnLook(new Vector2(0f, 30f));
        Assert.Equal(-plain, look.xRotation, 4);
    }

    [Fact]
    public void Head_bob_moves_the_eyes_with_the_walk_only_when_it_is_on()
    {
        PlacePlayer(7f, 16f, 270f);
        Hold(Key.W);
        // The first measurement is taken while walking with the bob off, so it shows that the walk
        // itself does not move the eyes off their anchor.
        Assert.True(LargestEyeOffset(60) < 1e-4f);
        ComfortSettings.SetSwitch(ComfortSettings.HeadBobKey, true);
        var walking = LargestEyeOffset(60);
        Let(Key.W);
        // The lower bound proves that the bob is visible, the upper one that it stays a small
        // movement.
        Assert.InRange(walking, 0.01f, 0.1f);
        StepSeconds(0.5f);
        ComfortSettings.SetSwitch(ComfortSettings.HeadBobKey, false);
        Step(2);
        // Switching the bob off must bring the eyes back to the anchor and not freeze them at the
        // last offset.
        Assert.True(Vector3.Distance(Eye.position, Anchor.position) < 1e-4f);
    }

    [Fact]
    public void Crouch_and_run_are_held_or_toggled_as_the_settings_ask()
    {
        PlacePlayer(7f, 16f, 270f);
        var move = Hub.playerMovement!;
        // In the default held mode a tap is over once the key is released, so the player must be
        // standing again.
        Tap(Key.C);
        Assert.False(move.IsCrouching);

        ComfortSettings.SetSwitch(ComfortSettings.CrouchToggleKey, true);
        Tap(Key.C);
        Step(5);
        Assert.True(move.IsCrouching);
        // In toggle mode the same key has to end the crouch that it began.
        Tap(Key.C);
        Assert.False(move.IsCrouching);

        ComfortSettings.SetSwitch(ComfortSettings.RunToggleKey, true);
        Hold(Key.W);
        // Shift is only tapped while W stays down, so a run that lasts five more frames can come
        // only from the toggle.
        Tap(Key.LeftShift);
        Step(5);
        Assert.True(move.IsRunning);
        // Standing still ends a toggled run.
        Let(Key.W);
        Step(2);
        Assert.False(move.IsRunning);
        // Walking again must not bring the run back: stopping clears the toggle and does not just
        // suspend it.
        Hold(Key.W);
        Step(5);
        Assert.False(move.IsRunning);
        Let(Key.W);
    }

    [Fact]
    public void Colour_blind_colours_tint_the_lit_outline_and_the_prompt_and_high_contrast_puts_the_prompt_on_a_plate()
    {
        PlacePlayer(16.2f, 12.2f, 90f);
        // The outline and the prompt belong to the object being looked at, so the player is placed
        // near the screwdriver and turned to it before either is read.
        LookAt(Screwdriver.transform.position);
        Step(2);
        var outline = Hub._interactive!.LitOutline!;
        Assert.True(outline.enabled);
        var own = outline.OutlineColor;
        var prompt = Hub.UseUiLabel!;
        var ownPrompt = prompt.color;

        ComfortSettings.SetSwitch(ComfortSettings.ColourBlindKey, true);
        Step();
        Assert.Equal(ComfortSettings.OutlineColour, outline.OutlineColor);
        Assert.NotEqual(own, outline.OutlineColor);
        Assert.Equal(ComfortApplier.ColourBlindHint, prompt.color);

        ComfortSettings.SetSwitch(ComfortSettings.HighContrastPromptsKey, true);
        Step();
        // Colour-blind colours are still on here, so this also settles the order of the two
        // settings: high contrast decides the prompt colour.
        Assert.Equal(Color.white, prompt.color);
        var plate = prompt.sceneObject.parent!.FindChild("PromptBacking")!;
        Assert.True(plate.activeInHierarchy);
        // Drawn under the prompt.
        Assert.True(plate.transform.GetSiblingIndex() < prompt.transform.GetSiblingIndex());

        ComfortSettings.SetSwitch(ComfortSettings.ColourBlindKey, false);
        ComfortSettings.SetSwitch(ComfortSettings.HighContrastPromptsKey, false);
        Step();
        Assert.Equal(own, outline.OutlineColor);
        Assert.Equal(ownPrompt, prompt.color);
        // The plate is kept and only switched off, so it can still be reached through the same
        // reference.
        Assert.False(plate.activeSelf);
    }

    [Fact]
    public void Settings_changed_on_the_comfort_page_come_back_at_the_next_start()
    {
        // A name of its own keeps the test away from real preferences and from other runs.
        var file = Path.Combine(Path.GetTempPath(), $"qh-comfort-{Guid.NewGuid():N}.json");
        try
        {
            // Opened before the page is touched, so that the changes made there belong to this
            // file.
            Prefs.Open(file);
            // The settings menu open, and its comfort page.
            var page = SceneObject.Find("SettingsMenu/ComfortPage", true)!;
            page.parent!.SetActive(true);
            page.SetActive(true);
            Step();
            // Each switch is set to the opposite of its default. A value lost on the way would
            // come back as the default and be noticed.
            foreach (var (key, byDefault) in ComfortSettings.Switches)
                page.FindDescendant(key)!.GetComponent<Toggle>()!.isOn = !byDefault;
            var values = new Dictionary<string, float>
            {
                [ComfortSettings.ShakeKey] = 0f, [ComfortSettings.FearOverlayKey] = 40f,
                [ComfortSettings.HeartbeatVolumeKey] = 25f, [ComfortSettings.FieldOfViewKey] = 90f,
                [ComfortSettings.CaptionSizeKey] = 160f,
            };
            foreach (var (key, v) in values) page.FindDescendant(key)!.GetComponent<Slider>()!.value = v;
            // Index 2 has to come back as Difficulty.Harsh after the restart.
            page.FindDescendant(Difficulty.Key)!.GetComponent<Dropdown>()!.value = 2;
            Assert.Equal("F", Prefs.GetString(ComfortSettings.CatchReplayKey));
            // Must succeed before the reset, since the reloaded store has only the file to read
            // from.
            Assert.True(Prefs.Save());

            // The next start: a fresh store from the same file and the scene made anew.
            Prefs.Reset();
            GameStatics.ResetAll();
            Prefs.Open(file);
            Engine.LoadSceneImmediately("CatchTest");
            Step(3);
            foreach (var (key, byDefault) in ComfortSettings.Switches)
                Assert.Equal(!byDefault, ComfortSettings.Switch(key, byDefault));
            Assert.Same(Difficulty.Harsh, Difficulty.Current);
            // The page is looked up again, because the earlier reference belongs to the scene that
            // was replaced.
            var fresh = SceneObject.Find("SettingsMenu/ComfortPage", true)!;
            fresh.parent!.SetActive(true);
            fresh.SetActive(true);
            Step();
            // The controls are checked as well as the stored values, since a page that opened with
            // defaults would show the player the wrong state.
            foreach (var (key, v) in values) Assert.Equal(v, fresh.FindDescendant(key)!.GetComponent<Slider>()!.value);
            foreach (var (key, byDefault) in ComfortSettings.Switches)
                Assert.Equal(!byDefault, fresh.FindDescendant(key)!.GetComponent<Toggle>()!.isOn);
            Assert.Equal(2, fresh.FindDescendant(Difficulty.Key)!.GetComponent<Dropdown>()!.value);
            var hub = SceneObject.FindWithTag("GlobalManager")!.GetComponent<GlobalManager>()!;
            // The saved values must also be in effect: 90 on the new camera and 25 percent as a
            // group volume of 0.25.
            Assert.Equal(90f, hub.mainCamera!.GetComponent<Camera>()!.fieldOfView);
            Assert.Equal(0.25f, Engine.Module<AudioSystem>().GetGroupVolume(ComfortSettings.HeartbeatGroup), 4);
        }
        finally { File.Delete(file); }
    }
}
