using System.Numerics;
using System.Runtime.CompilerServices;

namespace QuietHalls.Platform;

internal enum ShapeKind : byte { Sphere, Capsule, Box, Quad }

/// <summary>An axis-aligned box; an empty one has min above max and is never hit.</summary>
internal struct Aabb
{
    public Vector3 Min, Max;

    public Aabb(Vector3 min, Vector3 max) { Min = min; Max = max; }

    public static Aabb Empty => new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));

    public readonly bool Overlaps(in Aabb o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public static Aabb Union(in Aabb a, in Aabb b) => new(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));

    public readonly Aabb Expanded(float by) => new(Min - new Vector3(by), Max + new Vector3(by));

    public readonly Vector3 Center => (Min + Max) * 0.5f;

    /// <summary>Slab test; returns the entry distance (0 when the origin is inside) or +inf.
    /// (Measured: three-lane vectors beat four-lane shuffles and branchy scalar code here.)</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly float RayEntry(Vector3 origin, Vector3 invDir, float maxT)
    {
        var t1 = (Min - origin) * invDir;
        var t2 = (Max - origin) * invDir;
        var tmin = Vector3.Min(t1, t2);
        var tmax = Vector3.Max(t1, t2);
        var enter = MathF.Max(MathF.Max(tmin.X, tmin.Y), MathF.Max(tmin.Z, 0f));
        var exit = MathF.Min(MathF.Min(tmax.X, tmax.Y), MathF.Min(tmax.Z, maxT));
        return enter <= exit ? enter : float.PositiveInfinity;
    }
}

/// <summary>A collider shape placed in the world. Spheres and capsules are a segment A-B with a
/// radius (a sphere's segment has no length); boxes and quads are a centre, rotation and half size
/// (a quad's half depth is zero).</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 Half;
    public Vector3 A, B;
    public float Radius;
    public Aabb Bounds;
    /// <summary>An unrotated box: its bounds are the box itself, so rays need only the slab test.</summary>
    public bool AxisAligned;

    public readonly bool IsRound => Kind <= ShapeKind.Capsule;

    /// <summary>Radius of the largest sphere around the centre that stays inside the shape.</summary>
    public readonly float InnerRadius => IsRound ? Radius : MathF.Max(MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z)), 0.001f);

    public static WorldShape Round(Vector3 a, Vector3 b, float radius)
    {
        var s = new WorldShape { Kind = a == b ? ShapeKind.Sphere : ShapeKind.Capsule, A = a, B = b, Center = (a + b) * 0.5f, Radius = radius, Rotation = Quaternion.Identity };
        var r = new Vector3(radius);
        s.Bounds = new Aabb(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
        return s;
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half, bool quad = false)
    {
        var s = new WorldShape { Kind = quad ? ShapeKind.Quad : ShapeKind.Box, Center = center, Rotation = rotation, Half = half, A = center, B = center };
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var ext = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        s.Bounds = new Aabb(center - ext, center + ext);
        s.AxisAligned = !quad && MathF.Abs(rotation.W) > 0.9999995f;
        return s;
    }
}

internal struct ContactInfo
{
    /// <summary>Direction that pushes the first shape out of the second.</summary>
    public Vector3 Normal;
    public float Depth;
    public Vector3 Point;
}

/// <summary>Exact shape tests used by the queries, the bodies and the character capsule.</summary>
internal static class Geometry
{
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>The nearest point of the shape to p (p itself when inside).</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.IsRound)
        {
            var q = ClosestOnSegment(s.A, s.B, p);
            var d = p - q;
            var len = d.Length();
            return len <= s.Radius ? p : q + d * (s.Radius / len);
        }
        var inv = Quaternion.Conjugate(s.Rotation);
        var local = Vector3.Transform(p - s.Center, inv);
        var clamped = Vector3.Clamp(local, -s.Half, s.Half);
        return clamped == local ? p : s.Center + Vector3.Transform(clamped, s.Rotation);
    }

    public static float Distance(in WorldShape s, Vector3 p) => Vector3.Distance(ClosestPoint(s, p), p);

    // ---- rays ----------------------------------------------------------------------------

    /// <summary>Only the distance of <see cref="Raycast"/>, with a quick path for unrotated boxes
    /// (most level geometry); the surface details are worked out once, for the nearest hit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool RayDistance(in WorldShape s, Vector3 o, Vector3 d, Vector3 invD, float maxT, out float t)
    {
        if (s.AxisAligned)
        {
            var t1 = (s.Bounds.Min - o) * invD;
            var t2 = (s.Bounds.Max - o) * invD;
            var lo = Vector3.Min(t1, t2);
            var hi = Vector3.Max(t1, t2);
            t = MathF.Max(MathF.Max(lo.X, lo.Y), lo.Z);
            var exit = MathF.Min(MathF.Min(hi.X, hi.Y), hi.Z);
            // Entry behind the origin means the ray starts inside (or the box is behind): no hit.
            return t >= 0f && t <= exit && t <= maxT;
        }
        return Raycast(s, o, d, maxT, out t, out _, out _);
    }

    /// <summary>First entry of a ray into the shape. A ray that starts inside reports nothing,
    /// so a camera inside a trigger volume or a box still sees what lies beyond it.</summary>
    public static bool Raycast(in WorldShape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal, out Vector2 uv)
    {
        uv = default;
        return s.Kind switch
        {
            ShapeKind.Sphere => RaySphere(s.A, s.Radius, o, d, maxT, out t, out normal),
            ShapeKind.Capsule => RayCapsule(s.A, s.B, s.Radius, o, d, maxT, out t, out normal),
            _ => RayBox(s, o, d, maxT, out t, out normal, out uv),
        };
    }

    private static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        var oc = o - c;
        var cc = oc.LengthSquared() - r * r;
        if (cc <= 0f) return false;
        var b = Vector3.Dot(oc, d);
        if (b > 0f) return false;
        var h = b * b - cc;
        if (h < 0f) return false;
        t = -b - MathF.Sqrt(h);
        if (t > maxT) return false;
        normal = Vector3.Normalize(o + d * t - c);
        return true;
    }

    private static bool RayCapsule(Vector3 a, Vector3 b, float r, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        if ((o - ClosestOnSegment(a, b, o)).LengthSquared() <= r * r) return false;
        var best = float.PositiveInfinity;
        var ba = b - a;
        var oa = o - a;
        var baba = Vector3.Dot(ba, ba);
        var bard = Vector3.Dot(ba, d);
        var baoa = Vector3.Dot(ba, oa);
        var rdoa = Vector3.Dot(d, oa);
        var oaoa = Vector3.Dot(oa, oa);
        var qa = baba - bard * bard;
        if (qa > 1e-9f)
        {
            var qb = baba * rdoa - baoa * bard;
            var qc = baba * oaoa - baoa * baoa - r * r * baba;
            var h = qb * qb - qa * qc;
            if (h >= 0f)
            {
                var tt = (-qb - MathF.Sqrt(h)) / qa;
                var y = baoa + tt * bard;
                if (tt >= 0f && y > 0f && y < baba) best = tt;
            }
        }
        if (float.IsPositiveInfinity(best))
        {
            if (RaySphere(a, r, o, d, maxT, out var t1, out _)) best = t1;
            if (RaySphere(b, r, o, d, maxT, out var t2, out _) && t2 < best) best = t2;
        }
        if (float.IsPositiveInfinity(best) || best > maxT) return false;
        t = best;
        var p = o + d * t;
        normal = Vector3.Normalize(p - ClosestOnSegment(a, b, p));
        return true;
    }

    private static bool RayBox(in WorldShape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal, out Vector2 uv)
    {
        t = 0; normal = default; uv = default;
        var inv = Quaternion.Conjugate(s.Rotation);
        var lo = Vector3.Transform(o - s.Center, inv);
        var ld = Vector3.Transform(d, inv);
        var h = s.Half;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        var axis = -1;
        for (var i = 0; i < 3; i++)
        {
            var oi = lo[i]; var di = ld[i]; var hi = h[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > enter) { enter = t1; axis = i; }
            if (t2 < exit) exit = t2;
            if (enter > exit) return false;
        }
        if (axis < 0 || enter < 0f || enter > maxT) return false;
        if (s.Kind == ShapeKind.Quad && axis != 2) return false;
        t = enter;
        var ln = Vector3.Zero.WithAxis(axis, ld[axis] > 0f ? -1f : 1f);
        normal = Vector3.Transform(ln, s.Rotation);
        var lp = lo + ld * t;
        uv = FaceUv(s, lp, axis, ln[axis]);
        return true;
    }

    /// <summary>Texture coordinates as the engine's box mesh lays them out (each face shows the
    /// whole texture once, see Mesh.Box), so a ray finds the texel that is drawn where it hits.
    /// A quad or plane is mapped across its local X and Y, as its mesh is.</summary>
    private static Vector2 FaceUv(in WorldShape s, Vector3 lp, int axis, float sign)
    {
        var h = s.Half;
        float Norm(int i) => h[i] > 0f ? Math.Clamp(lp[i] / (2f * h[i]), -0.5f, 0.5f) : 0f;
        var x = Norm(0); var y = Norm(1); var z = Norm(2);
        if (s.Kind == ShapeKind.Quad) return new Vector2(x + 0.5f, y + 0.5f);
        return axis switch
        {
            0 => sign > 0 ? new Vector2(0.5f + z, 0.5f + y) : new Vector2(0.5f - z, 0.5f + y),
            1 => sign > 0 ? new Vector2(0.5f - x, 0.5f - z) : new Vector2(0.5f - x, 0.5f + z),
            _ => sign > 0 ? new Vector2(0.5f - x, 0.5f + y) : new Vector2(0.5f + x, 0.5f + y),
        };
    }

    // ---- overlaps and contacts -----------------------------------------------------------

    public static bool OverlapsSphere(in WorldShape s, Vector3 c, float r) => (ClosestPoint(s, c) - c).LengthSquared() <= r * r;

    /// <summary>Penetration of a into b: the normal pushes a out. False when apart.</summary>
    public static bool Contact(in WorldShape a, in WorldShape b, out ContactInfo c)
    {
        if (a.IsRound && b.IsRound) return RoundRound(a, b, out c);
        if (a.IsRound) return RoundBox(a, b, out c);
        if (b.IsRound)
        {
            var hit = RoundBox(b, a, out c);
            c.Normal = -c.Normal;
            return hit;
        }
        return BoxBox(a, b, out c);
    }

    private static bool RoundRound(in WorldShape a, in WorldShape b, out ContactInfo c)
    {
        c = default;
        SegmentSegment(a.A, a.B, b.A, b.B, out var p1, out var p2);
        var d = p1 - p2;
        var rr = a.Radius + b.Radius;
        var len2 = d.LengthSquared();
        if (len2 >= rr * rr) return false;
        var len = MathF.Sqrt(len2);
        c.Normal = len > 1e-6f ? d / len : Vector3.UnitY;
        c.Depth = rr - len;
        c.Point = p2 + c.Normal * b.Radius;
        return true;
    }

    private static bool RoundBox(in WorldShape s, in WorldShape box, out ContactInfo c)
    {
        c = default;
        var inv = Quaternion.Conjugate(box.Rotation);
        var la = Vector3.Transform(s.A - box.Center, inv);
        var lb = Vector3.Transform(s.B - box.Center, inv);
        var h = box.Half;
        var p = la;
        if (s.Kind == ShapeKind.Capsule)
        {
            // Distance from a point of the segment to a box is convex along the segment.
            float lo = 0f, hi = 1f;
            const float g = 0.381966f;
            var x1 = lo + g * (hi - lo); var x2 = hi - g * (hi - lo);
            var f1 = BoxDist2(Vector3.Lerp(la, lb, x1), h); var f2 = BoxDist2(Vector3.Lerp(la, lb, x2), h);
            for (var i = 0; i < 28; i++)
            {
                if (f1 <= f2) { hi = x2; x2 = x1; f2 = f1; x1 = lo + g * (hi - lo); f1 = BoxDist2(Vector3.Lerp(la, lb, x1), h); }
                else { lo = x1; x1 = x2; f1 = f2; x2 = hi - g * (hi - lo); f2 = BoxDist2(Vector3.Lerp(la, lb, x2), h); }
            }
            var tBest = f1 <= f2 ? x1 : x2;
            var fa = BoxDist2(la, h); var fb = BoxDist2(lb, h); var fm = BoxDist2(Vector3.Lerp(la, lb, tBest), h);
            p = fa <= fb && fa <= fm ? la : fb <= fm ? lb : Vector3.Lerp(la, lb, tBest);
        }
        var q = Vector3.Clamp(p, -h, h);
        var delta = p - q;
        var dist2 = delta.LengthSquared();
        Vector3 ln, lpoint;
        if (dist2 > 1e-12f)
        {
            if (dist2 >= s.Radius * s.Radius) return false;
            var dist = MathF.Sqrt(dist2);
            ln = delta / dist;
            c.Depth = s.Radius - dist;
            lpoint = q;
        }
        else
        {
            // The core segment reaches into the box: push out along the box axis that needs least.
            var best = float.PositiveInfinity; var axis = 0; var sign = 1f;
            for (var i = 0; i < 3; i++)
            {
                var mn = MathF.Min(la[i], lb[i]); var mx = MathF.Max(la[i], lb[i]);
                var pos = h[i] - mn + s.Radius;
                var neg = mx + h[i] + s.Radius;
                if (pos < best) { best = pos; axis = i; sign = 1f; }
                if (neg < best) { best = neg; axis = i; sign = -1f; }
            }
            ln = Vector3.Zero.WithAxis(axis, sign);
            c.Depth = best;
            lpoint = p.WithAxis(axis, sign * h[axis]);
        }
        c.Normal = Vector3.Transform(ln, box.Rotation);
        c.Point = box.Center + Vector3.Transform(lpoint, box.Rotation);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float BoxDist2(Vector3 p, Vector3 h) => (p - Vector3.Clamp(p, -h, h)).LengthSquared();

    private static bool BoxBox(in WorldShape a, in WorldShape b, out ContactInfo c)
    {
        c = default;
        Span<Vector3> ax = stackalloc Vector3[3];
        Span<Vector3> bx = stackalloc Vector3[3];
        Axes(a.Rotation, ax);
        Axes(b.Rotation, bx);
        var t = a.Center - b.Center;
        var best = float.PositiveInfinity;
        var bestAxis = Vector3.UnitY;
        for (var k = 0; k < 15; k++)
        {
            Vector3 l;
            if (k < 3) l = ax[k];
            else if (k < 6) l = bx[k - 3];
            else
            {
                l = Vector3.Cross(ax[(k - 6) / 3], bx[(k - 6) % 3]);
                var len = l.Length();
                if (len < 1e-5f) continue;
                l /= len;
            }
            var ra = a.Half.X * MathF.Abs(Vector3.Dot(ax[0], l)) + a.Half.Y * MathF.Abs(Vector3.Dot(ax[1], l)) + a.Half.Z * MathF.Abs(Vector3.Dot(ax[2], l));
            var rb = b.Half.X * MathF.Abs(Vector3.Dot(bx[0], l)) + b.Half.Y * MathF.Abs(Vector3.Dot(bx[1], l)) + b.Half.Z * MathF.Abs(Vector3.Dot(bx[2], l));
            var dist = Vector3.Dot(t, l);
            var overlap = ra + rb - MathF.Abs(dist);
            if (overlap < 0f) return false;
            // Edge axes only win clearly, so resting boxes keep face normals.
            var score = k < 6 ? overlap : overlap * 1.05f + 1e-4f;
            if (score < best) { best = score; bestAxis = dist >= 0f ? l : -l; c.Depth = overlap; }
        }
        c.Normal = bestAxis;
        c.Point = ContactPoint(a, b, ax, bx, c.Depth);
        return true;
    }

    private static Vector3 ContactPoint(in WorldShape a, in WorldShape b, Span<Vector3> ax, Span<Vector3> bx, float depth)
    {
        var sum = Vector3.Zero; var n = 0;
        var tol = depth + 1e-3f;
        for (var i = 0; i < 8; i++)
        {
            var va = Corner(a, ax, i);
            if (InsideBox(b, va, tol)) { sum += va; n++; }
            var vb = Corner(b, bx, i);
            if (InsideBox(a, vb, tol)) { sum += vb; n++; }
        }
        if (n > 0) return sum / n;
        return (ClosestPoint(b, a.Center) + ClosestPoint(a, b.Center)) * 0.5f;
    }

    /// <summary>
    /// The corners of two touching boxes that lie in the other box (with the overlap as slack):
    /// every point where they bear on each other. A box resting on a face needs all of them at
    /// once; one averaged point lets it see-saw from edge to edge and never settle.
    /// </summary>
    public static int BoxBoxPoints(in WorldShape a, in WorldShape b, float depth, Span<Vector3> points)
    {
        if (a.IsRound || b.IsRound) return 0;
        Span<Vector3> ax = stackalloc Vector3[3];
        Span<Vector3> bx = stackalloc Vector3[3];
        Axes(a.Rotation, ax);
        Axes(b.Rotation, bx);
        var tol = depth + 1e-3f;
        var n = 0;
        for (var i = 0; i < 8 && n < points.Length; i++)
        {
            var va = Corner(a, ax, i);
            if (InsideBox(b, va, tol)) points[n++] = va;
        }
        for (var i = 0; i < 8 && n < points.Length; i++)
        {
            var vb = Corner(b, bx, i);
            if (InsideBox(a, vb, tol)) points[n++] = vb;
        }
        return n;
    }

    private static Vector3 Corner(in WorldShape s, Span<Vector3> axes, int i) =>
        s.Center + axes[0] * ((i & 1) == 0 ? -s.Half.X : s.Half.X) + axes[1] * ((i & 2) == 0 ? -s.Half.Y : s.Half.Y) + axes[2] * ((i & 4) == 0 ? -s.Half.Z : s.Half.Z);

    private static bool InsideBox(in WorldShape s, Vector3 p, float tol)
    {
        var l = Vector3.Transform(p - s.Center, Quaternion.Conjugate(s.Rotation));
        return MathF.Abs(l.X) <= s.Half.X + tol && MathF.Abs(l.Y) <= s.Half.Y + tol && MathF.Abs(l.Z) <= s.Half.Z + tol;
    }

    public static void Axes(Quaternion q, Span<Vector3> axes)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        axes[0] = new Vector3(m.M11, m.M12, m.M13);
        axes[1] = new Vector3(m.M21, m.M22, m.M23);
        axes[2] = new Vector3(m.M31, m.M32, m.M33);
    }

    /// <summary>Closest points of two segments.</summary>
    public static void SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        var a = Vector3.Dot(d1, d1); var e = Vector3.Dot(d2, d2); var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) { c1 = p1; c2 = p2; return; }
        if (a <= 1e-12f) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Sweeps a sphere against a shape by conservative advancement: exact to a small
    /// tolerance, and never steps past a surface. A sphere that starts inside reports nothing.</summary>
    public static bool SphereCast(in WorldShape s, Vector3 o, float r, Vector3 d, float maxT, out float t, out Vector3 point, out Vector3 normal)
    {
        t = 0f; point = default; normal = default;
        var dist = Distance(s, o) - r;
        if (dist <= 0f) return false;
        const float tolerance = 1e-4f;
        for (var i = 0; i < 64; i++)
        {
            if (dist <= tolerance)
            {
                var c = o + d * t;
                point = ClosestPoint(s, c);
                var n = c - point;
                normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -d;
                return true;
            }
            t += dist;
            if (t > maxT) return false;
            dist = Distance(s, o + d * t) - r;
        }
        return false;
    }
}
