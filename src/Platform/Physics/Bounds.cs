/*
 * Stores a box as a centre and half-size, and works out size, min and max from them on each read.
 * SetMinMax rewrites both fields together, and both Encapsulate overloads go through it. Overlap
 * and ray tests hand the corners to a temporary Aabb.
 */
using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>An axis-aligned box in world space, as colliders report their extent.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    /// <summary>
    /// Needs min &lt;= max on each axis: 2 and 6 give center 4 and extent 2, but swapped they give
    /// extent -2, and Contains then accepts no point.
    /// </summary>
    public void SetMinMax(Vector3 min, Vector3 max)
    {
        center = (min + max) * 0.5f;
        extents = (max - min) * 0.5f;
    }

    public readonly bool Contains(Vector3 p) =>
        p.X >= center.X - extents.X && p.X <= center.X + extents.X &&
        p.Y >= center.Y - extents.Y && p.Y <= center.Y + extents.Y &&
        p.Z >= center.Z - extents.Z && p.Z <= center.Z + extents.Z;

    public readonly bool Intersects(Bounds o) => new Aabb(min, max).Overlaps(new Aabb(o.min, o.max));

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    public readonly float SqrDistance(Vector3 p) => (ClosestPoint(p) - p).LengthSquared();

    /// <summary>
    /// Grows from the current corners, so a default Bounds keeps the origin inside: adding (4, 0,
    /// 0) gives center 2 and extent 2 on X.
    /// </summary>
    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(min, p), Vector3.Max(max, p));

    public void Encapsulate(Bounds b) => SetMinMax(Vector3.Min(min, b.min), Vector3.Max(max, b.max));

    /// <summary>Entry distance of a ray, 0 when it starts inside.</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        var d = ray.direction;
        // A zero direction component turns into an infinite reciprocal. Positive infinity from
        // RayEntry means a miss, so distance is infinite when the result is false.
        distance = new Aabb(min, max).RayEntry(ray.origin, new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z), float.PositiveInfinity);
        return !float.IsPositiveInfinity(distance);
    }

    internal static Bounds From(in Aabb a) { var b = new Bounds(); b.SetMinMax(a.Min, a.Max); return b; }

    public override readonly string ToString() => $"Bounds(center {center}, extents {extents})";
}
