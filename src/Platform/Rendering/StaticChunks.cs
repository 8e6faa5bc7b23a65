using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>
/// Sorts the merged geometry of one static batch into meshes: the objects that fit in a cube of
/// the chunk grid all go whole into one mesh, as they always did, and the triangles of bigger
/// ones (floors, walls, ceilings) are cut at the cube faces, one mesh per cube. A cube out of
/// view is not drawn, and a lamp lights only the cubes its range touches, so a long corridor
/// floor no longer takes every lamp along the corridor. Cuts follow the triangle's own plane and
/// interpolate its corners, so the picture is the same; an edge two triangles share is cut at
/// the same points in both, so no cracks open.
/// </summary>
internal sealed class StaticChunks
{
    /// <summary>Closer than this to a cube face counts as on it: nothing is cut off.</summary>
    private const float OnFace = 1e-3f;

    private readonly float _size;
    private readonly int _maxVertices;
    private readonly Dictionary<(int, int, int), Lists> _cells = new();
    private readonly List<(int, int, int)> _order = new();
    private readonly List<Mesh> _done = new();
    private readonly string _name;

    private sealed class Lists
    {
        public readonly List<Vector3> V = new(), N = new();
        public readonly List<Vector2> T = new();
        public readonly List<int> I = new();
    }

    private readonly record struct Corner(Vector3 P, Vector3 N, Vector2 T);

    public StaticChunks(string name, float size, int maxVertices)
    {
        _name = name;
        _size = size;
        _maxVertices = maxVertices;
    }

    /// <summary>Where the objects that fit in a cube go: all in one mesh, as few draws as before
    /// (a batch's objects are all from one cell of <see cref="StaticBatching.CellSize"/>).</summary>
    private static readonly (int, int, int) Whole = (int.MinValue, 0, 0);

    private (int, int, int) CellOf(Vector3 p) =>
        ((int)MathF.Floor(p.X / _size), (int)MathF.Floor(p.Y / _size), (int)MathF.Floor(p.Z / _size));

    /// <summary>The lists of a cube with room for <paramref name="vertices"/> more corners; a full
    /// cube's mesh is finished and it starts again.</summary>
    private Lists Room((int, int, int) cell, int vertices)
    {
        if (!_cells.TryGetValue(cell, out var l)) { _cells[cell] = l = new Lists(); _order.Add(cell); }
        else if (l.V.Count + vertices > _maxVertices) { Finish(l); }
        return l;
    }

    private void Finish(Lists l)
    {
        if (l.I.Count > 0) _done.Add(Mesh.FromLists(_name, l.V, l.N, l.T, l.I));
        l.V.Clear(); l.N.Clear(); l.T.Clear(); l.I.Clear();
    }

    /// <summary>Adds one object's triangles, already in world space; those marked in
    /// <paramref name="uncut"/> (one flag a triangle) go whole with the small objects.</summary>
    public void Add(List<Vector3> v, List<Vector3> n, List<Vector2> t, List<int> idx, in Bounds bounds, List<bool>? uncut = null)
    {
        if (v.Count == 0 || idx.Count == 0) return;
        var size = bounds.size;
        if (size.X <= _size && size.Y <= _size && size.Z <= _size && v.Count <= _maxVertices)
        {
            var into = Room(Whole, v.Count);
            var first = into.V.Count;
            into.V.AddRange(v); into.N.AddRange(n); into.T.AddRange(t);
            foreach (var i in idx) into.I.Add(first + i);
            return;
        }
        var poly = new List<Corner>(8);
        for (var i = 0; i + 2 < idx.Count; i += 3)
        {
            poly.Clear();
            for (var k = 0; k < 3; k++) { var c = idx[i + k]; poly.Add(new Corner(v[c], n[c], t[c])); }
            if (uncut != null && i / 3 < uncut.Count && uncut[i / 3]) Put(poly, Whole);
            else Cut(poly, 0);
        }
    }

    /// <summary>Cuts a flat convex polygon at the cube faces across <paramref name="axis"/>, from
    /// the lowest up, and the pieces at those across the axes after it, and puts each piece into
    /// its cube. Going up plane by plane, an edge is always cut from its piece above the last
    /// cut, so two triangles sharing it cut it at the very same points.</summary>
    private void Cut(List<Corner> poly, int axis)
    {
        if (axis == 3) { Put(poly); return; }
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var c in poly) { var x = Axis(c.P, axis); lo = MathF.Min(lo, x); hi = MathF.Max(hi, x); }
        for (var k = MathF.Floor((lo + OnFace) / _size) + 1; k * _size < hi - OnFace; k++)
        {
            var plane = k * _size;
            var below = new List<Corner>(poly.Count + 1);
            var above = new List<Corner>(poly.Count + 1);
            for (var i = 0; i < poly.Count; i++)
            {
                Corner a = poly[i], b = poly[(i + 1) % poly.Count];
                int sa = Side(a, axis, plane), sb = Side(b, axis, plane);
                if (sa <= 0) below.Add(a);
                if (sa >= 0) above.Add(a);
                if (sa * sb < 0)
                {
                    var x = Between(a, b, axis, plane);
                    below.Add(x); above.Add(x);
                }
            }
            if (below.Count >= 3) Cut(below, axis + 1);
            if (above.Count < 3) return;
            poly = above;
        }
        Cut(poly, axis + 1);
    }

    private static int Side(in Corner c, int axis, float plane)
    {
        var d = Axis(c.P, axis) - plane;
        return d < -OnFace ? -1 : d > OnFace ? 1 : 0;
    }

    /// <summary>Where the edge a–b crosses the plane; the same whichever way round the edge is given.</summary>
    private static Corner Between(Corner a, Corner b, int axis, float plane)
    {
        if (Axis(a.P, axis) > Axis(b.P, axis)) (a, b) = (b, a);
        var s = (plane - Axis(a.P, axis)) / (Axis(b.P, axis) - Axis(a.P, axis));
        var p = Vector3.Lerp(a.P, b.P, s);
        p = axis switch { 0 => p with { X = plane }, 1 => p with { Y = plane }, _ => p with { Z = plane } };
        var n = Vector3.Lerp(a.N, b.N, s);
        return new Corner(p, n.LengthSquared() > 0 ? Vector3.Normalize(n) : a.N, Vector2.Lerp(a.T, b.T, s));
    }

    private static float Axis(Vector3 p, int axis) => axis == 0 ? p.X : axis == 1 ? p.Y : p.Z;

    /// <summary>A piece inside one cube, as a fan of triangles turned the way the original was.
    /// A piece lying on a cube face (a floor's top on the grid) goes with the cube behind it,
    /// where the rest of its object is.</summary>
    private void Put(List<Corner> poly, (int, int, int)? cell = null)
    {
        Vector3 centre = Vector3.Zero, normal = Vector3.Zero;
        foreach (var c in poly) { centre += c.P; normal += c.N; }
        if (normal.LengthSquared() > 0) normal = Vector3.Normalize(normal);
        var into = Room(cell ?? CellOf(centre / poly.Count - normal * (10 * OnFace)), poly.Count);
        var first = into.V.Count;
        foreach (var c in poly) { into.V.Add(c.P); into.N.Add(c.N); into.T.Add(c.T); }
        for (var k = 1; k + 1 < poly.Count; k++) { into.I.Add(first); into.I.Add(first + k); into.I.Add(first + k + 1); }
    }

    /// <summary>The meshes of all cubes, in the order the cubes were first filled.</summary>
    public List<Mesh> Build()
    {
        foreach (var cell in _order) Finish(_cells[cell]);
        _cells.Clear(); _order.Clear();
        var made = new List<Mesh>(_done);
        _done.Clear();
        return made;
    }
}
