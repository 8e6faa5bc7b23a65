using System.Globalization;
using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>
/// Triangles with positions, normals and texture coordinates, in the object's own space. Front
/// faces wind clockwise seen from outside (the normal of triangle a, b, c is (b - a) × (c - a) in
/// our left-handed world); the backend mirrors that for its own convention. A mesh can hold
/// several index lists (sub-meshes), one per material of its renderer.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private readonly List<int[]> _subMeshes = new() { Array.Empty<int>() };

    public string name { get; set; } = "Mesh";
    /// <summary>Bumped on every change; the backend uploads again when it differs.</summary>
    public int Version { get; private set; }
    public Bounds bounds { get; private set; }

    public Vector3[] vertices { get => _vertices; set { _vertices = value ?? Array.Empty<Vector3>(); RecalculateBounds(); Version++; } }
    public Vector3[] normals { get => _normals; set { _normals = value ?? Array.Empty<Vector3>(); Version++; } }
    public Vector2[] uv { get => _uv; set { _uv = value ?? Array.Empty<Vector2>(); Version++; } }
    public int vertexCount => _vertices.Length;
    public int subMeshCount => _subMeshes.Count;

    /// <summary>All triangles of the first sub-mesh (the usual single-material mesh).</summary>
    public int[] triangles { get => _subMeshes[0]; set => SetTriangles(value, 0); }

    public int[] GetTriangles(int subMesh) => (uint)subMesh < (uint)_subMeshes.Count ? _subMeshes[subMesh] : Array.Empty<int>();

    /// <summary>Sets one sub-mesh's triangles; indices outside the vertex list are refused with a log line.</summary>
    public void SetTriangles(int[] indices, int subMesh)
    {
        indices ??= Array.Empty<int>();
        if (subMesh < 0 || subMesh > 255) { Log.Error($"Mesh {name}: sub-mesh {subMesh} is out of range"); return; }
        if (indices.Length % 3 != 0) { Log.Error($"Mesh {name}: {indices.Length} indices are not whole triangles"); return; }
        foreach (var i in indices)
            if ((uint)i >= (uint)_vertices.Length) { Log.Error($"Mesh {name}: index {i} is outside {_vertices.Length} vertices"); return; }
        while (_subMeshes.Count <= subMesh) _subMeshes.Add(Array.Empty<int>());
        _subMeshes[subMesh] = indices;
        Version++;
    }

    public int triangleCount { get { var n = 0; foreach (var s in _subMeshes) n += s.Length / 3; return n; } }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { bounds = default; return; }
        var lo = _vertices[0]; var hi = lo;
        foreach (var v in _vertices) { lo = Vector3.Min(lo, v); hi = Vector3.Max(hi, v); }
        bounds = Bounds.FromMinMax(lo, hi);
    }

    /// <summary>Face normals averaged at each vertex (shared vertices give smooth shading).
    /// Worked in double precision, so that big models (coordinates near the float limit) still
    /// get unit normals rather than infinities or NaN.</summary>
    public void RecalculateNormals()
    {
        var sum = new double[_vertices.Length * 3];
        foreach (var tris in _subMeshes)
            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                var a = _vertices[tris[t]]; var b = _vertices[tris[t + 1]]; var c = _vertices[tris[t + 2]];
                double ux = (double)b.X - a.X, uy = (double)b.Y - a.Y, uz = (double)b.Z - a.Z;
                double vx = (double)c.X - a.X, vy = (double)c.Y - a.Y, vz = (double)c.Z - a.Z;
                double fx = uy * vz - uz * vy, fy = uz * vx - ux * vz, fz = ux * vy - uy * vx;
                for (var k = 0; k < 3; k++)
                {
                    var i = tris[t + k] * 3;
                    sum[i] += fx; sum[i + 1] += fy; sum[i + 2] += fz;
                }
            }
        var n = new Vector3[_vertices.Length];
        for (var i = 0; i < n.Length; i++) n[i] = UnitOf(sum[i * 3], sum[i * 3 + 1], sum[i * 3 + 2]);
        normals = n;
    }

    /// <summary>The unit vector along (x, y, z), or zero when it has no direction.</summary>
    internal static Vector3 UnitOf(double x, double y, double z)
    {
        var m = Math.Max(Math.Abs(x), Math.Max(Math.Abs(y), Math.Abs(z)));
        if (!(m > 0) || !double.IsFinite(m)) return Vector3.Zero;
        x /= m; y /= m; z /= m;
        var len = Math.Sqrt(x * x + y * y + z * z);
        return new Vector3((float)(x / len), (float)(y / len), (float)(z / len));
    }

    public override string ToString() => $"Mesh({name}, {vertexCount} vertices, {triangleCount} triangles)";

    // ---- building -------------------------------------------------------------------------

    /// <summary>Collects vertices and triangles, turning each triangle to face the normal given.</summary>
    internal sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> T = new();
        public readonly List<int> I = new();

        public int Add(Vector3 p, Vector3 n, Vector2 uv) { V.Add(p); N.Add(n); T.Add(uv); return V.Count - 1; }

        /// <summary>A triangle whose front faces along <paramref name="facing"/>.</summary>
        public void Tri(int a, int b, int c, Vector3 facing)
        {
            var f = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            if (Vector3.Dot(f, facing) < 0) (b, c) = (c, b);
            I.Add(a); I.Add(b); I.Add(c);
        }

        /// <summary>A flat quad a-b-c-d (in order round its edge) facing <paramref name="normal"/>.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
        {
            var i0 = Add(a, normal, ua); var i1 = Add(b, normal, ub); var i2 = Add(c, normal, uc); var i3 = Add(d, normal, ud);
            Tri(i0, i1, i2, normal);
            Tri(i0, i2, i3, normal);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh { name = name };
            m._vertices = V.ToArray();
            m._normals = N.ToArray();
            m._uv = T.ToArray();
            m._subMeshes[0] = I.ToArray();
            m.RecalculateBounds();
            m.Version = 1;
            return m;
        }
    }

    // ---- primitives (sizes as the scene data expects them) --------------------------------

    /// <summary>A 1×1×1 box centred on the origin, four vertices per face so edges stay sharp.</summary>
    public static Mesh Box() => Box(Vector3.One);

    public static Mesh Box(Vector3 size)
    {
        var b = new Builder();
        var h = size * 0.5f;
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            var c = n * h;
            var du = u * h; var dv = v * h;
            b.Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n,
                new(0, 0), new(1, 0), new(1, 1), new(0, 1));
        }
        // u runs to the right of someone facing the face: a picture on a box reads as it is
        // painted, not mirrored (the Quad's rule: u × v points into the face).
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, -Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, -Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return b.Build("Box");
    }

    /// <summary>A sphere of diameter 1, low-poly by default.</summary>
    public static Mesh Sphere(int segments = 16, int rings = 10)
    {
        segments = Math.Clamp(segments, 3, 128); rings = Math.Clamp(rings, 2, 64);
        var b = new Builder();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var th = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.Add(n * 0.5f, n, new((float)s / segments, 1f - (float)r / rings));
            }
        }
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, c = a + segments + 1;
                var mid = (b.V[a] + b.V[a + 1] + b.V[c] + b.V[c + 1]) * 0.25f;
                if (r > 0) b.Tri(a, a + 1, c + 1, mid);
                if (r < rings - 1) b.Tri(a, c + 1, c, mid);
            }
        return b.Build("Sphere");
    }

    /// <summary>A cylinder of height 2 and radius 0.5 standing on the Y axis.</summary>
    public static Mesh Cylinder(int segments = 16)
    {
        segments = Math.Clamp(segments, 3, 128);
        var b = new Builder();
        for (var s = 0; s < segments; s++)
        {
            float t0 = 2 * MathF.PI * s / segments, t1 = 2 * MathF.PI * (s + 1) / segments;
            var p0 = new Vector3(MathF.Cos(t0), 0, MathF.Sin(t0)) * 0.5f;
            var p1 = new Vector3(MathF.Cos(t1), 0, MathF.Sin(t1)) * 0.5f;
            var n = Vector3.Normalize(p0 + p1);
            float u0 = (float)s / segments, u1 = (float)(s + 1) / segments;
            b.Quad(p0 - Vector3.UnitY, p1 - Vector3.UnitY, p1 + Vector3.UnitY, p0 + Vector3.UnitY, n, new(u0, 0), new(u1, 0), new(u1, 1), new(u0, 1));
            foreach (var y in new[] { 1f, -1f })
            {
                var up = new Vector3(0, y, 0);
                var c = b.Add(up, up, new(0.5f, 0.5f));
                var a0 = b.Add(p0 + up, up, new(0.5f + p0.X, 0.5f + p0.Z));
                var a1 = b.Add(p1 + up, up, new(0.5f + p1.X, 0.5f + p1.Z));
                b.Tri(c, a0, a1, up);
            }
        }
        return b.Build("Cylinder");
    }

    /// <summary>A capsule of height 2 and radius 0.5 on the Y axis (the character shape).</summary>
    public static Mesh Capsule(int segments = 16, int capRings = 4)
    {
        segments = Math.Clamp(segments, 3, 128); capRings = Math.Clamp(capRings, 1, 32);
        var b = new Builder();
        var rings = capRings * 2 + 1;
        var rows = new List<(float y, float r, Vector3 ny)>();
        for (var i = 0; i <= capRings; i++)
        {
            var phi = MathF.PI * 0.5f * i / capRings;
            rows.Add((0.5f + 0.5f * MathF.Cos(phi), 0.5f * MathF.Sin(phi), new(0, MathF.Cos(phi), MathF.Sin(phi))));
        }
        for (var i = capRings; i >= 0; i--)
        {
            var phi = MathF.PI * 0.5f * i / capRings;
            rows.Add((-0.5f - 0.5f * MathF.Cos(phi), 0.5f * MathF.Sin(phi), new(0, -MathF.Cos(phi), MathF.Sin(phi))));
        }
        for (var r = 0; r < rows.Count; r++)
            for (var s = 0; s <= segments; s++)
            {
                var th = 2 * MathF.PI * s / segments;
                var (y, rad, ny) = rows[r];
                var n = new Vector3(ny.Z * MathF.Cos(th), ny.Y, ny.Z * MathF.Sin(th));
                b.Add(new Vector3(rad * MathF.Cos(th), y, rad * MathF.Sin(th)), n.Normalized(), new((float)s / segments, (y + 1f) / 2f));
            }
        _ = rings;
        for (var r = 0; r < rows.Count - 1; r++)
            for (var s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, c = a + segments + 1;
                var mid = (b.V[a] + b.V[a + 1] + b.V[c] + b.V[c + 1]) * 0.25f;
                var facing = new Vector3(mid.X, mid.Y > 0.5f ? mid.Y - 0.5f : mid.Y < -0.5f ? mid.Y + 0.5f : 0, mid.Z);
                if (rows[r].r > 1e-5f) b.Tri(a, a + 1, c + 1, facing);
                if (rows[r + 1].r > 1e-5f) b.Tri(a, c + 1, c, facing);
            }
        return b.Build("Capsule");
    }

    /// <summary>A 10×10 floor tile in the XZ plane facing up, split into a grid.</summary>
    public static Mesh Plane(int cells = 10)
    {
        cells = Math.Clamp(cells, 1, 100);
        var b = new Builder();
        var step = 10f / cells;
        for (var z = 0; z < cells; z++)
            for (var x = 0; x < cells; x++)
            {
                float x0 = -5 + x * step, z0 = -5 + z * step;
                float u0 = (float)x / cells, v0 = (float)z / cells, d = 1f / cells;
                b.Quad(new(x0, 0, z0), new(x0 + step, 0, z0), new(x0 + step, 0, z0 + step), new(x0, 0, z0 + step), Vector3.UnitY,
                    new(u0, v0), new(u0 + d, v0), new(u0 + d, v0 + d), new(u0, v0 + d));
            }
        return b.Build("Plane");
    }

    /// <summary>A 1×1 square in the XY plane facing −Z, towards a camera that looks along +Z.</summary>
    public static Mesh Quad()
    {
        var b = new Builder();
        b.Quad(new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0), -Vector3.UnitZ,
            new(0, 0), new(1, 0), new(1, 1), new(0, 1));
        return b.Build("Quad");
    }

    /// <summary>The primitive of that name ("Cube"/"Box", "Sphere", "Cylinder", "Capsule", "Plane", "Quad"), or null.</summary>
    public static Mesh? Primitive(string kind) => kind.ToLowerInvariant() switch
    {
        "cube" or "box" => Box(),
        "sphere" => Sphere(),
        "cylinder" => Cylinder(),
        "capsule" => Capsule(),
        "plane" => Plane(),
        "quad" => Quad(),
        _ => null,
    };

    // ---- combining (static batching) -------------------------------------------------------

    /// <summary>Appends a sub-mesh of another mesh, moved by a row-vector matrix, to lists that
    /// become one mesh. Mirroring matrices turn triangles round so they still face out.</summary>
    internal static void AppendTransformed(Mesh source, int subMesh, in Matrix4x4 m, List<Vector3> v, List<Vector3> n, List<Vector2> t, List<int> idx, int skipBoxFaces = 0)
    {
        var tris = source.GetTriangles(subMesh);
        if (tris.Length == 0) return;
        Matrix4x4.Invert(m, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var flip = m.GetDeterminant() < 0;
        var sv = source._vertices; var sn = source._normals; var st = source._uv;
        // Corners of skipped box faces are left out too (corner i belongs to face i / 4).
        Span<int> remap = skipBoxFaces != 0 ? stackalloc int[sv.Length] : Span<int>.Empty;
        var baseIndex = v.Count;
        for (var i = 0; i < sv.Length; i++)
        {
            if (skipBoxFaces != 0)
            {
                if ((skipBoxFaces & (1 << (i / 4))) != 0) { remap[i] = -1; continue; }
                remap[i] = v.Count;
            }
            v.Add(Vector3.Transform(sv[i], m));
            n.Add(i < sn.Length ? Vector3.TransformNormal(sn[i], normalMatrix).Normalized() : Vector3.UnitY);
            t.Add(i < st.Length ? st[i] : Vector2.Zero);
        }
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            int a, b, c;
            if (skipBoxFaces != 0)
            {
                // Faces of a box nobody can see (a bit per face, two triangles each).
                if ((skipBoxFaces & (1 << (i / 6))) != 0) continue;
                a = remap[tris[i]]; b = remap[tris[i + 1]]; c = remap[tris[i + 2]];
            }
            else { a = baseIndex + tris[i]; b = baseIndex + tris[i + 1]; c = baseIndex + tris[i + 2]; }
            idx.Add(a);
            if (flip) { idx.Add(c); idx.Add(b); }
            else { idx.Add(b); idx.Add(c); }
        }
    }

    internal static Mesh FromLists(string name, List<Vector3> v, List<Vector3> n, List<Vector2> t, List<int> idx)
    {
        var m = new Mesh { name = name };
        m._vertices = v.ToArray();
        m._normals = n.ToArray();
        m._uv = t.ToArray();
        m._subMeshes[0] = idx.ToArray();
        m.RecalculateBounds();
        m.Version = 1;
        return m;
    }

    // ---- model files ------------------------------------------------------------------------

    /// <summary>
    /// Reads a Wavefront OBJ model (positions, texture coordinates, normals, polygon faces, one
    /// sub-mesh per "usemtl"). Model files are right-handed, so Z is mirrored and the faces turned
    /// round. A missing or broken file logs an error and gives null.
    /// </summary>
    /// <summary>The biggest model file read.</summary>
    public const long MaxObjFileBytes = 64L * 1024 * 1024;
    /// <summary>Model coordinates reach at most this far from the model's origin.</summary>
    public const float MaxObjCoordinate = 1e15f;

    public static Mesh? LoadObj(string path)
    {
        if (!File.Exists(path) && Data.BoundedFile.SpecialKind(path) == null) { Log.Error($"Model file not found: {path}"); return null; }
        if (!Data.BoundedFile.TryReadAll(path, MaxObjFileBytes, out var bytes, out var error)) { Log.Error($"Model file {path} could not be read: {error}"); return null; }
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        return ParseObj(text.ReplaceLineEndings("\n").Split('\n'), Path.GetFileNameWithoutExtension(path));
    }

    public static Mesh? ParseObj(IEnumerable<string> lines, string name = "Model")
    {
        try { return ParseObjLines(lines, name); }
        catch (FormatException e) { Log.Error($"Model {name}: {e.Message}"); return null; }
    }

    private static Mesh? ParseObjLines(IEnumerable<string> lines, string name)
    {
        var pos = new List<Vector3>(); var tex = new List<Vector2>(); var nor = new List<Vector3>();
        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<Vector2>();
        var groups = new List<List<int>> { new() };
        var cache = new Dictionary<(int, int, int), int>();
        var lineNo = 0;
        var needNormals = false;
        var inv = CultureInfo.InvariantCulture;
        foreach (var raw in lines)
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            float F(int i) => i < parts.Length && float.TryParse(parts[i], NumberStyles.Float, inv, out var f) && float.IsFinite(f)
                ? f : throw new FormatException($"line {lineNo}: bad number");
            float P(int i) => F(i) is var f && MathF.Abs(f) <= MaxObjCoordinate
                ? f : throw new FormatException($"line {lineNo}: a coordinate beyond ±{MaxObjCoordinate:0e0}");
            switch (parts[0])
            {
                case "v": pos.Add(new Vector3(P(1), P(2), -P(3))); break;
                case "vt": tex.Add(new Vector2(F(1), parts.Length > 2 ? F(2) : 0)); break;
                case "vn": nor.Add(UnitOf(F(1), F(2), -F(3))); break;
                case "usemtl":
                    if (groups[^1].Count > 0) groups.Add(new List<int>());
                    break;
                case "f":
                    if (parts.Length < 4) throw new FormatException($"line {lineNo}: a face needs three corners");
                    var corners = new int[parts.Length - 1];
                    for (var i = 1; i < parts.Length; i++)
                    {
                        var refs = parts[i].Split('/');
                        int Ref(int k, int count)
                        {
                            if (k >= refs.Length || refs[k].Length == 0) return -1;
                            if (!int.TryParse(refs[k], NumberStyles.Integer, inv, out var r)) throw new FormatException($"line {lineNo}: bad index");
                            var z = r < 0 ? count + r : r - 1;
                            if ((uint)z >= (uint)count) throw new FormatException($"line {lineNo}: index {r} out of range");
                            return z;
                        }
                        var key = (Ref(0, pos.Count), Ref(1, tex.Count), Ref(2, nor.Count));
                        if (key.Item1 < 0) throw new FormatException($"line {lineNo}: a corner needs a position");
                        if (!cache.TryGetValue(key, out var index))
                        {
                            index = v.Count;
                            v.Add(pos[key.Item1]);
                            t.Add(key.Item2 >= 0 ? tex[key.Item2] : Vector2.Zero);
                            if (key.Item3 >= 0) n.Add(nor[key.Item3]); else { n.Add(Vector3.Zero); needNormals = true; }
                            cache[key] = index;
                        }
                        corners[i - 1] = index;
                    }
                    // Fan, turned round for the mirror.
                    for (var i = 1; i + 1 < corners.Length; i++)
                    {
                        groups[^1].Add(corners[0]); groups[^1].Add(corners[i + 1]); groups[^1].Add(corners[i]);
                    }
                    break;
            }
        }
        if (v.Count == 0) { Log.Error($"Model {name} has no faces"); return null; }
        var mesh = FromLists(name, v, n, t, groups[0]);
        for (var g = 1; g < groups.Count; g++) mesh.SetTriangles(groups[g].ToArray(), g);
        if (needNormals) mesh.RecalculateNormals();
        return mesh;
    }
}
