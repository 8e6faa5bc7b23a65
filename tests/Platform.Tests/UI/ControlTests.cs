/*
 * Drives the UI controls with a scripted pointer and checks their events, values and looks. A test
 * builds a control on the shared Canvas, moves Pointer, and steps a frame so that the UI reads the
 * new pointer state before anything is asserted. Tap makes a full click, while Drag leaves its
 * pointer down, so a test that needs the release sends it itself. Listeners write into local
 * lists, which makes the order and the number of events part of what is checked.
 */
using System.Numerics;
using QuietHalls.Platform.UI;
using Xunit;

namespace QuietHalls.Platform.Tests.UI;

public sealed class ControlTests : UiTestBase
{
    /// <summary>
    /// Stands for game code that asks whether the UI holds the pointer. It counts frames and not
    /// presses: each update adds one to either clicks or blocked.
    /// </summary>
    private sealed class WorldClicks : Component
    {
        public int clicks, blocked;
        protected override void OnUpdate()
        {
            if (!UiSystem.IsPointerOverUi) clicks++; else blocked++;
        }
    }

    /// <summary>
    /// Where a control anchored at (0.5, 0.5) with no offset has its middle, which is half of 1920
    /// by 1080.
    /// </summary>
    private static readonly Vector2 Centre = new(960, 540);

    /// <summary>
    /// The button is 200 by 80 around Centre. The three listeners share one list, so the list shows
    /// the order in which the events came.
    /// </summary>
    private Button MakeButton(out List<string> events)
    {
        var b = UiBuilder.Button(Canvas.sceneObject, "Button", "Go", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        var log = new List<string>();
        b.onClick.AddListener(() => log.Add("click"));
        b.onPointerDown.AddListener(() => log.Add("down"));
        b.onPointerUp.AddListener(() => log.Add("up"));
        events = log;
        return b;
    }

    [Fact]
    public void Button_sends_down_up_and_click_in_order()
    {
        MakeButton(out var events);
        Pointer.Press(0, Centre);
        // Press and release get a frame of their own, which lets the test see that "down" comes
        // before the release.
        Step();
        Assert.Equal(new[] { "down" }, events);
        Pointer.Release(0);
        Step();
        Assert.Equal(new[] { "down", "up", "click" }, events);
    }

    [Theory]
    [InlineData(false, true, "down,up")]    // released outside: no click
    [InlineData(true, false, "down,up")]    // not interactable: pressed but never clicks
    [InlineData(true, true, "down,up,click")]
    public void Button_clicks_only_when_released_over_it_and_interactable(bool releaseInside, bool interactable, string expected)
    {
        var b = MakeButton(out var events);
        b.interactable = interactable;
        Pointer.Press(0, Centre);
        Step();
        // Five pixels to the side is still on the button, whose half width is 100; (10, 10) is far
        // outside it.
        Pointer.Move(0, releaseInside ? Centre + new Vector2(5, 0) : new Vector2(10, 10));
        Step();
        Pointer.Release(0);
        Step();
        Assert.Equal(expected, string.Join(",", events));
    }

    [Fact]
    public void Button_tint_follows_press_and_disabled_state()
    {
        var b = MakeButton(out _);
        // With no fade the tint reaches its goal within the next frame, so one Step is enough
        // before each comparison.
        b.colors = b.colors with { fadeDuration = 0 };
        // Kept to show at the end that the states change tintColor and leave color alone.
        var gameColour = b.targetGraphic!.color;
        Step();
        Assert.Equal(Color.white, b.targetGraphic!.tintColor);
        Pointer.Press(0, Centre);
        Step();
        Assert.Equal(b.colors.pressedColor, b.targetGraphic.tintColor);
        // The press is ended first, so the disabled tint is not mixed up with a button still held
        // down.
        Pointer.Release(0);
        Step();
        b.interactable = false;
        Step();
        Assert.Equal(b.colors.disabledColor, b.targetGraphic.tintColor);
        Assert.Equal(gameColour, b.targetGraphic.color); // the game's own colour is untouched
    }

    [Fact]
    public void Top_most_target_takes_the_pointer_and_the_world_is_told()
    {
        var lower = MakeButton(out var lowerEvents);
        // The cover is 50 by 50 over the middle of the larger button, so a tap at Centre lies
        // inside both.
        var cover = UiBuilder.Image(Canvas.sceneObject, "Cover", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50), Color.black);
        var world = Make("World").AddComponent<WorldClicks>();
        Tap(Centre);
        Assert.Empty(lowerEvents);                         // the cover drawn later sits on top
        Assert.True(world.blocked > 0);
        // An image that is no raycast target lets the pointer through, so the same tap now reaches
        // the button.
        cover.raycastTarget = false;
        Tap(Centre);
        Assert.Contains("click", lowerEvents);
        // World clicks are counted per frame, so the test compares with the count before the tap
        // and does not expect an exact number.
        var before = world.clicks;
        Tap(new Vector2(10, 10));
        Assert.True(world.clicks > before);
        Assert.False(UiSystem.IsPointerOverUi);
    }

    [Fact]
    public void The_input_systems_mouse_clicks_buttons_at_its_positions()
    {
        // With no source set the UI has to find its own; the last assertion shows that it took an
        // InputPointerSource.
        Ui.pointerSource = null;
        var input = Engine.Module<InputSystem>();
        MakeButton(out var events);
        var corner = UiBuilder.Button(Canvas.sceneObject, "Corner", "X", new Vector2(0, 1), new Vector2(0, 0), new Vector2(100, 100));
        // The pivot puts the button's upper left corner on that of the screen, so it covers the
        // top 100 pixels at the left and the mouse point is its middle.
        corner.sceneObject.GetComponent<UiRect>()!.pivot = new Vector2(0, 1);
        var cornerClicks = 0;
        corner.onClick.AddListener(() => cornerClicks++);
        // Input counts y up from the bottom, as the UI does: this is inside the upper left button.
        input.Scripted.Value("<Mouse>/Position", new Vector2(50, Ui.screenSize.Y - 50)).Press(Key.Mouse0);
        Step();
        input.Scripted.Release(Key.Mouse0);
        Step();
        Assert.Equal(1, cornerClicks);
        // The button in the middle must stay silent, which shows that the mouse position was used
        // and not just the press.
        Assert.Empty(events);
        Assert.IsType<InputPointerSource>(Ui.pointerSource);
    }

    [Fact]
    public void Toggle_flips_and_reports_only_changes()
    {
        var t = UiBuilder.Toggle(Canvas.sceneObject, "Toggle", "FPS", new Vector2(0.5f, 0.5f), Vector2.Zero, 60, isOn: false);
        var values = new List<bool>();
        t.onValueChanged.AddListener(values.Add);
        Tap(t.sceneObject.GetComponent<UiRect>()!.screenRect.center);
        Assert.True(t.isOn);
        Assert.True(t.graphic!.enabled);
        t.isOn = true;              // same value: no event
        t.SetIsOnWithoutNotify(false);
        Assert.False(t.graphic.enabled);
        // Three changes were tried and one was reported: the tap. Setting the same value is no
        // change, and SetIsOnWithoutNotify switches the graphic off without an event.
        Assert.Equal(new[] { true }, values);
    }

    [Theory]
    [InlineData(0, 10, false, 15, 10)]
    [InlineData(0, 10, false, -3, 0)]
    [InlineData(0, 10, true, 3.6f, 4)]
    [InlineData(10, 0, false, 5, 5)]          // reversed range still clamps
    [InlineData(0, 100, false, float.NaN, 50)] // NaN ignored
    public void Slider_clamps_and_rounds(float min, float max, bool whole, float set, float expected)
    {
        // The slider starts halfway, so the ignored NaN must leave 50 in a range of 0 to 100. In
        // the reversed range 10 to 0, the value 5 must not be pushed to either end.
        var s = UiBuilder.Slider(Canvas.sceneObject, "S", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 20), min, max, (min + max) / 2, whole);
        s.value = set;
        Assert.Equal(expected, s.value, 4);
    }

    [Fact]
    public void Slider_follows_a_drag_and_moves_its_handle()
    {
        var s = UiBuilder.Slider(Canvas.sceneObject, "S", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 20), 0, 100, 0, wholeNumbers: true);
        var values = new List<float>();
        s.onValueChanged.AddListener(values.Add);
        var r = s.sceneObject.GetComponent<UiRect>()!.screenRect;
        // The track is 400 wide for 0 to 100, so 100 pixels in is 25 and 300 pixels in is 75.
        Drag(new Vector2(r.x + 100, r.center.Y), new Vector2(r.x + 300, r.center.Y));
        Assert.Equal(75, s.value);
        // The first report is the value under the press point, so the slider jumps there from 0
        // before it follows the drag.
        Assert.Equal(25, values[0]);
        Assert.Equal(values.Distinct().Count(), values.Count); // only changes are reported
        Assert.Equal(r.x + 300, s.handleRect!.screenRect.center.X, 1);
        // Pointer 0 is still down from the first drag, so this one uses another id. It ends 500
        // pixels left of the track, which clamps to the minimum.
        Drag(new Vector2(r.x + 10, r.center.Y), new Vector2(r.x - 500, r.center.Y), id: 1);
        Assert.Equal(0, s.value);
    }

    [Fact]
    public void Dropdown_opens_picks_an_option_and_closes()
    {
        var d = UiBuilder.Dropdown(Canvas.sceneObject, "D", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 50), new[] { "Off", "2x", "4x", "8x" });
        var picked = new List<int>();
        d.onValueChanged.AddListener(picked.Add);
        Tap(Centre);
        Assert.True(d.IsExpanded);
        // An item's name holds its index, counted from 0, and its text, so "Item 2: 4x" is the
        // third option.
        var item = d.ListObject!.FindDescendant("Item 2: 4x")!.GetComponent<UiRect>()!.screenRect.center;
        Tap(item);
        Assert.Equal(2, d.value);
        Assert.Equal("4x", d.captionText!.text);
        Assert.False(d.IsExpanded);
        Assert.Equal(new[] { 2 }, picked);

        // The first tap opens the list again; the second has to close it without picking.
        Tap(Centre);
        Tap(new Vector2(20, 1000));   // elsewhere: closes, keeps the value
        Assert.False(d.IsExpanded);
        d.value = 99;
        // An index past the end goes to the last option: 99 becomes 3 with four options, and that
        // change is reported.
        Assert.Equal(3, d.value);
        d.SetValueWithoutNotify(0);
        // Neither the tap elsewhere nor SetValueWithoutNotify added an entry.
        Assert.Equal(new[] { 2, 3 }, picked);
    }

    [Fact]
    public void A_copied_menu_has_its_own_controls()
    {
        var menu = UiBuilder.Rect(Canvas.sceneObject, "Menu", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));
        var d = UiBuilder.Dropdown(menu.sceneObject, "D", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 50), new[] { "A", "B" });
        var s = UiBuilder.Slider(menu.sceneObject, "S", new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(300, 20), 0, 10, 3);
        // The list is open while the menu is copied, so the test can show that the copy starts
        // closed.
        d.Show();
        var copy = SceneObject.Instantiate(menu.sceneObject, Vector3.Zero, Quaternion.Identity, Canvas.transform);
        Step();
        var d2 = copy.GetComponentInChildren<Dropdown>()!;
        var s2 = copy.GetComponentInChildren<Slider>()!;
        Assert.False(d2.IsExpanded);
        Assert.NotSame(d.captionText, d2.captionText);
        // The copied slider must point at its own handle: two parents up from it is the "S" of the
        // copy, not that of the menu it came from.
        Assert.Same(copy.FindDescendant("S"), s2.handleRect!.transform.parent!.parent!.sceneObject);
        // Options are objects with a text of their own, so a copy that shared them would rename
        // the first menu's entry too.
        d2.options[0].text = "changed";
        Assert.Equal("A", d.options[0].text);
        s2.value = 9;
        // The first slider keeps its starting value of 3.
        Assert.Equal(3, s.value);
    }

    [Fact]
    public void Fixed_joystick_reports_a_clamped_direction_and_centres_on_release()
    {
        // The ring is 200 across, so its radius of 100 is a full deflection and a pull of 50 reads
        // as 0.5.
        var j = UiBuilder.Joystick<FixedJoystick>(Canvas.sceneObject, "Stick", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300), 200);
        Drag(Centre, Centre + new Vector2(50, 0));
        Assert.Equal(0.5f, j.Horizontal, 3);
        Assert.Equal(0f, j.Vertical, 3);
        // Drag left pointer 0 down, so it can be moved on. At 400 pixels up the direction is cut
        // to length 1 and the handle stops 100 from the middle.
        Pointer.Move(0, Centre + new Vector2(0, 400));
        Step();
        Assert.Equal(1f, j.Direction.Length(), 3);
        Assert.Equal(1f, j.Vertical, 3);
        Assert.Equal(100f, j.handle!.anchoredPosition.Y, 2);
        Pointer.Release(0);
        Step();
        Assert.Equal(Vector2.Zero, j.Direction);
        // Release puts the handle back as well as the value; otherwise the stick would look pushed
        // while reading zero.
        Assert.Equal(Vector2.Zero, j.handle.anchoredPosition);
    }

    [Theory]
    [InlineData(AxisOptions.Horizontal, 0.3f, 0f)]
    [InlineData(AxisOptions.Vertical, 0f, 0.4f)]
    public void Joystick_axis_options_lock_an_axis(AxisOptions axis, float h, float v)
    {
        var j = UiBuilder.Joystick<FixedJoystick>(Canvas.sceneObject, "Stick", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300), 200);
        j.axisOptions = axis;
        // The pull is 50 long, inside the radius of 100, so nothing is clamped: the free axis
        // reads 0.3 or 0.4 and the locked one 0.
        Drag(Centre, Centre + new Vector2(30, 40));
        Assert.Equal(h, j.Horizontal, 3);
        Assert.Equal(v, j.Vertical, 3);
    }

    [Fact]
    public void Dynamic_joystick_appears_under_the_finger_and_hides_on_release()
    {
        var j = UiBuilder.Joystick<DynamicJoystick>(Canvas.sceneObject, "Look", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 600), 200);
        Step();
        Assert.False(j.background!.sceneObject.activeSelf);
        // Off the middle but inside the 800 by 600 touch area, so a ring that stayed at Centre
        // would fail the test.
        var touch = Centre + new Vector2(-250, 120);
        Pointer.Press(3, touch);
        Step();
        Assert.True(j.background.sceneObject.activeSelf);
        Assert.Equal(touch, j.background.screenRect.center);
        // The ring is centred on the finger when it appears, so a touch without movement gives no
        // direction.
        Assert.Equal(Vector2.Zero, j.Direction);
        // Pulled past the ring: the ring follows so the finger stays on its edge.
        Pointer.Move(3, touch + new Vector2(300, 0));
        Step();
        Assert.Equal(1f, j.Horizontal, 3);
        // The finger is 300 from where it landed and the radius is 100, so the ring's centre moves
        // by the other 200.
        Assert.Equal(touch.X + 200, j.background.screenRect.center.X, 2);
        Assert.Equal(touch.X + 300, j.handle!.position.X, 2);
        Pointer.Release(3);
        Step();
        Assert.False(j.background.sceneObject.activeSelf);
        Assert.Equal(Vector2.Zero, j.Direction);
    }

    [Fact]
    public void Drag_handlers_get_begin_drag_steps_and_end_after_the_threshold()
    {
        var target = UiBuilder.Image(Canvas.sceneObject, "Field", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400), Color.clear);
        // The recorder and the trigger sit on one object, and both must be told of the same drag.
        var rec = target.sceneObject.AddComponent<DragRecorder>();
        var trigger = target.sceneObject.AddComponent<UiEventTrigger>();
        var relayed = new List<string>();
        trigger.onBeginDrag.AddListener(() => relayed.Add("begin"));
        trigger.onEndDrag.AddListener(() => relayed.Add("end"));
        trigger.onPointerDown.AddListener(() => relayed.Add("down"));
        Drag(Centre, Centre + new Vector2(40, 0), steps: 8);   // 5 px per step: first steps under the threshold
        Pointer.Release(0);
        Step();
        Assert.Equal("begin", rec.events[0]);
        Assert.Equal("end", rec.events[^1]);
        // The step that crossed the 10 px threshold and every later one: 7 steps of 5 px.
        Assert.Equal(new Vector2(35, 0), rec.total);
        Assert.Equal(new[] { "down", "begin", "end" }, relayed);
    }

    /// <summary>
    /// Receives the drag through the handler interfaces. The summed deltas show how much movement
    /// was delivered, which the event names alone would not.
    /// </summary>
    private sealed class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> events = new();
        public Vector2 total;
        public void OnBeginDrag(PointerEventData e) => events.Add("begin");
        public void OnDrag(PointerEventData e) { events.Add("drag"); total += e.delta; }
        public void OnEndDrag(PointerEventData e) => events.Add("end");
    }

    [Fact]
    public void Colour_picker_steers_hue_on_the_bar_and_saturation_value_in_the_field()
    {
        var p = UiBuilder.Rect(Canvas.sceneObject, "Picker", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300)).sceneObject.AddComponent<ColorPicker>();
        var changes = 0;
        p.onColorChanged.AddListener(_ => changes++);
        var (field, bar) = p.Areas();
        // Hue runs from 0 at the bottom of the bar to 1 at the top, so a third of the way up is
        // 1/3.
        Tap(new Vector2(bar.center.X, bar.y + bar.height / 3f));
        Assert.Equal(1f / 3f, p.hue, 2);                      // green
        // Saturation grows to the right and value upwards. The tap stays one pixel inside the edge
        // to hit the field, so the colour is nearly pure and is checked against 0.95 and 0.05.
        Tap(new Vector2(field.xMax - 1, field.yMax - 1));
        Assert.True(p.color.g > 0.95f && p.color.r < 0.05f && p.color.b < 0.05f);
        Tap(new Vector2(field.x + 1, field.yMax - 1));        // no saturation: white
        Assert.True(p.color.r > 0.95f && p.color.g > 0.95f);
        Assert.True(changes >= 3);
        // Setting the colour from code must move the hue back too: red is hue 0, where the bar had
        // left it at green.
        p.color = new Color(1, 0, 0);
        Assert.Equal(0f, p.hue, 3);
    }
}
