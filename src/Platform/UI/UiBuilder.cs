/*
 * Assembles ready-made UI objects in code by adding components to new scene objects and wiring
 * them together. Rect makes the placed object that the other builders start from: Image and Label
 * add one component to it, and the composite controls nest several of these under a root. Each
 * builder returns the component a caller is likely to configure, and the object behind it is
 * reached through sceneObject. Positions and sizes are in canvas units, and child sizes are worked
 * out once from the arguments, so resizing a control later does not rescale its fonts, corner
 * radii or fixed-size children.
 */
using System.Numerics;

namespace QuietHalls.Platform.UI;

/// <summary>Shortcuts that build common UI objects in code (menus made at run time, tools,
/// tests); scenes build the same objects from their data.</summary>
public static class UiBuilder
{
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        // No parent is set here. The layer matches the one Rect gives its objects, so change both
        // together.
        var o = new SceneObject(name) { layer = 5 };
        var c = o.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>
    /// Without a pivot, Place uses the anchor as the pivot: anchor (1, 0.5) puts the middle of the
    /// object's right edge at the position, so a negative x moves it inward.
    /// </summary>
    public static UiRect Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name) { layer = 5 };
        o.SetParent(parent, worldPositionStays: false);
        var r = o.AddComponent<UiRect>();
        r.Place(anchor, position, size, pivot);
        return r;
    }

    public static UiRect Stretched(SceneObject parent, string name, float margin = 0)
    {
        // The zeros are placeholders: Stretch replaces the anchors and offsets, but the pivot
        // stays at the lower left. A margin of 6 ends as sizeDelta (-12, -12) and anchoredPosition
        // (6, 6).
        var r = Rect(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        r.Stretch(margin);
        return r;
    }

    public static Image Image(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float cornerRadius = 0)
    {
        var img = Rect(parent, name, anchor, position, size).sceneObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = cornerRadius;
        return img;
    }

    public static TextLabel Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 36, Font? font = null, TextAlignment alignment = TextAlignment.TopLeft)
    {
        var t = Rect(parent, name, anchor, position, size).sceneObject.AddComponent<TextLabel>();
        t.text = text;
        t.fontSize = fontSize;
        t.font = font;
        t.alignment = alignment;
        return t;
    }

    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Font? font = null)
    {
        var img = Image(parent, name, anchor, position, size, new Color(0.36f, 0.55f, 0.85f), cornerRadius: 14);
        var b = img.sceneObject.AddComponent<Button>();
        b.targetGraphic = img;
        // Stretch below overrides the zero placement. A 200 by 80 button gets a 188 by 68 caption
        // area and a font size of 36.
        var label = Label(img.sceneObject, "Text", caption, Vector2.Zero, Vector2.Zero, Vector2.Zero, size.Y * 0.45f, font, TextAlignment.Center);
        label.rectTransform.Stretch(6);
        label.color = Color.white;
        label.enableWordWrapping = false;
        return b;
    }

    public static Toggle Toggle(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, float height, bool isOn, Font? font = null)
    {
        // The row is six heights wide: the label starts at 1.3 and is 4.7 wide, ending exactly at
        // the right edge. With height 40 the row is 240, the box 40, the check mark 24, and the
        // label runs from 52 to 240.
        var root = Rect(parent, name, anchor, position, new Vector2(height * 6, height));
        var box = Image(root.sceneObject, "Background", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(height, height), Color.white, cornerRadius: height * 0.2f);
        box.rectTransform.pivot = new Vector2(0, 0.5f);
        var check = Image(box.sceneObject, "Checkmark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(height * 0.6f, height * 0.6f), new Color(0.2f, 0.62f, 0.35f), cornerRadius: height * 0.12f);
        var label = Label(root.sceneObject, "Label", caption, new Vector2(0, 0.5f), new Vector2(height * 1.3f, 0), new Vector2(height * 4.7f, height), height * 0.6f, font, TextAlignment.Left);
        label.rectTransform.pivot = new Vector2(0, 0.5f);
        var toggle = root.sceneObject.AddComponent<Toggle>();
        toggle.targetGraphic = box;
        toggle.graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        // The whole row takes the click, not only the box.
        var hit = root.sceneObject.AddComponent<Image>();
        hit.color = Color.clear;
        return toggle;
    }

    public static Slider Slider(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float min, float max, float value, bool wholeNumbers = false)
    {
        var bg = Image(parent, name, anchor, position, size, new Color(0.2f, 0.2f, 0.25f), cornerRadius: size.Y * 0.5f);
        var fillArea = Stretched(bg.sceneObject, "Fill Area");
        var fill = Stretched(fillArea.sceneObject, "Fill");
        var fillImg = fill.sceneObject.AddComponent<Image>();
        fillImg.color = new Color(0.95f, 0.66f, 0.25f);
        fillImg.cornerRadius = size.Y * 0.5f;
        var handleArea = Stretched(bg.sceneObject, "Handle Slide Area");
        var handle = Rect(handleArea.sceneObject, "Handle", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(size.Y * 1.8f, size.Y * 1.8f));
        // Rect took the pivot from the anchor, (0, 0.5); centring it makes the handle straddle its
        // anchor point instead of starting there.
        handle.pivot = new Vector2(0.5f, 0.5f);
        var hImg = handle.sceneObject.AddComponent<Image>();
        hImg.color = Color.white;
        // Half of the handle's 1.8 heights, which makes it round.
        hImg.cornerRadius = size.Y * 0.9f;
        var s = bg.sceneObject.AddComponent<Slider>();
        s.targetGraphic = hImg;
        s.fillRect = fill;
        s.handleRect = handle;
        s.wholeNumbers = wholeNumbers;
        s.minValue = min;
        s.maxValue = max;
        // Set last, once the range, whole-number mode and both rectangles are in place, so the
        // value meets the final settings.
        s.SetValueWithoutNotify(value);
        return s;
    }

    public static Dropdown Dropdown(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, IEnumerable<string> options, Font? font = null)
    {
        var bg = Image(parent, name, anchor, position, size, new Color(0.93f, 0.91f, 0.86f), cornerRadius: 10);
        var caption = Label(bg.sceneObject, "Label", "", Vector2.Zero, Vector2.Zero, Vector2.Zero, size.Y * 0.5f, font, TextAlignment.Left);
        caption.rectTransform.Stretch(14);
        caption.color = new Color(0.15f, 0.14f, 0.2f);
        caption.enableWordWrapping = false;
        // The pivot is on the right edge, so the arrow ends 12 units inside the box.
        var arrow = Label(bg.sceneObject, "Arrow", "▼", new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(size.Y * 0.6f, size.Y), size.Y * 0.4f, font, TextAlignment.Center);
        arrow.rectTransform.pivot = new Vector2(1, 0.5f);
        arrow.color = caption.color;
        var d = bg.sceneObject.AddComponent<Dropdown>();
        d.targetGraphic = bg;
        d.captionText = caption;
        d.itemHeight = size.Y;
        // Added after captionText is assigned, so the label is already connected when the options
        // arrive.
        d.AddOptions(options);
        return d;
    }

    /// <summary>
    /// T picks the joystick subclass to attach. It goes on the invisible area, while the ring and
    /// knob are visuals that opt out of raycasts, leaving the area as the target.
    /// </summary>
    public static T Joystick<T>(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 areaSize, float ringSize) where T : Joystick, new()
    {
        var area = Image(parent, name, anchor, position, areaSize, Color.clear);
        var ring = Image(area.sceneObject, "Background", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ringSize, ringSize), new Color(1, 1, 1, 0.25f), cornerRadius: ringSize * 0.5f);
        ring.raycastTarget = false;
        // A child of the ring, so it moves along when the ring is moved. The radius is half the
        // size: a ring of 200 gives a round knob of 90 with radius 45.
        var knob = Image(ring.sceneObject, "Handle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ringSize * 0.45f, ringSize * 0.45f), new Color(1, 1, 1, 0.85f), cornerRadius: ringSize * 0.225f);
        knob.raycastTarget = false;
        var j = area.sceneObject.AddComponent<T>();
        j.background = ring.rectTransform;
        j.handle = knob.rectTransform;
        return j;
    }
}
