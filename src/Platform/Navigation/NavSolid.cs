using System.Numerics;

namespace QuietHalls.Platform;

internal enum NavSolidShape : byte { Box, Ramp, Cylinder }

/// <summary>
/// A snapshot of one source volume (a walkable surface or an obstacle) as the grid builder sees
/// it: a convex solid given by planes in its own space, or an upright cylinder. The builder asks
/// one thing of it: where does the vertical line through a cell centre pass through it, and is
/// the face it enters by walkable.
/// </summary>
internal sealed class NavSolid
{
    public Component owner = null!;
    public NavSolidShape shape;
    public bool walkableTop;
    public int area;
    public Vector3 min, max;          // world bounds
    private Matrix4x4 _worldToLocal;
    private Matrix4x4 _normalToWorld;
    private Vector4[] _planes = Array.Empty<Vector4>(); // local: n.xyz · p <= w
    private bool _axisAligned;
    private Vector3 _cylCentre;
    private float _cylRadiusSq, _cylHalfHeight;
    private float _maxSlopeCos;

    public NavSolid() { }

    /// <summary>A snapshot with room for a box's planes, for a source that will be measured in play.</summary>
    public NavSolid(int planes) => _planes = new Vector4[planes];

    /// <summary>Measures a source volume into this snapshot (every field is set again, so one
    /// object can take a source's moves in turn); false when its size or pose is not usable.</summary>
    /// <param name="inflate">Least sideways half thickness in world units: obstacles are made at
    /// least a cell thick so that a door leaf thinner than a cell still blocks the cells it crosses.</param>
    public bool Set(Component owner, NavSolidShape shape, Vector3 centre, Vector3 size, float radius, Matrix4x4 localToWorld, bool walkableTop, int area, float maxSlope, float inflate = 0f)
    {
        if (!Finite(centre) || !Finite(size) || !float.IsFinite(radius) || !Finite(localToWorld)) return false;
        this.owner = owner;
        this.shape = shape;
        this.walkableTop = walkableTop;
        this.area = area;
        _axisAligned = false;
        _maxSlopeCos = MathF.Cos(maxSlope * Mathf.Deg2Rad) - 1e-4f;
        var h = Vector3.Abs(size) * 0.5f;
        if (shape == NavSolidShape.Cylinder)
        {
            var scale = new Vector3(new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).Length(),
                                    new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).Length(),
                                    new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).Length());
            _cylCentre = Vector3.Transform(centre, localToWorld);
            var r = MathF.Max(MathF.Abs(radius) * MathF.Max(scale.X, scale.Z), inflate);
            _cylRadiusSq = r * r;
            _cylHalfHeight = h.Y * scale.Y;
            if (r <= 0f || _cylHalfHeight <= 0f) return false;
            min = _cylCentre - new Vector3(r, _cylHalfHeight, r);
            max = _cylCentre + new Vector3(r, _cylHalfHeight, r);
            return true;
        }
        if (h.X <= 0f || h.Y <= 0f || h.Z <= 0f) return false;
        if (inflate > 0f)
        {
            var ax = new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13);
            var ay = new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23);
            var az = new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33);
            static float Least(float half, Vector3 axis, float least) { var l = axis.Length(); return l < 1e-9f || MathF.Abs(axis.Y) > 0.9f * l ? half : MathF.Max(half, least / l); }
            h = new Vector3(Least(h.X, ax, inflate), Least(h.Y, ay, inflate), Least(h.Z, az, inflate));
        }
        if (!Matrix4x4.Invert(localToWorld, out _worldToLocal)) return false;
        _normalToWorld = Matrix4x4.Transpose(_worldToLocal);
        // World bounds from the eight corners.
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var c = centre + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            var w = Vector3.Transform(c, localToWorld);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        if (shape == NavSolidShape.Box)
        {
            var planes = Planes(6);
            planes[0] = Plane(Vector3.UnitX, centre, h.X); planes[1] = Plane(-Vector3.UnitX, centre, h.X);
            planes[2] = Plane(Vector3.UnitY, centre, h.Y); planes[3] = Plane(-Vector3.UnitY, centre, h.Y);
            planes[4] = Plane(Vector3.UnitZ, centre, h.Z); planes[5] = Plane(-Vector3.UnitZ, centre, h.Z);
            _axisAligned = IsAxisAligned(localToWorld);
        }
        else
        {
            // A wedge rising from nothing at local -z to the full height at +z.
            var n = new Vector3(0f, 1f, -h.Y / h.Z);
            var planes = Planes(5);
            planes[0] = Plane(Vector3.UnitX, centre, h.X); planes[1] = Plane(-Vector3.UnitX, centre, h.X);
            planes[2] = Plane(-Vector3.UnitY, centre, h.Y); planes[3] = Plane(Vector3.UnitZ, centre, h.Z);
            planes[4] = new Vector4(n, Vector3.Dot(n, centre));
        }
        return true;
    }

    /// <summary>The plane array for this many planes, kept from the last measure when it fits.</summary>
    private Vector4[] Planes(int count)
    {
        if (_planes.Length != count) _planes = new Vector4[count];
        return _planes;
    }

    private static Vector4 Plane(Vector3 n, Vector3 centre, float half) => new(n, Vector3.Dot(n, centre) + half);

    private static bool IsAxisAligned(Matrix4x4 m)
    {
        static int NonZero(float a, float b, float c) => (MathF.Abs(a) > 1e-5f ? 1 : 0) + (MathF.Abs(b) > 1e-5f ? 1 : 0) + (MathF.Abs(c) > 1e-5f ? 1 : 0);
        return NonZero(m.M11, m.M12, m.M13) == 1 && NonZero(m.M21, m.M22, m.M23) == 1 && NonZero(m.M31, m.M32, m.M33) == 1;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static bool Finite(Matrix4x4 m)
    {
        for (var r = 0; r < 4; r++) for (var c = 0; c < 4; c++) if (!float.IsFinite(m[r, c])) return false;
        return true;
    }

    public bool OverlapsXZ(float minX, float minZ, float maxX, float maxZ)
        => max.X >= minX && min.X <= maxX && max.Z >= minZ && min.Z <= maxZ;

    /// <summary>Where the vertical line at (x, z) passes through the solid: bottom and top
    /// heights and whether the top face may be walked on.</summary>
    public bool Column(float x, float z, out float bottom, out float top, out bool walkable)
    {
        bottom = top = 0f;
        walkable = false;
        if (x < min.X || x > max.X || z < min.Z || z > max.Z) return false;
        switch (shape)
        {
            case NavSolidShape.Cylinder:
            {
                var dx = x - _cylCentre.X;
                var dz = z - _cylCentre.Z;
                if (dx * dx + dz * dz > _cylRadiusSq) return false;
                bottom = _cylCentre.Y - _cylHalfHeight;
                top = _cylCentre.Y + _cylHalfHeight;
                walkable = walkableTop;
                return true;
            }
            default:
            {
                if (_axisAligned && shape == NavSolidShape.Box)
                {
                    bottom = min.Y;
                    top = max.Y;
                    walkable = walkableTop;
                    return true;
                }
                var y0 = max.Y + 1f;
                var length = max.Y - min.Y + 2f;
                var o = Vector3.Transform(new Vector3(x, y0, z), _worldToLocal);
                var d = Vector3.TransformNormal(new Vector3(0f, -length, 0f), _worldToLocal);
                float tIn = 0f, tOut = 1f;
                var entry = -1;
                for (var i = 0; i < _planes.Length; i++)
                {
                    var p = _planes[i];
                    var n = new Vector3(p.X, p.Y, p.Z);
                    var nd = Vector3.Dot(n, d);
                    var dist = p.W - Vector3.Dot(n, o);
                    if (MathF.Abs(nd) < 1e-9f)
                    {
                        if (dist < 0f) return false;
                        continue;
                    }
                    var t = dist / nd;
                    if (nd < 0f) { if (t > tIn) { tIn = t; entry = i; } }
                    else if (t < tOut) tOut = t;
                    if (tIn > tOut) return false;
                }
                if (tIn >= tOut) return false;
                top = y0 - tIn * length;
                bottom = y0 - tOut * length;
                if (walkableTop && entry >= 0)
                {
                    var pl = _planes[entry];
                    var nw = Vector3.Normalize(Vector3.TransformNormal(new Vector3(pl.X, pl.Y, pl.Z), _normalToWorld));
                    walkable = nw.Y >= _maxSlopeCos;
                }
                return true;
            }
        }
    }

    /// <summary>Pushes an upright capsule (feet at <paramref name="p"/>) out of the solid sideways;
    /// false when they do not overlap. Used for obstacles that are steered around, not cut out.</summary>
    public bool PushOut(ref Vector3 p, float radius, float height)
    {
        if (p.Y + height < min.Y || p.Y > max.Y) return false;
        if (p.X + radius < min.X || p.X - radius > max.X || p.Z + radius < min.Z || p.Z - radius > max.Z) return false;
        if (shape == NavSolidShape.Cylinder)
        {
            var dx = p.X - _cylCentre.X;
            var dz = p.Z - _cylCentre.Z;
            var r = MathF.Sqrt(_cylRadiusSq) + radius;
            var dd = dx * dx + dz * dz;
            if (dd >= r * r) return false;
            var dist = MathF.Sqrt(dd);
            if (dist < 1e-5f) { dx = 1f; dz = 0f; dist = 1f; }
            p.X = _cylCentre.X + dx / dist * r;
            p.Z = _cylCentre.Z + dz / dist * r;
            return true;
        }
        // In the box's own space: find the side that is nearest in world distance and step out past it.
        var l = Vector3.Transform(p, _worldToLocal);
        var best = float.MaxValue;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 6; i++)
        {
            var pl = _planes[i];
            var n = new Vector3(pl.X, pl.Y, pl.Z);
            var nw = Vector3.TransformNormal(n, _normalToWorld);
            var scale = nw.Length();
            if (scale < 1e-9f) return false;
            if (MathF.Abs(nw.Y) > 0.7f * scale) continue; // top and bottom: the height test covers them
            var outside = (Vector3.Dot(n, l) - pl.W) / scale; // world distance outside this side
            if (outside >= radius) return false;
            var need = radius - outside;
            if (need < best) { best = need; axis = i; sign = scale; }
        }
        if (axis < 0) return false;
        var face = _planes[axis];
        var nl = new Vector3(face.X, face.Y, face.Z);
        var dir = Vector3.TransformNormal(nl, _normalToWorld) / sign;
        dir.Y = 0f;
        var len = dir.Length();
        if (len < 1e-6f) return false;
        p += dir / len * best;
        return true;
    }

    /// <summary>Point containment for area volumes.</summary>
    public bool Contains(Vector3 p)
    {
        if (p.X < min.X || p.X > max.X || p.Y < min.Y || p.Y > max.Y || p.Z < min.Z || p.Z > max.Z) return false;
        if (shape == NavSolidShape.Cylinder)
        {
            var dx = p.X - _cylCentre.X;
            var dz = p.Z - _cylCentre.Z;
            return dx * dx + dz * dz <= _cylRadiusSq;
        }
        if (_axisAligned && shape == NavSolidShape.Box) return true;
        var l = Vector3.Transform(p, _worldToLocal);
        foreach (var pl in _planes)
            if (pl.X * l.X + pl.Y * l.Y + pl.Z * l.Z > pl.W + 1e-5f) return false;
        return true;
    }
}
