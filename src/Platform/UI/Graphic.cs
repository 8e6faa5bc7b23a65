namespace QuietHalls.Platform.UI;

/// <summary>
/// Something a canvas draws inside a <see cref="UiRect"/>: an image or a text label. Its
/// <see cref="color"/> is what game code sets; <see cref="tintColor"/> is the extra tint that a
/// control (a button's pressed state) lays over it, so the two never overwrite each other.
/// Graphics with <see cref="raycastTarget"/> catch pointers and keep them from what lies below.
/// </summary>
public abstract class Graphic : Component
{
    public Color color { get; set; } = Color.white;
    public bool raycastTarget { get; set; } = true;
    public Color tintColor { get; set; } = Color.white;

    public UiRect rectTransform => sceneObject.GetComponent<UiRect>() ?? sceneObject.AddComponent<UiRect>();
    public Canvas? canvas => Canvas.Of(sceneObject);

    /// <summary>The colour to draw with: own colour × control tint × group alphas.</summary>
    public Color DrawColor
    {
        get
        {
            var a = CanvasGroup.AlphaOf(sceneObject);
            return new Color(color.r * tintColor.r, color.g * tintColor.g, color.b * tintColor.b, color.a * tintColor.a * a);
        }
    }

    protected internal override void OnCreate()
    {
        if (sceneObject.GetComponent<UiRect>() == null) sceneObject.AddComponent<UiRect>();
    }

    /// <summary>Whether a screen point falls on this graphic for pointer purposes.</summary>
    public virtual bool Raycast(System.Numerics.Vector2 screenPoint) => rectTransform.ContainsScreenPoint(screenPoint);
}

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A picture or a flat colour. Filled images show only <see cref="fillAmount"/> of
/// themselves (progress bars, the loading bar, cooldown rings).</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? sprite { get; set; }
    public ImageType type { get; set; } = ImageType.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom,
    /// 1 from the top. Radial: 0 starts at the top, going clockwise when <see cref="fillClockwise"/>.</summary>
    public int fillOrigin { get; set; }
    public bool fillClockwise { get; set; } = true;
    public bool preserveAspect { get; set; }
    /// <summary>Rounds the corners of an untextured image (canvas units); half the shorter
    /// side makes a circle or a pill.</summary>
    public float cornerRadius { get; set; }

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? _fillAmount : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The part of the rectangle a horizontal or vertical fill shows, as fractions of
    /// the rectangle (x0, y0, x1, y1). Simple images and radial fills return the whole.</summary>
    public (float x0, float y0, float x1, float y1) FillBounds()
    {
        if (type != ImageType.Filled) return (0, 0, 1, 1);
        var f = _fillAmount;
        return fillMethod switch
        {
            FillMethod.Horizontal => fillOrigin == 1 ? (1 - f, 0, 1, 1) : (0, 0, f, 1),
            FillMethod.Vertical => fillOrigin == 1 ? (0, 1 - f, 1, 1) : (0, 0, 1, f),
            _ => (0, 0, 1, 1),
        };
    }

    public override bool Raycast(System.Numerics.Vector2 screenPoint)
    {
        if (!base.Raycast(screenPoint)) return false;
        if (type != ImageType.Filled || fillMethod == FillMethod.Radial360) return true;
        var r = rectTransform.screenRect;
        var (x0, y0, x1, y1) = FillBounds();
        var u = r.width <= 0 ? 0 : (screenPoint.X - r.x) / r.width;
        var v = r.height <= 0 ? 0 : (screenPoint.Y - r.y) / r.height;
        return u >= x0 && u <= x1 && v >= y0 && v <= y1;
    }
}
