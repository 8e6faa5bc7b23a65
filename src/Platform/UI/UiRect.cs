using System.Numerics;

namespace QuietHalls.Platform.UI;

/// <summary>An axis-aligned rectangle: x, y of the lower left corner, width and height.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    public static Rect MinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}

/// <summary>
/// Places a UI object inside its parent's rectangle. Anchors are fractions of the parent
/// (0,0 lower left, 1,1 upper right); with both anchors at one point the object keeps its size
/// (<see cref="sizeDelta"/>) and sits at <see cref="anchoredPosition"/> from that point; with
/// anchors apart it stretches and <see cref="sizeDelta"/> is what it adds to the anchored area.
/// The pivot is the fraction of the own rectangle that <see cref="anchoredPosition"/> places.
/// Screen space has its origin at the lower left of the window, y up, in pixels; everything else
/// here is in canvas units (pixels of the canvas's reference resolution).
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100, 100);

    public Vector2 anchorMin { get => _anchorMin; set => _anchorMin = Finite(value, _anchorMin); }
    public Vector2 anchorMax { get => _anchorMax; set => _anchorMax = Finite(value, _anchorMax); }
    public Vector2 pivot { get => _pivot; set => _pivot = Finite(value, _pivot); }
    public Vector2 anchoredPosition { get => _anchoredPosition; set => _anchoredPosition = Finite(value, _anchoredPosition); }
    public Vector2 sizeDelta { get => _sizeDelta; set => _sizeDelta = Finite(value, _sizeDelta); }

    /// <summary>Lower left corner relative to the lower left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = this.offsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Upper right corner relative to the upper right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = this.offsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        min = Finite(min, offsetMin);
        max = Finite(max, offsetMax);
        _sizeDelta = max - min;
        _anchoredPosition = min + _sizeDelta * _pivot;
    }

    /// <summary>Anchors to the parent's corners with no margins: the object fills its parent.</summary>
    public void Stretch(float margin = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        SetOffsets(new Vector2(margin), new Vector2(-margin));
    }

    /// <summary>Anchors and pivot at one point of the parent, with a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        _anchorMin = _anchorMax = anchor;
        _pivot = pivot ?? anchor;
        _anchoredPosition = position;
        _sizeDelta = size;
    }

    private Vector2 Finite(Vector2 v, Vector2 keep)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y)) return v;
        Log.Warning($"{sceneObject?.name}: ignored a non-finite UI rectangle value {v}");
        return keep;
    }

    /// <summary>The canvas this rectangle is drawn on: the nearest canvas at or above it.</summary>
    public Canvas? canvas => Canvas.Of(sceneObject);

    /// <summary>The rectangle of the parent UI object, or null at the top of a canvas.</summary>
    public UiRect? parentRect
    {
        get
        {
            if (sceneObject.GetComponent<Canvas>() is { } c && c.isRootCanvas) return null;
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var r = t.sceneObject.GetComponent<UiRect>();
                if (r != null) return r;
            }
            return null;
        }
    }

    /// <summary>Own rectangle in its own canvas units, relative to the pivot.</summary>
    public Rect rect => Compute().local;

    /// <summary>Rectangle on the screen, in pixels from the lower left of the window.</summary>
    public Rect screenRect
    {
        get
        {
            var (local, origin, scale) = Compute();
            return new Rect(origin.X + local.x * scale.X, origin.Y + local.y * scale.Y, local.width * scale.X, local.height * scale.Y);
        }
    }

    /// <summary>The pivot's position on the screen in pixels (z is 0): the object's world
    /// position on a screen-space canvas.</summary>
    public Vector3 position
    {
        get { var (_, origin, _) = Compute(); return new Vector3(origin, 0); }
    }

    /// <summary>Screen pixels per canvas unit along x and y, scales of the ancestors included.</summary>
    public Vector2 lossyScale => Compute().scale;

    /// <summary>Converts a screen point to this rectangle's local units (relative to the pivot).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var (_, origin, scale) = Compute();
        return new Vector2(scale.X == 0 ? 0 : (screen.X - origin.X) / scale.X, scale.Y == 0 ? 0 : (screen.Y - origin.Y) / scale.Y);
    }

    public bool ContainsScreenPoint(Vector2 screen) => screenRect.Contains(screen);

    internal (Rect local, Vector2 origin, Vector2 scale) Compute()
    {
        var parent = parentRect;
        Rect parentLocal;
        Vector2 parentOrigin, parentScale;
        if (parent != null) (parentLocal, parentOrigin, parentScale) = parent.Compute();
        else
        {
            var c = sceneObject.GetComponent<Canvas>() ?? canvas;
            var s = c?.scaleFactor ?? 1f;
            var screen = UiSystem.CurrentScreenSize;
            if (c != null && c.sceneObject == sceneObject)
            {
                // The canvas itself covers the screen.
                var size = screen / s;
                return (new Rect(0, 0, size.X, size.Y), Vector2.Zero, new Vector2(s));
            }
            parentLocal = new Rect(0, 0, screen.X / s, screen.Y / s);
            parentOrigin = Vector2.Zero;
            parentScale = new Vector2(s);
        }
        var aMin = parentLocal.min + _anchorMin * parentLocal.size;
        var aMax = parentLocal.min + _anchorMax * parentLocal.size;
        var size2 = aMax - aMin + _sizeDelta;
        var pivotInParent = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
        var ls = transform.localScale;
        var scale = parentScale * new Vector2(ls.X, ls.Y);
        var local = new Rect(-_pivot.X * size2.X, -_pivot.Y * size2.Y, size2.X, size2.Y);
        return (local, parentOrigin + pivotInParent * parentScale, scale);
    }
}
