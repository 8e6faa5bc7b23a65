using System.Numerics;

namespace QuietHalls.Platform.UI;

/// <summary>
/// Picks a colour by hue, saturation and value: the left part of its rectangle is the
/// saturation (across) × value (up) field of the current hue, the strip on the right the hue
/// bar (red at the bottom, round to red at the top). A press decides which of the two the drag
/// steers. <see cref="color"/> is read every frame by the drawing board's brush.
/// </summary>
public sealed class ColorPicker : Graphic, IPointerDownHandler, IDragHandler
{
    private float _h, _s = 1f, _v = 1f, _a = 1f;
    private bool _draggingHue;

    /// <summary>Width of the hue bar as a fraction of the picker's width.</summary>
    public float hueBarFraction { get; set; } = 0.14f;
    public float gapFraction { get; set; } = 0.04f;
    public SceneEvent<Color> onColorChanged { get; set; } = new();

    public float hue { get => _h; set => SetHsv(value, _s, _v, true); }
    public float saturation { get => _s; set => SetHsv(_h, value, _v, true); }
    public float value { get => _v; set => SetHsv(_h, _s, value, true); }

    /// <summary>The picked colour (hides the graphic's tint colour, which stays white).</summary>
    public new Color color
    {
        get => HsvToColor(_h, _s, _v, _a);
        set
        {
            var (h, s, v) = ColorToHsv(value);
            _a = Math.Clamp(value.a, 0f, 1f);
            // Greys have no hue of their own: keep the one shown so the field does not jump.
            SetHsv(s <= 0 || v <= 0 ? _h : h, s, v, true);
        }
    }

    private void SetHsv(float h, float s, float v, bool notify)
    {
        if (!float.IsFinite(h) || !float.IsFinite(s) || !float.IsFinite(v)) return;
        var before = color;
        _h = Math.Clamp(h, 0f, 1f);
        _s = Math.Clamp(s, 0f, 1f);
        _v = Math.Clamp(v, 0f, 1f);
        if (notify && color != before) onColorChanged.Invoke(color);
    }

    /// <summary>The saturation/value field and the hue bar on the screen.</summary>
    public (Rect field, Rect hueBar) Areas()
    {
        var r = rectTransform.screenRect;
        var barW = r.width * Math.Clamp(hueBarFraction, 0.02f, 0.5f);
        var gap = r.width * Math.Clamp(gapFraction, 0f, 0.2f);
        return (new Rect(r.x, r.y, Math.Max(0, r.width - barW - gap), r.height), new Rect(r.xMax - barW, r.y, barW, r.height));
    }

    public void OnPointerDown(PointerEventData e)
    {
        var (field, bar) = Areas();
        _draggingHue = bar.Contains(e.position) || (!field.Contains(e.position) && e.position.X > field.xMax);
        Steer(e.position);
    }

    public void OnDrag(PointerEventData e) => Steer(e.position);

    private void Steer(Vector2 p)
    {
        var (field, bar) = Areas();
        if (_draggingHue)
        {
            if (bar.height > 0) SetHsv((p.Y - bar.y) / bar.height, _s, _v, true);
        }
        else if (field.width > 0 && field.height > 0)
            SetHsv(_h, (p.X - field.x) / field.width, (p.Y - field.y) / field.height, true);
    }

    public static Color HsvToColor(float h, float s, float v, float a = 1f)
    {
        h = (h % 1f + 1f) % 1f * 6f;
        var i = (int)MathF.Floor(h) % 6;
        var f = h - MathF.Floor(h);
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Color(v, t, p, a),
            1 => new Color(q, v, p, a),
            2 => new Color(p, v, t, a),
            3 => new Color(p, q, v, a),
            4 => new Color(t, p, v, a),
            _ => new Color(v, p, q, a),
        };
    }

    public static (float h, float s, float v) ColorToHsv(Color c)
    {
        var max = Math.Max(c.r, Math.Max(c.g, c.b));
        var min = Math.Min(c.r, Math.Min(c.g, c.b));
        var d = max - min;
        float h = 0;
        if (d > 0)
        {
            if (max == c.r) h = (c.g - c.b) / d % 6f;
            else if (max == c.g) h = (c.b - c.r) / d + 2f;
            else h = (c.r - c.g) / d + 4f;
            h /= 6f;
            if (h < 0) h += 1f;
        }
        return (h, max <= 0 ? 0 : d / max, max);
    }
}
