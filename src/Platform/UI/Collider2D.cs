using System.Numerics;

namespace QuietHalls.Platform.UI;

/// <summary>
/// A screen-space trigger shape on a UI object: a cursor tool on a canvas that touches the screws
/// and knobs it moves over. Shapes are measured in the object's own canvas units from the centre
/// of its <see cref="UiRect"/> (an object without one sits at its transform's x and y, in pixels),
/// so they follow the rectangle when it moves or the canvas scales. Every physics step
/// <see cref="Physics2D"/> compares the enabled shapes and sends <c>OnTriggerEnter2D</c>,
/// <c>OnTriggerStay2D</c> and <c>OnTriggerExit2D</c> to the components of both objects of a pair
/// in which at least one shape is a trigger. Disabling, deactivating or destroying a shape ends its
/// contacts with exits.
/// </summary>
public abstract class Collider2D : Component
{
    public bool isTrigger = true;
    /// <summary>Shift of the shape's centre from the rectangle's centre, in canvas units.</summary>
    public Vector2 offset;

    internal bool _registered;
    private UiRect? _rect;
    private bool _rectLooked;

    /// <summary>The shape in screen pixels now.</summary>
    public abstract Shape2D ScreenShape();

    /// <summary>Centre of the shape on the screen and pixels per canvas unit.</summary>
    protected (Vector2 centre, Vector2 scale, Vector2 rectSize) Placement()
    {
        if (!_rectLooked || _rect == null && sceneObject.GetComponent<UiRect>() != null)
        {
            _rect = sceneObject.GetComponent<UiRect>();
            _rectLooked = true;
        }
        if (_rect != null)
        {
            var r = _rect.screenRect;
            var s = _rect.lossyScale;
            return (r.center + offset * s, s, new Vector2(MathF.Abs(r.width), MathF.Abs(r.height)));
        }
        var p = transform.position;
        return (new Vector2(p.X, p.Y) + offset, Vector2.One, Vector2.Zero);
    }

    public bool OverlapPoint(Vector2 screenPoint) => ScreenShape().Contains(screenPoint);

    protected internal override void OnEnable() => engine.Module<Physics2D>().Register(this);
    protected internal override void OnDisable() => engine.GetModule<Physics2D>()?.Unregister(this);
    protected internal override void OnCloned(Component original)
    {
        _registered = false;
        _rect = null;
        _rectLooked = false;
    }
}

/// <summary>A box (axis-aligned on the screen) or a circle, in screen pixels.</summary>
public readonly record struct Shape2D(bool isCircle, Vector2 centre, Vector2 halfSize, float radius)
{
    public static Shape2D Box(Vector2 centre, Vector2 size) => new(false, centre, Vector2.Abs(size) * 0.5f, 0f);
    public static Shape2D Circle(Vector2 centre, float radius) => new(true, centre, Vector2.Zero, MathF.Abs(radius));

    public bool Contains(Vector2 p) => isCircle
        ? Vector2.DistanceSquared(p, centre) <= radius * radius
        : MathF.Abs(p.X - centre.X) <= halfSize.X && MathF.Abs(p.Y - centre.Y) <= halfSize.Y;

    /// <summary>True when the two shapes share at least one point.</summary>
    public bool Overlaps(in Shape2D o)
    {
        if (!isCircle && !o.isCircle)
            return MathF.Abs(centre.X - o.centre.X) <= halfSize.X + o.halfSize.X
                && MathF.Abs(centre.Y - o.centre.Y) <= halfSize.Y + o.halfSize.Y;
        if (isCircle && o.isCircle)
        {
            var r = radius + o.radius;
            return Vector2.DistanceSquared(centre, o.centre) <= r * r;
        }
        var (box, circle) = isCircle ? (o, this) : (this, o);
        var nearest = Vector2.Clamp(circle.centre, box.centre - box.halfSize, box.centre + box.halfSize);
        return Vector2.DistanceSquared(nearest, circle.centre) <= circle.radius * circle.radius;
    }
}
