using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>
/// Meshes of static objects that share a material and a layer, merged in world space so the
/// building draws in a few calls: the objects that fit in a cube of the chunk grid (see
/// <see cref="StaticBatching.ChunkSize"/>) in one mesh, the big floors, walls and ceilings cut
/// into one mesh per cube; each chunk is culled and lit on its own. A batch breaks up — its
/// members draw one by one again — as soon as one of them moves, is hidden, or changes mesh or
/// material.
/// </summary>
public sealed class StaticBatch
{
    private readonly List<MeshRenderer> _members;
    private readonly int[] _transformVersions;

    public Material material { get; }
    public int layer { get; }
    /// <summary>The merged meshes: the small objects' and one per cube the big ones cross (a mesh
    /// past the vertex limit goes on in another).</summary>
    public IReadOnlyList<Mesh> chunks { get; }
    /// <summary>Round all the chunks.</summary>
    public Bounds bounds { get; }
    public bool isBroken { get; private set; }
    public IReadOnlyList<MeshRenderer> members => _members;

    internal StaticBatch(Material material, int layer, List<Mesh> chunks, List<MeshRenderer> members)
    {
        this.material = material;
        this.layer = layer;
        this.chunks = chunks;
        var bounds = chunks[0].bounds;
        foreach (var c in chunks) bounds.Encapsulate(c.bounds);
        this.bounds = bounds;
        _members = members;
        _transformVersions = new int[members.Count];
        for (var i = 0; i < members.Count; i++) { _transformVersions[i] = members[i].transform.Version; members[i]._batch = this; }
    }

    internal void Break(string reason)
    {
        if (isBroken) return;
        isBroken = true;
        foreach (var m in _members) if (m._batch == this) m._batch = null;
        Log.Info($"Static batch of {material.name} ({_members.Count} objects) split up: {reason}");
    }

    /// <summary>Breaks the batch when a member has moved since it was merged.</summary>
    internal void CheckMembers()
    {
        if (isBroken) return;
        for (var i = 0; i < _members.Count; i++)
        {
            var m = _members[i];
            if (m.isDestroyed || m.transform.Version != _transformVersions[i]) { Break("an object moved"); return; }
        }
    }
}

/// <summary>Merges static level geometry; the drawing module runs it when a scene activates.</summary>
public static class StaticBatching
{
    /// <summary>Largest merged mesh: the backend's index lists are 16-bit.</summary>
    public const int MaxVerticesPerBatch = 65000;
    /// <summary>Objects are merged with the others in cells of this size: one that moves breaks
    /// only its cell's batch.</summary>
    public const float CellSize = 24f;
    /// <summary>Edge of the cubes a batch's geometry is sorted into: each draws, and takes its
    /// lamps, on its own.</summary>
    public const float ChunkSize = 8f;

    /// <summary>Merges the static, enabled mesh renderers of a scene (all scenes when null) by
    /// material and layer. Objects that are alone in their group are left as they are.</summary>
    public static List<StaticBatch> Combine(RenderingModule module, Scene? scene = null)
    {
        var groups = new Dictionary<(Material, int, int, int, int), List<MeshRenderer>>();
        foreach (var r in module.Renderers)
        {
            if (r is not MeshRenderer mr || mr._batch != null || !mr.IsDrawable) continue;
            var o = mr.sceneObject;
            if (!o.isStatic || (scene != null && o.scene != scene)) continue;
            var mesh = mr.mesh;
            var mat = mr.sharedMaterial;
            if (mesh == null || mat == null || mesh.subMeshCount != 1 || mr.materialCount != 1 || mesh.vertexCount == 0) continue;
            if (mat.isTransparent) continue; // transparent things are sorted one by one
            var c = mr.bounds.center;
            var key = (mat, o.layer, (int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Y / CellSize), (int)MathF.Floor(c.Z / CellSize));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshRenderer>();
            list.Add(mr);
        }

        var boxFaces = BoxFaces(groups);
        var hidden = HiddenBoxFaces(boxFaces);
        var shared = SharedPlaneBoxFaces(boxFaces);
        var uncut = new List<bool>();
        var made = new List<StaticBatch>();
        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<Vector2>(); var idx = new List<int>();
        foreach (var ((mat, layer, _, _, _), list) in groups)
        {
            if (list.Count < 2) continue;
            // A group whose merged corners would not fit in one mesh makes several batches, each
            // lit as a whole (its chunks are offered the lamps that reach it).
            StaticChunks chunks = null!;
            var part = new List<MeshRenderer>();
            var merged = 0;
            void Flush()
            {
                var meshes = part.Count >= 2 ? chunks.Build() : null;
                if (meshes is { Count: > 0 })
                {
                    var batch = new StaticBatch(mat, layer, meshes, part);
                    made.Add(batch);
                    module.AddBatch(batch);
                }
                chunks = new StaticChunks($"Static {mat.name}", ChunkSize, MaxVerticesPerBatch);
                part = new List<MeshRenderer>();
                merged = 0;
            }
            Flush();
            foreach (var mr in list)
            {
                var mesh = mr.mesh!;
                if (mesh.vertexCount > MaxVerticesPerBatch) continue;
                if (merged + mesh.vertexCount > MaxVerticesPerBatch) Flush();
                v.Clear(); n.Clear(); t.Clear(); idx.Clear();
                hidden.TryGetValue(mr, out var faces);
                Mesh.AppendTransformed(mesh, 0, mr.transform.localToWorldMatrix, v, n, t, idx, faces);
                // Faces lying in one plane with another box's are not cut: the piece that shows
                // where two overlap must stay the one that showed before (see SharedPlaneBoxFaces).
                uncut.Clear();
                if (shared.TryGetValue(mr, out var keep))
                    for (var f = 0; f < 6; f++)
                        if ((faces & (1 << f)) == 0) { uncut.Add((keep & (1 << f)) != 0); uncut.Add((keep & (1 << f)) != 0); }
                chunks.Add(v, n, t, idx, mr.bounds, uncut.Count > 0 ? uncut : null);
                merged += v.Count;
                part.Add(mr);
            }
            Flush();
        }
        return made;
    }

    // ---- faces nobody can see --------------------------------------------------------------

    internal readonly record struct Face(MeshRenderer owner, int index, int axis, bool positive, float plane, float u0, float u1, float v0, float v1);

    /// <summary>
    /// Box faces pressed flat against another box's face (a crate on the floor, floor tiles side
    /// by side, a wall standing on a skirting) can never be seen; leaving them out of the merged
    /// mesh saves a third of the triangles of a level built from boxes. Only boxes turned by whole
    /// quarter turns are considered. Returns, per renderer, a bit per face (+X, −X, +Y, −Y, +Z, −Z).
    /// </summary>
    internal static Dictionary<MeshRenderer, int> HiddenBoxFaces(Dictionary<(int axis, bool positive, long plane), List<Face>> faces)
    {
        var hidden = new Dictionary<MeshRenderer, int>();
        foreach (var (key, list) in faces)
        {
            if (!faces.TryGetValue((key.axis, !key.positive, key.plane), out var opposite)) continue;
            foreach (var f in list)
                foreach (var g in opposite)
                {
                    if (ReferenceEquals(f.owner, g.owner)) continue;
                    const float eps = 1e-3f;
                    if (g.u0 <= f.u0 + eps && g.u1 >= f.u1 - eps && g.v0 <= f.v0 + eps && g.v1 >= f.v1 - eps)
                    {
                        hidden[f.owner] = (hidden.TryGetValue(f.owner, out var bits) ? bits : 0) | (1 << f.index);
                        break;
                    }
                }
        }
        return hidden;
    }

    /// <summary>The faces of the boxes (turned by whole quarter turns) by axis, side and plane.</summary>
    private static Dictionary<(int axis, bool positive, long plane), List<Face>> BoxFaces(Dictionary<(Material, int, int, int, int), List<MeshRenderer>> groups)
    {
        var faces = new Dictionary<(int axis, bool positive, long plane), List<Face>>();
        foreach (var list in groups.Values)
            foreach (var mr in list)
                if (IsBox(mr.mesh!) && AxisAligned(mr.transform.localToWorldMatrix))
                    AddFaces(mr, faces);
        return faces;
    }

    /// <summary>
    /// Box faces that overlap another box's face in the same plane, facing the same way (a duct
    /// floor laid into a ceiling, a basement ceiling doubling the floor above). Where they overlap,
    /// whichever is drawn first shows, and only while both keep their own triangles: cut into
    /// chunks, the depths would differ in the last bit and the two would show through each other
    /// in stripes. Returns, per renderer, a bit per face as <see cref="HiddenBoxFaces"/> does.
    /// </summary>
    internal static Dictionary<MeshRenderer, int> SharedPlaneBoxFaces(Dictionary<(int axis, bool positive, long plane), List<Face>> faces)
    {
        var shared = new Dictionary<MeshRenderer, int>();
        foreach (var list in faces.Values)
            for (var i = 0; i < list.Count; i++)
                for (var j = i + 1; j < list.Count; j++)
                {
                    Face f = list[i], g = list[j];
                    if (ReferenceEquals(f.owner, g.owner)) continue;
                    const float eps = 1e-3f;
                    if (MathF.Min(f.u1, g.u1) - MathF.Max(f.u0, g.u0) <= eps || MathF.Min(f.v1, g.v1) - MathF.Max(f.v0, g.v0) <= eps) continue;
                    shared[f.owner] = (shared.TryGetValue(f.owner, out var a) ? a : 0) | (1 << f.index);
                    shared[g.owner] = (shared.TryGetValue(g.owner, out var b) ? b : 0) | (1 << g.index);
                }
        return shared;
    }

    private static long PlaneKey(float coordinate) => (long)MathF.Round(coordinate * 1000f);

    private static void AddFaces(MeshRenderer mr, Dictionary<(int, bool, long), List<Face>> faces)
    {
        var b = mr.bounds;
        var lo = b.min; var hi = b.max;
        var m = mr.transform.localToWorldMatrix;
        var normals = mr.mesh!.normals;
        for (var f = 0; f < 6; f++)
        {
            var n = Vector3.Normalize(Vector3.TransformNormal(normals[f * 4], m));
            var axis = MathF.Abs(n.X) > 0.5f ? 0 : MathF.Abs(n.Y) > 0.5f ? 1 : 2;
            var positive = (axis == 0 ? n.X : axis == 1 ? n.Y : n.Z) > 0;
            float Get(Vector3 v, int a) => a == 0 ? v.X : a == 1 ? v.Y : v.Z;
            var plane = positive ? Get(hi, axis) : Get(lo, axis);
            int ua = (axis + 1) % 3, va = (axis + 2) % 3;
            var face = new Face(mr, f, axis, positive, plane, Get(lo, ua), Get(hi, ua), Get(lo, va), Get(hi, va));
            var key = (axis, positive, PlaneKey(plane));
            if (!faces.TryGetValue(key, out var list)) faces[key] = list = new List<Face>();
            list.Add(face);
        }
    }

    /// <summary>The engine's box: 24 corners, six faces of four corners facing along the axes, ±0.5.</summary>
    private static bool IsBox(Mesh mesh)
    {
        if (mesh.vertexCount != 24 || mesh.triangles.Length != 36 || mesh.subMeshCount != 1) return false;
        var b = mesh.bounds;
        if (Vector3.Distance(b.center, Vector3.Zero) > 1e-4f || Vector3.Distance(b.size, Vector3.One) > 1e-4f) return false;
        var n = mesh.normals;
        if (n.Length != 24) return false;
        for (var f = 0; f < 6; f++)
        {
            var fn = n[f * 4];
            if (MathF.Abs(MathF.Abs(fn.X) + MathF.Abs(fn.Y) + MathF.Abs(fn.Z) - 1f) > 1e-4f || MathF.Max(MathF.Abs(fn.X), MathF.Max(MathF.Abs(fn.Y), MathF.Abs(fn.Z))) < 0.9999f) return false;
            for (var k = 1; k < 4; k++) if (n[f * 4 + k] != fn) return false;
        }
        // Triangle t belongs to face t / 2.
        var tris = mesh.triangles;
        for (var i = 0; i < 36; i++) if (tris[i] / 4 != i / 6) return false;
        return true;
    }

    /// <summary>Turned only by whole quarter turns (any scale): each row has one non-zero entry.</summary>
    private static bool AxisAligned(in Matrix4x4 m)
    {
        static bool Row(float a, float b, float c)
        {
            var nz = (MathF.Abs(a) > 1e-5f ? 1 : 0) + (MathF.Abs(b) > 1e-5f ? 1 : 0) + (MathF.Abs(c) > 1e-5f ? 1 : 0);
            return nz == 1;
        }
        return Row(m.M11, m.M12, m.M13) && Row(m.M21, m.M22, m.M23) && Row(m.M31, m.M32, m.M33);
    }
}
