/*
 * Exercises the UiTest scene's labels, controls, sticks and 3D hall through a scripted pointer.
 * Each test begins with Load, which brings up the scene, sets the screen size and stores a fresh
 * pointer that Tap and Drag then use. At turns fractions of a control's rectangle into a screen
 * point, so tests do not depend on pixel positions. The helpers step frames themselves, but a bare
 * pointer call or a value set in code needs a Step before its effect is read.
 */
using QuietHalls.Game.Samples;
using System.Numerics;
using QuietHalls.Game;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using QuietHalls.Platform.UI;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Scenes;

/// <summary>
/// The UI and drawing showcase scene, used the way a player would: every control through a
/// scripted pointer on a 1920×1080 screen, the language rows checked against the font library,
/// and the hall's lights, fog, outline and moving things as the data sets them up.
/// </summary>
public sealed class UiTestSceneTests : EngineTestBase
{
    /// <summary>
    /// Load replaces this for each test, so the pointer helpers must not be used before it.
    /// </summary>
    private ManualPointerSource _pointer = null!;

    private void Load(float width = 1920, float height = 1080)
    {
        Engine.SceneSource = new YamlSceneSource(QuietHalls.Platform.Data.Assets.Root);
        Assert.True(Engine.LoadSceneImmediately("UiTest"));
        var ui = Engine.Module<UiSystem>();
        ui.screenSize = new Vector2(width, height);
        _pointer = new ManualPointerSource();
        ui.pointerSource = _pointer;
        // Two frames let the layout settle at the new screen size before rectangles are read.
        Step(2);
    }

    /// <summary>
    /// A wrong path is reported as a test failure naming the object, not as a null reference
    /// further on.
    /// </summary>
    private static SceneObject Obj(string path) => SceneObject.Find(path, includeInactive: true) ?? throw new Xunit.Sdk.XunitException($"no object {path}");
    private static T Get<T>(string path) where T : class => Obj(path).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"{path} has no {typeof(T).Name}");
    private static Rect ScreenRect(string path) => Get<UiRect>(path).screenRect;

    /// <summary>A point inside a control's rectangle, as fractions of its width and height from the lower left.</summary>
    private static Vector2 At(string path, float fx, float fy)
    {
        var r = ScreenRect(path);
        // Fractions beyond 0 to 1 give points outside the control: with x 100 and width 200, fx
        // 1.4 gives 380.
        return new Vector2(r.x + r.width * fx, r.y + r.height * fy);
    }

    /// <summary>
    /// The frame is stepped here, so the tap's effect can be read as soon as this returns.
    /// </summary>
    private void Tap(Vector2 p) { _pointer.Tap(-1, p); Step(); }

    /// <summary>
    /// Moves in two halves with a frame after each, so the control sees a drag and not one jump.
    /// The finger stays down at the end; the caller releases it when the test needs that.
    /// </summary>
    private void Drag(int finger, Vector2 from, Vector2 to)
    {
        _pointer.Press(finger, from);
        Step();
        _pointer.Move(finger, (from + to) * 0.5f);
        Step();
        _pointer.Move(finger, to);
        Step();
    }

    // ---- loading -------------------------------------------------------------------------

    [Fact]
    public void The_scene_loads_without_a_warning_and_every_label_has_its_glyphs()
    {
        Load();
        // The log is read under its lock, as other threads may write to it. Errors fail the check
        // too, since the comparison takes in every level from Warning up.
        lock (Logged) Assert.DoesNotContain(Logged, e => e.Level >= LogLevel.Warning);
        // raylib draws nothing for a character that no face of the label's font has.
        foreach (var label in SceneObject.FindObjectsOfType<TextLabel>())
        {
            var missing = label.GetLayout().missing;
            Assert.True(missing.Count == 0, $"{label.sceneObject.Path}: no glyph for " + string.Join(" ", missing.Select(c => $"U+{c:X4}")));
        }
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(2340, 1080)]
    [InlineData(2560, 1080)]
    public void On_desktop_and_phone_screens_everything_is_on_the_screen_and_the_panels_keep_apart(float width, float height)
    {
        Load(width, height);
        var screen = new Rect(0, 0, width, height);
        foreach (var rect in SceneObject.FindObjectsOfType<UiRect>())
        {
            // A canvas is not a control of its own, and inactive objects such as the dynamic
            // stick's hidden ring are not on show, so both are skipped.
            if (rect.GetComponent<Canvas>() != null || !rect.sceneObject.activeInHierarchy) continue;
            var r = rect.screenRect;
            // Half a unit of tolerance keeps rounding in the layout from failing a control that
            // sits right at the edge.
            Assert.True(r.xMin >= screen.xMin - 0.5f && r.yMin >= screen.yMin - 0.5f && r.xMax <= screen.xMax + 0.5f && r.yMax <= screen.yMax + 0.5f,
                $"{rect.sceneObject.Path} at {r} leaves the screen");
        }
        // A press on one of these must never land on another: they are the hit areas of the screen.
        var blocks = new[] { "Canvas/Tasks", "Canvas/Panel", "Canvas/FixedJoystick", "Canvas/DynamicJoystick", "Canvas/Languages" };
        // Starting j after i compares each pair once and no block with itself: five blocks make
        // ten pairs.
        for (var i = 0; i < blocks.Length; i++)
            for (var j = i + 1; j < blocks.Length; j++)
            {
                var a = ScreenRect(blocks[i]);
                var b = ScreenRect(blocks[j]);
                // Blocks overlap when their ranges cross on both axes; sharing just an edge is
                // allowed.
                var overlap = a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;
                Assert.False(overlap, $"{blocks[i]} {a} overlaps {blocks[j]} {b}");
            }
    }

    // ---- languages -----------------------------------------------------------------------

    public static IEnumerable<object[]> LanguageRows() =>
        Enumerable.Range(0, FontLibrary.LanguageCount).Select(l => new object[] { l, FontLibrary.LanguageCodes[l] });

    [Theory]
    [MemberData(nameof(LanguageRows))]
    public void Each_language_row_shows_its_own_name_and_sentence_in_that_language_s_fonts(int language, string code)
    {
        Load();
        var name = Get<TextLabel>($"Canvas/Languages/{code}/Name");
        var line = Get<TextLabel>($"Canvas/Languages/{code}/Line");
        // One language number indexes the codes, the display names and the sample lines alike, so
        // their order must stay the same; a shift in one of them would show up here.
        Assert.Equal(Languages.All[language].DisplayName, name.text);
        Assert.Equal(UiTestScreen.SampleLines[language], line.text);

        // The name is set in the menu font and the sentence in the reading font, so each row
        // checks both slots of its language.
        foreach (var (label, slot) in new[] { (name, FontLibrary.MenuSlot), (line, FontLibrary.ReadingSlot) })
        {
            var expected = FontLibrary.GetFont(language, slot);
            Assert.Equal(expected.path, label.font!.path);
            // The path covers the main face; the chain also covers the faces tried for characters
            // that the main one lacks.
            Assert.Equal(expected.Chain, label.font.Chain);
            // Every character has a face, and the shrunk text still fits its row at a readable size.
            var layout = label.GetLayout();
            Assert.True(layout.missing.Count == 0, $"{code}: no glyph for " + string.Join(" ", layout.missing.Select(c => $"U+{c:X4}")));
            // Text that is too long must shrink to stay on one line. The checks below keep the
            // size within the label's own limits and the width inside the row.
            Assert.Equal(1, layout.lineCount);
            Assert.InRange(layout.fontSize, label.fontSizeMin, label.fontSizeMax);
            Assert.True(layout.size.X <= label.rectTransform.rect.width + 0.5f, $"{code}: \"{label.text}\" is wider than its row");
        }
    }

    [Fact]
    public void The_task_list_strikes_done_tasks_colours_the_heading_and_breaks_lines()
    {
        Load();
        var tasks = Get<TextLabel>("Canvas/Tasks/Text");
        var layout = tasks.GetLayout();
        Assert.Equal(5, layout.lineCount);
        // No angle bracket may remain in the plain text, so the markup has been taken out and not
        // shown as characters.
        Assert.DoesNotContain('<', tasks.PlainText);
        // Two tasks are struck through (the canteen and the vitamins); the hidden class marker strikes nothing.
        Assert.Equal(new[] { 1, 4 }, layout.strikes.Select(s => LineOf(layout, s.y)).OrderBy(l => l).ToArray());
        var heading = Html("#FFD27AFF");
        Assert.All(layout.glyphs.Where(g => g.line == 0), g => Assert.Equal(heading, g.color));
        // One glyph in this colour on the third line is enough, whereas the heading's colour above
        // must cover its whole line.
        Assert.Contains(layout.glyphs, g => g.line == 2 && g.color == Html("#7FE0FFFF"));
        Assert.True(layout.size.Y <= tasks.rectTransform.rect.height + 0.5f, "the task list runs out of its panel");
    }

    /// <summary>
    /// Unreadable colour text raises an error, so a typing mistake in a test does not turn into
    /// some default colour.
    /// </summary>
    private static Color Html(string text) => Color.TryParseHtml(text, out var c) ? c : throw new ArgumentException(text);

    /// <summary>
    /// Finds the line a strike belongs to by the nearest glyph middle. With font size 20 and glyphs
    /// at Y 0 and 30, the middles are 10 and 40, so a strike at 38 is 28 and 2 away and falls to
    /// the second line. A layout without glyphs gives -1.
    /// </summary>
    private static int LineOf(TextLayout layout, float y)
    {
        // The strike sits inside the band of the glyphs of its line.
        var best = -1;
        var bestDistance = float.MaxValue;
        foreach (var g in layout.glyphs)
        {
            var d = MathF.Abs(g.position.Y + layout.fontSize * 0.5f - y);
            // The strict comparison keeps the first glyph found on a tie.
            if (d < bestDistance) { bestDistance = d; best = g.line; }
        }
        return best;
    }

    // ---- controls ------------------------------------------------------------------------

    [Fact]
    public void The_toggle_switches_the_hall_lamp_and_the_locked_button_ignores_presses()
    {
        Load();
        var toggle = Get<Toggle>("Canvas/Panel/LampToggle");
        var lamp = Obj("Lamp");
        // Both must start switched on, so that the first tap shows a real change.
        Assert.True(toggle.isOn);
        Assert.True(lamp.activeSelf);

        Tap(At("Canvas/Panel/LampToggle/Box", 0.5f, 0.5f));
        Assert.False(toggle.isOn);
        Assert.False(lamp.activeSelf);
        // Switching off the lamp object must also stop its light component from counting as
        // active.
        Assert.False(Get<Light>("Lamp").isActiveAndEnabled);
        Assert.False(Get<Image>("Canvas/Panel/LampToggle/Box/Check").enabled);

        // The label is part of the row and takes the click as well.
        Tap(At("Canvas/Panel/LampToggle/Label", 0.3f, 0.5f));
        Assert.True(toggle.isOn);
        Assert.True(lamp.activeSelf);
        Assert.True(Get<Image>("Canvas/Panel/LampToggle/Box/Check").enabled);

        // The lamp was just switched back on, so a press that leaked through the locked button to
        // the toggle would show as the lamp going out.
        Tap(At("Canvas/Panel/LockedButton", 0.5f, 0.5f));
        Assert.True(lamp.activeSelf);
        Assert.Equal(SelectionState.Disabled, Get<Button>("Canvas/Panel/LockedButton").currentSelectionState);
    }

    [Theory]
    [InlineData(0.25f, 25f)]
    [InlineData(0.0f, 0f)]
    [InlineData(0.999f, 100f)]
    public void Pressing_along_the_slider_sets_a_whole_number_and_moves_fill_and_handle(float along, float expected)
    {
        Load();
        var slider = Get<Slider>("Canvas/Panel/Slider");
        Tap(At("Canvas/Panel/Slider", along, 0.5f));
        // The value is rounded to a whole number: 0.999 along the bar is 99.9 and becomes 100.
        Assert.Equal(expected, slider.value);
        Assert.Equal(expected / 100f, Get<UiRect>("Canvas/Panel/Slider/FillArea/Fill").anchorMax.X, 3);
        var handle = ScreenRect("Canvas/Panel/Slider/HandleArea/Handle").center.X;
        // The handle sits at the rounded value and not under the pointer, so after a press at
        // 0.999 its centre must be at the very end.
        Assert.Equal(At("Canvas/Panel/Slider", expected / 100f, 0.5f).X, handle, 1);
    }

    [Fact]
    public void Dragging_the_slider_handle_past_its_end_stops_at_the_maximum()
    {
        Load();
        var slider = Get<Slider>("Canvas/Panel/Slider");
        // The target lies past the right end and above the slider, so this also shows that the
        // drag keeps its hold outside the control's rectangle.
        Drag(-1, ScreenRect("Canvas/Panel/Slider/HandleArea/Handle").center, At("Canvas/Panel/Slider", 1.4f, 3f));
        _pointer.Release(-1);
        Step();
        Assert.Equal(100f, slider.value);
    }

    [Theory]
    [InlineData(8, "日本語")]
    [InlineData(11, "ไทย")]
    [InlineData(14, "Magyar")]
    public void The_drop_down_opens_a_list_of_every_language_and_shows_the_picked_one(int item, string text)
    {
        Load();
        var dropdown = Get<Dropdown>("Canvas/Panel/Language");
        Tap(At("Canvas/Panel/Language", 0.5f, 0.5f));
        Assert.True(dropdown.IsExpanded);
        // The list is reached through the open drop-down, so it is fetched after the tap that
        // expands it.
        var items = dropdown.ListObject!.FindChild("Items")!;
        Assert.Equal(FontLibrary.LanguageCount, items.childCount);
        // Each language's own name, in the caption's font, with every glyph found.
        for (var i = 0; i < items.childCount; i++)
        {
            var label = items.GetChild(i).GetComponentInChildren<TextLabel>()!;
            Assert.Equal(Languages.All[i].DisplayName, label.text);
            Assert.Empty(label.GetLayout().missing);
        }
        var row = items.GetChild(item);
        var rowRect = row.GetComponent<UiRect>()!.screenRect;
        // The row is tapped at its centre next, so it must first be shown to lie on the 1080-high
        // screen that Load sets by default.
        Assert.True(rowRect.yMin >= 0 && rowRect.yMax <= 1080, $"item {item} at {rowRect} is off the screen");

        Tap(rowRect.center);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(item, dropdown.value);
        var caption = Get<TextLabel>("Canvas/Panel/Language/Caption");
        // The expected text is written out in the test data, so the picked item is not just
        // compared with the table it came from.
        Assert.Equal(text, caption.text);
        Assert.Empty(caption.GetLayout().missing);
    }

    [Fact]
    public void The_colour_picker_takes_saturation_and_brightness_from_its_field_and_hue_from_its_bar()
    {
        Load();
        var picker = Get<ColorPicker>("Canvas/Panel/Picker");
        var (field, bar) = picker.Areas();

        // Saturation grows to the right and brightness upwards, so a point a quarter across and
        // three quarters up gives 0.25 and 0.75.
        Tap(new Vector2(field.x + field.width * 0.25f, field.y + field.height * 0.75f));
        Assert.Equal(0.25f, picker.saturation, 2);
        Assert.Equal(0.75f, picker.value, 2);

        // Hue grows upwards along the bar, so ending a tenth of the way up gives 0.1.
        Drag(-1, bar.center, new Vector2(bar.center.X, bar.y + bar.height * 0.1f));
        _pointer.Release(-1);
        Step();
        Assert.Equal(0.1f, picker.hue, 2);
        // A drag that began on the bar keeps steering the hue, not the field.
        Assert.Equal(0.25f, picker.saturation, 2);
    }

    [Fact]
    public void The_reset_button_puts_every_control_and_the_lamp_back()
    {
        Load();
        var toggle = Get<Toggle>("Canvas/Panel/LampToggle");
        var slider = Get<Slider>("Canvas/Panel/Slider");
        var dropdown = Get<Dropdown>("Canvas/Panel/Language");
        var picker = Get<ColorPicker>("Canvas/Panel/Picker");
        // The start colour is taken from the scene before anything changes, so the test does not
        // fix a particular colour.
        var startColour = picker.color;
        // Each control is moved away from its starting value, and the frame below lets the lamp
        // follow, so the reset has something to undo.
        toggle.isOn = false;
        slider.value = 3;
        dropdown.value = 9;
        picker.hue = 0.9f;
        Step();
        Assert.False(Obj("Lamp").activeSelf);

        Tap(At("Canvas/Panel/ResetButton", 0.5f, 0.5f));
        Assert.True(toggle.isOn);
        Assert.True(Obj("Lamp").activeSelf);
        Assert.Equal(65f, slider.value);
        Assert.Equal(0, dropdown.value);
        Assert.Equal("English", Get<TextLabel>("Canvas/Panel/Language/Caption").text);
        // The channels are compared to two decimals, which leaves room for rounding in the colour.
        Assert.Equal(startColour.r, picker.color.r, 2);
        Assert.Equal(startColour.g, picker.color.g, 2);
        Assert.Equal(startColour.b, picker.color.b, 2);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, -1f)]
    [InlineData(-0.4f, 0.3f)]
    public void The_fixed_stick_follows_a_finger_and_centres_when_it_lifts(float x, float y)
    {
        Load();
        var stick = Get<FixedJoystick>("Canvas/FixedJoystick");
        var ring = ScreenRect("Canvas/FixedJoystick/Background");
        var radius = ring.width * 0.5f;
        // Half the ring's width is the stick's full throw, so an offset of (-0.4, 0.3) radii
        // should read as exactly those axis values. No case goes beyond length 1, so limiting
        // plays no part here.
        Drag(0, ring.center, ring.center + new Vector2(x, y) * radius);
        Assert.Equal(x, stick.Horizontal, 2);
        Assert.Equal(y, stick.Vertical, 2);
        _pointer.Release(0);
        Step();
        // After the finger lifts, the direction must be exactly zero and the handle back on the
        // ring's centre, since a small remainder would keep steering.
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(ring.center, ScreenRect("Canvas/FixedJoystick/Background/Handle").center);
    }

    [Fact]
    public void The_dynamic_stick_appears_under_the_finger_and_hides_again()
    {
        Load();
        var stick = Get<DynamicJoystick>("Canvas/DynamicJoystick");
        var ring = Obj("Canvas/DynamicJoystick/Background");
        // The ring is hidden until a touch, so the checks that follow show that the press itself
        // brings it up.
        Assert.False(ring.activeSelf);

        var touch = At("Canvas/DynamicJoystick", 0.3f, 0.4f);
        _pointer.Press(1, touch);
        Step();
        Assert.True(ring.activeSelf);
        // The touch is off the middle of the area on purpose: a ring that stayed at a fixed
        // central place would fail here.
        Assert.Equal(touch.X, ScreenRect("Canvas/DynamicJoystick/Background").center.X, 1);
        Assert.Equal(touch.Y, ScreenRect("Canvas/DynamicJoystick/Background").center.Y, 1);

        // Moving straight up must raise the vertical axis and leave the horizontal one at zero.
        _pointer.Move(1, touch + new Vector2(0, 40));
        Step();
        Assert.True(stick.Vertical > 0.4f, $"vertical {stick.Vertical}");
        Assert.Equal(0f, stick.Horizontal, 2);
        _pointer.Release(1);
        Step();
        Assert.False(ring.activeSelf);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void Two_fingers_steer_both_sticks_at_once()
    {
        Load();
        var fixedStick = Get<FixedJoystick>("Canvas/FixedJoystick");
        var dynamicStick = Get<DynamicJoystick>("Canvas/DynamicJoystick");
        var ring = ScreenRect("Canvas/FixedJoystick/Background");
        var area = At("Canvas/DynamicJoystick", 0.5f, 0.5f);
        _pointer.Press(0, ring.center);
        _pointer.Press(1, area);
        Step();
        // The finger moves a full ring width, twice the stick's throw, so the reading must be held
        // at 1. The other finger goes far left in the same frame and must be held at -1.
        _pointer.Move(0, ring.center + new Vector2(ring.width, 0));
        _pointer.Move(1, area - new Vector2(200, 0));
        Step();
        Assert.Equal(1f, fixedStick.Horizontal, 2);
        Assert.Equal(-1f, dynamicStick.Horizontal, 2);
        // Lifting one finger must centre its own stick and leave the other at full tilt, which
        // shows that the sticks follow separate finger numbers.
        _pointer.Release(0);
        Step();
        Assert.Equal(0f, fixedStick.Horizontal);
        Assert.Equal(-1f, dynamicStick.Horizontal, 2);
    }

    // ---- the hall ------------------------------------------------------------------------

    [Fact]
    public void The_hall_is_fogged_and_lit_by_a_lamp_and_the_moon()
    {
        Load();
        var rs = RenderSettings.Current;
        Assert.True(rs.fog);
        Assert.InRange(rs.fogDensity, 0.01f, 0.2f);
        // Far end of the hall half hidden, the desk clear.
        var eye = Camera.main!.transform.position;
        // Visibility falls as distance grows in fog: the caretaker at the far end must be dimmed
        // but not lost, while the monitor stays mostly clear.
        Assert.InRange(rs.Visibility(Vector3.Distance(eye, Obj("Caretaker").transform.position)), 0.1f, 0.75f);
        Assert.True(rs.Visibility(Vector3.Distance(eye, Obj("Monitor").transform.position)) > 0.7f);

        var lights = SceneObject.FindObjectsOfType<Light>();
        // Exactly one point light and one directional light are expected, so another light of
        // either type added to the scene breaks this test.
        var lamp = Assert.Single(lights, l => l.type == LightType.Point);
        Assert.Single(lights, l => l.type == LightType.Directional);
        Assert.True(lamp.Reach(Obj("Desk").transform.position) > 0f, "the lamp does not reach the desk");
        // With the background in the fog's colour, distant surfaces fade into it without a visible
        // edge.
        Assert.Equal(rs.fogColor, Camera.main.backgroundColor);
    }

    [Theory]
    [InlineData("Monitor/Screen")]
    [InlineData("Globe")]
    [InlineData("Lamp/Bulb")]
    [InlineData("Lantern")]
    [InlineData("Caretaker/Head")]
    public void The_hall_s_showpieces_are_in_view_and_not_behind_a_panel(string path)
    {
        Load();
        var v = Camera.main!.WorldToViewportPoint(Obj(path).transform.position);
        // A positive Z means the point is in front of the camera; without that check, a point
        // behind it could still give X and Y between 0 and 1.
        Assert.True(v.Z > 0 && v.X is > 0 and < 1 && v.Y is > 0 and < 1, $"{path} at viewport {v}");
        // Viewport fractions become pixels of the default 1920 by 1080 screen. Both count Y
        // upwards, so (0.5, 0.25) becomes (960, 270) without a flip.
        var onScreen = new Vector2(v.X * 1920, v.Y * 1080);
        foreach (var panel in new[] { "Canvas/Tasks", "Canvas/Panel", "Canvas/Languages", "Canvas/FixedJoystick" })
            Assert.False(ScreenRect(panel).Contains(onScreen), $"{path} at {onScreen} is behind {panel}");
    }

    [Fact]
    public void The_globe_is_outlined()
    {
        Load();
        var outline = Get<Outline>("Globe");
        Assert.True(outline.isActiveAndEnabled);
        // The outline must have picked up the globe's own renderer; an enabled outline without it
        // would draw nothing around the globe.
        Assert.Contains(Get<MeshRenderer>("Globe"), outline.Renderers);
        Assert.InRange(outline.OutlineWidth, 1f, Outline.MaxWidth);
    }

    [Fact]
    public void The_caretaker_patrols_and_the_lantern_turns()
    {
        Load();
        var caretaker = Obj("Caretaker").transform;
        var lantern = Obj("Lantern").transform;
        // The starting position and rotation are kept as the reference for both later checks.
        var start = caretaker.position;
        var startTurn = lantern.rotation;

        StepSeconds(2f);
        var halfway = caretaker.position;
        // The patrol runs along X, so two seconds must carry the caretaker 2 to 2.8 units that way
        // while Z stays the same.
        Assert.InRange(halfway.X - start.X, 2f, 2.8f);
        Assert.Equal(start.Z, halfway.Z, 3);
        // The absolute dot product of two rotations is 1 when they match, whatever their signs, so
        // at most 0.99 means a turn of at least about 16 degrees. The pattern with var matches
        // every value and just names the result.
        Assert.InRange(Quaternion.Dot(startTurn, lantern.rotation) is var d ? MathF.Abs(d) : 0, 0f, 0.99f);

        // Out and back: after a full round it is where it began.
        StepSeconds(6f);
        // With the two seconds before, eight have passed, which is one full round; 0.15 units
        // allow for the frame in which the caretaker turns.
        Assert.InRange(Vector3.Distance(start, caretaker.position), 0f, 0.15f);
    }

    [Fact]
    public void The_security_camera_draws_into_the_picture_the_monitor_shows()
    {
        Load();
        var view = SceneObject.Find("SecurityCamera/View")!.GetComponent<Camera>()!;
        var screen = SceneObject.Find("Monitor/Screen")!.GetComponent<MeshRenderer>()!;
        Assert.NotNull(view.targetTexture);
        // The monitor's material must hold the same texture object the camera draws into, since an
        // equal-looking copy would not show the live picture.
        Assert.Same(view.targetTexture, screen.sharedMaterial!.mainTexture);
        // The main camera still draws the hall on screen; the monitor's camera only its texture.
        Assert.Null(Camera.main!.targetTexture);
        Assert.NotSame(view, Camera.main);
    }
}
