using System.Numerics;

namespace QuietHalls.Platform.UI;

/// <summary>A screen-space circle trigger; a <see cref="radius"/> of zero fits the rectangle's shorter side.</summary>
public sealed class CircleCollider2D : Collider2D
{
    /// <summary>Radius in canvas units.</summary>
    public float radius;

    public override Shape2D ScreenShape()
    {
        var (centre, scale, rectSize) = Placement();
        var pixels = radius > 0f ? radius * MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y)) : MathF.Min(rectSize.X, rectSize.Y) * 0.5f;
        return Shape2D.Circle(centre, pixels);
    }
}
