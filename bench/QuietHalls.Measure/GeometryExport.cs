using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Measure;

/// <summary>Writes what the game draws of a scene for bench/BareRaylib (format in its
/// GeometryFile.cs): the unbroken static batches as merged, and every other drawable opaque mesh
/// in world space, each with its material's colour.</summary>
internal static class GeometryExport
{
    public static void Write(string path, RenderingModule module, Camera camera, List<(Vector3 eye, Vector3 forward)> views, int settle, int measured)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write("QHGEO1".ToCharArray());
        w.Write(camera.fieldOfView); w.Write(camera.nearClipPlane); w.Write(camera.farClipPlane);
        w.Write(settle); w.Write(measured);
        w.Write(views.Count);
        foreach (var (eye, forward) in views) { W(w, eye); W(w, Vector3.Normalize(forward)); }
        var meshes = new List<(Color colour, Vector3[] v, Vector3[] n, int[] idx)>();
        // A batch's chunks go back together (as many as fit in one mesh), so the bare program
        // draws the same triangles in as few calls as before the game cut them into chunks.
        foreach (var b in module.Batches)
        {
            if (b.isBroken || b.material.renderMode == RenderMode.Transparent) continue;
            var (v, n, idx) = (new List<Vector3>(), new List<Vector3>(), new List<int>());
            foreach (var c in b.chunks)
            {
                if (v.Count + c.vertexCount > StaticBatching.MaxVerticesPerBatch)
                {
                    meshes.Add((b.material.color, v.ToArray(), n.ToArray(), idx.ToArray()));
                    v.Clear(); n.Clear(); idx.Clear();
                }
                var first = v.Count;
                v.AddRange(c.vertices);
                n.AddRange(Normals(c));
                foreach (var i in c.triangles) idx.Add(first + i);
            }
            if (v.Count > 0) meshes.Add((b.material.color, v.ToArray(), n.ToArray(), idx.ToArray()));
        }
        // The loose meshes merge by colour (as the game merges small moving meshes by material),
        // so the bare program draws them in as few calls as raylib allows.
        var loose = new Dictionary<Color, (List<Vector3> v, List<Vector3> n, List<int> idx)>();
        foreach (var r in module.Renderers)
        {
            if (r is not MeshRenderer { mesh: { } mesh } mr || !mr.IsDrawable || mr.isPartOfStaticBatch) continue;
            var m = mr.transform.localToWorldMatrix;
            var normals = Normals(mesh);
            for (var s = 0; s < mesh.subMeshCount; s++)
            {
                var material = mr.MaterialAt(s) ?? RenderingModule.DefaultMaterial;
                if (material.renderMode == RenderMode.Transparent) continue;
                if (!loose.TryGetValue(material.color, out var into) || into.v.Count + mesh.vertexCount > StaticBatching.MaxVerticesPerBatch)
                {
                    if (into.v is { Count: > 0 }) meshes.Add((material.color, into.v.ToArray(), into.n.ToArray(), into.idx.ToArray()));
                    loose[material.color] = into = (new(), new(), new());
                }
                var first = into.v.Count;
                for (var i = 0; i < mesh.vertexCount; i++)
                {
                    into.v.Add(Vector3.Transform(mesh.vertices[i], m));
                    into.n.Add(Vector3.Normalize(Vector3.TransformNormal(normals[i], m)));
                }
                foreach (var i in mesh.GetTriangles(s)) into.idx.Add(first + i);
            }
        }
        foreach (var (colour, (v, n, idx)) in loose)
            if (v.Count > 0) meshes.Add((colour, v.ToArray(), n.ToArray(), idx.ToArray()));
        w.Write(meshes.Count);
        foreach (var (colour, v, n, idx) in meshes)
        {
            static byte B(float x) => (byte)Math.Clamp(MathF.Round(x * 255f), 0, 255);
            w.Write(B(colour.r)); w.Write(B(colour.g)); w.Write(B(colour.b)); w.Write((byte)255);
            w.Write(v.Length);
            foreach (var p in v) W(w, p);
            foreach (var p in n) W(w, p);
            w.Write(idx.Length);
            foreach (var i in idx) w.Write((ushort)i);
        }
    }

    private static Vector3[] Normals(Mesh mesh) => mesh.normals.Length == mesh.vertexCount ? mesh.normals : new Vector3[mesh.vertexCount];

    private static void W(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
}
