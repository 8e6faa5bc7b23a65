using System.Numerics;

namespace QuietHalls.Platform.UI;

/// <summary>A screen-space box trigger; a <see cref="size"/> of zero covers the object's whole rectangle.</summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Width and height in canvas units; zero takes the rectangle's own size.</summary>
    public Vector2 size;

    public override Shape2D ScreenShape()
    {
        var (centre, scale, rectSize) = Placement();
        var pixels = size == Vector2.Zero ? rectSize : size * Vector2.Abs(scale);
        return Shape2D.Box(centre, pixels);
    }
}
