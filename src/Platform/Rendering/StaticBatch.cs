using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>
/// Meshes of static objects that share a material and a layer, merged in world space into one
/// mesh so the building draws in a few calls. A batch breaks up — its members draw one by one
/// again — as soon as one of them moves, is hidden, or changes mesh or material.
/// </summary>
public sealed class StaticBatch
{
    private readonly List<MeshRenderer> _members;
    private readonly int[] _transformVersions;

    public Material material { get; }
    public int layer { get; }
    public Mesh mesh { get; }
    public Bounds bounds { get; }
    public bool isBroken { get; private set; }
    public IReadOnlyList<MeshRenderer> members => _members;

    internal StaticBatch(Material material, int layer, Mesh mesh, List<MeshRenderer> members)
    {
        this.material = material;
        this.layer = layer;
        this.mesh = mesh;
        bounds = mesh.bounds;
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
    /// <summary>Merged meshes are kept to cells of this size so that culling still skips what is out of view.</summary>
    public const float CellSize = 24f;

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

        var made = new List<StaticBatch>();
        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<Vector2>(); var idx = new List<int>();
        foreach (var ((mat, layer, _, _, _), list) in groups)
        {
            if (list.Count < 2) continue;
            var part = new List<MeshRenderer>();
            void Flush()
            {
                if (part.Count >= 2)
                {
                    var mesh = Mesh.FromLists($"Static {mat.name}", v, n, t, idx);
                    var batch = new StaticBatch(mat, layer, mesh, part);
                    made.Add(batch);
                    module.AddBatch(batch);
                }
                v.Clear(); n.Clear(); t.Clear(); idx.Clear();
                part = new List<MeshRenderer>();
            }
            foreach (var mr in list)
            {
                var mesh = mr.mesh!;
                if (mesh.vertexCount > MaxVerticesPerBatch) continue;
                if (v.Count + mesh.vertexCount > MaxVerticesPerBatch) Flush();
                Mesh.AppendTransformed(mesh, 0, mr.transform.localToWorldMatrix, v, n, t, idx);
                part.Add(mr);
            }
            Flush();
        }
        return made;
    }
}
