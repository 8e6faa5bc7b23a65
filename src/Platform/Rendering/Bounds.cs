/*
 * Keeps an axis-aligned box as centre and half size; min, max and size are worked out from those
 * two fields at each read. Encapsulate goes through corners: it widens min and max and hands them
 * to SetMinMax, which replaces the whole value through FromMinMax. The overlap, point and ray
 * tests include the surface, so touching counts.
 */
using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>An axis-aligned box given by its centre and size (renderer and mesh bounds).</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = Vector3.Abs(size) * 0.5f;
    }

    public Vector3 size { readonly get => extents * 2f; set => extents = Vector3.Abs(value) * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public void SetMinMax(Vector3 min, Vector3 max) => this = FromMinMax(min, max);

    /// <summary>
    /// A default box is a point at the origin, not an empty one: adding (4, 0, 0) to it gives
    /// centre x 2 and extent 2.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public void Encapsulate(Bounds other) => SetMinMax(Vector3.Min(min, other.min), Vector3.Max(max, other.max));

    public void Expand(float amount) => extents += new Vector3(amount * 0.5f);

    public readonly bool Contains(Vector3 p)
    {
        var d = Vector3.Abs(p - center);
        return d.X <= extents.X && d.Y <= extents.Y && d.Z <= extents.Z;
    }

    public readonly bool Intersects(Bounds o)
    {
        var d = Vector3.Abs(o.center - center);
        var e = extents + o.extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    /// <summary>The box that holds this one after a transform (the renderer's world bounds).
    /// Row-vector matrices, as everywhere in the engine.</summary>
    public readonly Bounds Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(center, m);
        // Absolute matrix terms add up the farthest reach along each world axis, so the result can
        // be looser than the turned box: half size 1 in X and Y turned 45 degrees about Z reaches
        // about 1.41.
        var e = new Vector3(
            MathF.Abs(m.M11) * extents.X + MathF.Abs(m.M21) * extents.Y + MathF.Abs(m.M31) * extents.Z,
            MathF.Abs(m.M12) * extents.X + MathF.Abs(m.M22) * extents.Y + MathF.Abs(m.M32) * extents.Z,
            MathF.Abs(m.M13) * extents.X + MathF.Abs(m.M23) * extents.Y + MathF.Abs(m.M33) * extents.Z);
        return new Bounds { center = c, extents = e };
    }

    /// <summary>Distance along the ray to the box, or false when the ray misses it.</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        // Starting at 0 rejects a box behind the origin and gives distance 0 when the ray starts
        // inside.
        var tMin = 0f;
        var tMax = float.PositiveInfinity;
        var lo = min; var hi = max;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = axis == 0 ? ray.origin.X : axis == 1 ? ray.origin.Y : ray.origin.Z;
            var d = axis == 0 ? ray.direction.X : axis == 1 ? ray.direction.Y : ray.direction.Z;
            var a = axis == 0 ? lo.X : axis == 1 ? lo.Y : lo.Z;
            var b = axis == 0 ? hi.X : axis == 1 ? hi.Y : hi.Z;
            // Dividing by a direction this close to zero is avoided; such a ray only has to start
            // between the two faces.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < a || o > b) return false;
                continue;
            }
            var t1 = (a - o) / d; var t2 = (b - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            // The ray must be between all three pairs of faces at once: entering one at 5 after
            // leaving another at 4 is a miss.
            if (tMin > tMax) return false;
        }
        distance = tMin;
        return true;
    }

    public readonly bool Equals(Bounds o) => center == o.center && extents == o.extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Bounds(center {center}, size {size})";
}
