/*
 * Turns presses and drags into a number within a range and shows it by moving anchors. A pointer
 * position becomes a fraction of the slider's own rectangle, then a value through normalizedValue.
 * That path, the range and rounding setters and SetValueWithoutNotify all end in Set(float, bool),
 * which limits and stores the value, redraws and then notifies.
 */
using System.Numerics;

namespace QuietHalls.Platform.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> that the player sets by
/// pressing or dragging along the slider. The value is always clamped to the range and rounded
/// when <see cref="wholeNumbers"/>; a change fires <see cref="onValueChanged"/>. The fill and
/// the handle follow the value through their anchors.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _min, _max = 1f, _value;
    private bool _whole;

    /// <summary>
    /// Assigning a rect or the direction redraws nothing by itself; OnStart, a later value set or a
    /// call to UpdateVisuals places them.
    /// </summary>
    public UiRect? fillRect { get; set; }
    public UiRect? handleRect { get; set; }
    public SliderDirection direction { get; set; } = SliderDirection.LeftToRight;
    public SceneEvent<float> onValueChanged { get; set; } = new();

    /// <summary>
    /// Storing the value again fits it to the new limit, so the order of assignments matters: from
    /// 0..1 at 0, minValue 5 then maxValue 10 ends at 5.
    /// </summary>
    public float minValue { get => _min; set { if (float.IsFinite(value)) { _min = value; Set(_value, true); } } }
    public float maxValue { get => _max; set { if (float.IsFinite(value)) { _max = value; Set(_value, true); } } }
    public bool wholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }

    public float value { get => _value; set => Set(value, true); }

    public float normalizedValue
    {
        // Equal limits give 0 instead of dividing by zero. Swapped limits still work: min 10, max
        // 0 and value 4 give -6 / -10 = 0.6.
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Set(_min + (_max - _min) * Math.Clamp(value, 0f, 1f), true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float Clamp(float v)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so swapped limits are ordered
        // first.
        var lo = Math.Min(_min, _max);
        var hi = Math.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        // Ties round to the even number: 2.5 becomes 2, 3.5 becomes 4.
        return _whole ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v))
        {
            Log.Warning($"{sceneObject?.name}: slider value NaN ignored");
            return;
        }
        var clamped = Clamp(v);
        var changed = clamped != _value;
        _value = clamped;
        // Runs even for an unchanged value, since a new limit moves its fraction.
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(_value);
    }

    protected internal override void OnStart() => UpdateVisuals();

    private bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Places the fill and the handle for the current value.</summary>
    public void UpdateVisuals()
    {
        var n = normalizedValue;
        var axis = Vertical ? 1 : 0;
        if (fillRect != null)
        {
            var aMin = fillRect.anchorMin;
            var aMax = fillRect.anchorMax;
            // At n = 0.25 a reversed fill spans 0.75 to 1, a normal one 0 to 0.25.
            if (Reversed) { Set(ref aMin, axis, 1 - n); Set(ref aMax, axis, 1); }
            else { Set(ref aMin, axis, 0); Set(ref aMax, axis, n); }
            fillRect.anchorMin = aMin;
            fillRect.anchorMax = aMax;
        }
        if (handleRect != null)
        {
            var p = Reversed ? 1 - n : n;
            var aMin = handleRect.anchorMin;
            var aMax = handleRect.anchorMax;
            Set(ref aMin, axis, p);
            Set(ref aMax, axis, p);
            handleRect.anchorMin = aMin;
            handleRect.anchorMax = aMax;
        }
        static void Set(ref Vector2 v, int axis, float f) { if (axis == 0) v.X = f; else v.Y = f; }
    }

    private void SetFromPointer(PointerEventData e)
    {
        var r = sceneObject.GetComponent<UiRect>();
        if (r == null) return;
        var s = r.screenRect;
        // Dragging past an edge gives a fraction outside 0..1, which the normalizedValue setter
        // clamps.
        var t = Vertical
            ? (s.height <= 0 ? 0 : (e.position.Y - s.y) / s.height)
            : (s.width <= 0 ? 0 : (e.position.X - s.x) / s.width);
        if (Reversed) t = 1 - t;
        normalizedValue = t;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        // Checked on each drag event, so a slider disabled mid-drag stops following the pointer.
        if (IsInteractable()) SetFromPointer(e);
    }
}
