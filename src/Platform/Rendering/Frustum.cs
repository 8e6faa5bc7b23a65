using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>
/// The volume a camera sees as six inward-facing planes (a point p is inside a plane when
/// dot(normal, p) + d ≥ 0). Renderers whose bounds lie wholly outside one plane are not drawn.
/// </summary>
public readonly struct Frustum
{
    private readonly Plane _near, _far, _left, _right, _bottom, _top;

    private Frustum(Plane near, Plane far, Plane left, Plane right, Plane bottom, Plane top)
    {
        _near = near; _far = far; _left = left; _right = right; _bottom = bottom; _top = top;
    }

    public static Frustum FromCamera(Vector3 position, Quaternion rotation, float fovDegrees, float aspect, float near, float far)
    {
        var ty = MathF.Tan(fovDegrees * (MathF.PI / 360f));
        var tx = ty * aspect;
        Plane P(Vector3 localNormal, float localD)
        {
            var n = Vector3.Normalize(Vector3.Transform(localNormal, rotation));
            return new Plane(n, localD - Vector3.Dot(n, position));
        }
        return new Frustum(
            P(Vector3.UnitZ, -near),
            P(-Vector3.UnitZ, far),
            P(new Vector3(1, 0, tx), 0),
            P(new Vector3(-1, 0, tx), 0),
            P(new Vector3(0, 1, ty), 0),
            P(new Vector3(0, -1, ty), 0));
    }

    private static bool Outside(in Plane p, in Bounds b)
    {
        var r = b.extents.X * MathF.Abs(p.Normal.X) + b.extents.Y * MathF.Abs(p.Normal.Y) + b.extents.Z * MathF.Abs(p.Normal.Z);
        return Vector3.Dot(p.Normal, b.center) + p.D < -r;
    }

    /// <summary>False only when the box is certainly out of view (a conservative test).</summary>
    public bool Intersects(in Bounds b) =>
        !(Outside(_near, b) || Outside(_far, b) || Outside(_left, b) || Outside(_right, b) || Outside(_bottom, b) || Outside(_top, b));

    public bool Contains(Vector3 p) =>
        Vector3.Dot(_near.Normal, p) + _near.D >= 0 && Vector3.Dot(_far.Normal, p) + _far.D >= 0 &&
        Vector3.Dot(_left.Normal, p) + _left.D >= 0 && Vector3.Dot(_right.Normal, p) + _right.D >= 0 &&
        Vector3.Dot(_bottom.Normal, p) + _bottom.D >= 0 && Vector3.Dot(_top.Normal, p) + _top.D >= 0;
}
