using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace QuietHalls.Platform.Raylib.Rendering;

/// <summary>
/// Small moving meshes that share a material — the boxes characters are built from, items on a
/// table — are gathered each frame into one world-space mesh per material and drawn in one call.
/// A draw call costs far more than moving a few hundred vertices on the CPU, above all with
/// software rendering. Buffers are made once and reused, so a frame allocates nothing.
/// </summary>
internal sealed unsafe class DynamicBatcher : IDisposable
{
    /// <summary>Meshes up to this many vertices are merged; bigger ones draw on their own.</summary>
    public const int MaxMeshVertices = 300;
    /// <summary>Vertices of one merged mesh (16-bit indices).</summary>
    public const int Capacity = 16000;

    public sealed class Group
    {
        public Material Material = null!;
        public int Vertices, Indices;
        public Bounds Bounds;
        public readonly List<int> Items = new(32);
    }

    private readonly List<Group> _groups = new();
    private int _groupCount;
    private readonly List<RlMesh> _meshes = new();
    private readonly float[] _pos = new float[Capacity * 3], _nrm = new float[Capacity * 3], _uv = new float[Capacity * 2], _tan = new float[Capacity * 4];
    private readonly ushort[] _idx = new ushort[Capacity * 3];

    public int GroupCount => _groupCount;
    public Group this[int i] => _groups[i];

    public static bool CanMerge(in DrawItem item) =>
        item.renderer != null && item.sprite == null && item.mesh.subMeshCount == 1 && item.mesh.vertexCount <= MaxMeshVertices
        && !item.renderer.isPartOfStaticBatch && !item.material.isTransparent;

    public void Clear()
    {
        for (var i = 0; i < _groupCount; i++) _groups[i].Items.Clear();
        _groupCount = 0;
    }

    /// <summary>Puts an item in the group of its material (a new group when that one is full).</summary>
    public void Add(in DrawItem item, int index)
    {
        var n = item.mesh.vertexCount;
        var tris = item.mesh.triangles.Length;
        Group? g = null;
        for (var i = 0; i < _groupCount; i++)
        {
            var x = _groups[i];
            if (ReferenceEquals(x.Material, item.material) && x.Vertices + n <= Capacity && x.Indices + tris <= _idx.Length) { g = x; break; }
        }
        if (g == null)
        {
            if (_groupCount == _groups.Count) _groups.Add(new Group());
            g = _groups[_groupCount++];
            g.Material = item.material;
            g.Vertices = 0; g.Indices = 0;
            g.Bounds = item.bounds;
        }
        else g.Bounds.Encapsulate(item.bounds);
        g.Items.Add(index);
        g.Vertices += n;
        g.Indices += tris;
    }

    /// <summary>Builds group <paramref name="groupIndex"/>'s merged mesh from the items and returns it ready to draw.</summary>
    public RlMesh Build(int groupIndex, List<DrawItem> items)
    {
        var g = _groups[groupIndex];
        var v = 0; var k = 0;
        foreach (var itemIndex in g.Items)
        {
            var item = items[itemIndex];
            var mesh = item.mesh;
            var world = item.world;
            Matrix4x4.Invert(world, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            var flip = world.GetDeterminant() < 0;
            var verts = mesh.vertices; var norms = mesh.normals; var uv = mesh.uv;
            var start = v;
            for (var i = 0; i < verts.Length; i++, v++)
            {
                var p = RightHandedSpace.Point(Vector3.Transform(verts[i], world));
                var nn = RightHandedSpace.Direction(i < norms.Length ? Vector3.Normalize(Vector3.TransformNormal(norms[i], normalMatrix)) : Vector3.UnitY);
                _pos[v * 3] = p.X; _pos[v * 3 + 1] = p.Y; _pos[v * 3 + 2] = p.Z;
                _nrm[v * 3] = nn.X; _nrm[v * 3 + 1] = nn.Y; _nrm[v * 3 + 2] = nn.Z;
                _tan[v * 4] = nn.X; _tan[v * 4 + 1] = nn.Y; _tan[v * 4 + 2] = nn.Z; _tan[v * 4 + 3] = 1f;
                var t = i < uv.Length ? uv[i] : Vector2.Zero;
                _uv[v * 2] = t.X; _uv[v * 2 + 1] = t.Y;
            }
            // Mirrored into the library's space, each triangle turns round; a mirroring matrix turns it back.
            var tris = mesh.triangles;
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                _idx[k++] = (ushort)(start + tris[i]);
                if (flip) { _idx[k++] = (ushort)(start + tris[i + 1]); _idx[k++] = (ushort)(start + tris[i + 2]); }
                else { _idx[k++] = (ushort)(start + tris[i + 2]); _idx[k++] = (ushort)(start + tris[i + 1]); }
            }
        }
        while (_meshes.Count <= groupIndex) _meshes.Add(MakeDynamicMesh());
        var m = _meshes[groupIndex];
        fixed (float* p = _pos) RL.UpdateMeshBuffer(m, RlMesh.VboIdIndexVertices, p, v * 3 * sizeof(float), 0);
        fixed (float* p = _uv) RL.UpdateMeshBuffer(m, RlMesh.VboIdIndexTexCoords, p, v * 2 * sizeof(float), 0);
        fixed (float* p = _nrm) RL.UpdateMeshBuffer(m, RlMesh.VboIdIndexNormals, p, v * 3 * sizeof(float), 0);
        fixed (float* p = _tan) RL.UpdateMeshBuffer(m, RlMesh.VboIdIndexTangents, p, v * 4 * sizeof(float), 0);
        fixed (ushort* p = _idx) RL.UpdateMeshBuffer(m, RlMesh.VboIdIndexIndices, p, k * sizeof(ushort), 0);
        m.VertexCount = v;
        m.TriangleCount = k / 3;
        return m;
    }

    private static RlMesh MakeDynamicMesh()
    {
        var m = new RlMesh { VertexCount = Capacity, TriangleCount = Capacity };
        m.Vertices = (float*)RL.MemAlloc((uint)(Capacity * 3 * sizeof(float)));
        m.TexCoords = (float*)RL.MemAlloc((uint)(Capacity * 2 * sizeof(float)));
        m.Normals = (float*)RL.MemAlloc((uint)(Capacity * 3 * sizeof(float)));
        m.Tangents = (float*)RL.MemAlloc((uint)(Capacity * 4 * sizeof(float)));
        m.Indices = (ushort*)RL.MemAlloc((uint)(Capacity * 3 * sizeof(ushort)));
        RL.UploadMesh(ref m, true);
        return m;
    }

    public void Dispose()
    {
        foreach (var m in _meshes)
        {
            var x = m;
            x.VertexCount = Capacity; x.TriangleCount = Capacity;
            RL.UnloadMesh(x);
        }
        _meshes.Clear();
    }
}
