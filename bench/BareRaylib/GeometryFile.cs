using System.Numerics;
using Raylib_cs;

namespace QuietHalls.BareRaylib;

/// <summary>
/// What bench/QuietHalls.Measure writes of a scene: the meshes the game draws (merged static
/// batches and the loose meshes, in world space, with the colour of their material) and the tour
/// of views to draw them from. Little-endian binary: "QHGEO1", field of view (degrees), near,
/// far, settle frames, measured frames, view count, views (eye xyz, forward xyz), mesh count, then
/// per mesh its colour (4 bytes), vertex count, positions and normals (float xyz each), index
/// count and 16-bit indices.
/// </summary>
public sealed class GeometryFile
{
    public sealed record MeshData(Color Colour, float[] Positions, float[] Normals, ushort[] Indices);
    public readonly record struct View(Vector3 Eye, Vector3 Forward);

    public float FieldOfView, Near, Far;
    public int SettleFrames, MeasuredFrames;
    public readonly List<View> Tour = new();
    public readonly List<MeshData> Meshes = new();

    public static GeometryFile Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (new string(r.ReadChars(6)) != "QHGEO1") throw new InvalidDataException($"{path} is not a geometry file");
        var g = new GeometryFile { FieldOfView = r.ReadSingle(), Near = r.ReadSingle(), Far = r.ReadSingle(), SettleFrames = r.ReadInt32(), MeasuredFrames = r.ReadInt32() };
        Vector3 V() => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        for (var n = r.ReadInt32(); n > 0; n--) g.Tour.Add(new View(V(), V()));
        for (var n = r.ReadInt32(); n > 0; n--)
        {
            var colour = new Color(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());
            var count = r.ReadInt32();
            var positions = new float[count * 3];
            var normals = new float[count * 3];
            for (var i = 0; i < positions.Length; i++) positions[i] = r.ReadSingle();
            for (var i = 0; i < normals.Length; i++) normals[i] = r.ReadSingle();
            var indices = new ushort[r.ReadInt32()];
            for (var i = 0; i < indices.Length; i++) indices[i] = r.ReadUInt16();
            g.Meshes.Add(new MeshData(colour, positions, normals, indices));
        }
        return g;
    }
}
