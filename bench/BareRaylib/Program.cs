using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace QuietHalls.BareRaylib;

/// <summary>
/// A bare raylib window: what the game's start-up, memory and frame rate are held against.
///   BareRaylib [--size WxH] [--frames N]                    a cleared window; says "first frame"
///                                                          the moment its first frame is up
///   BareRaylib --geometry FILE [--size WxH]                 draws the meshes of FILE from each
///                                                          view of its tour (written by
///                                                          bench/QuietHalls.Measure) and prints
///                                                          the frame rate over the tour and the
///                                                          processor time a frame
/// At the end it prints the frames drawn and its resident memory.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? Arg(string name) { var i = Array.IndexOf(args, name); return i >= 0 && i + 1 < args.Length ? args[i + 1] : null; }
        var size = (Arg("--size") ?? "1280x720").Split('x');
        int width = int.Parse(size[0], CultureInfo.InvariantCulture), height = int.Parse(size[1], CultureInfo.InvariantCulture);
        var geometry = Arg("--geometry");
        var frames = int.TryParse(Arg("--frames"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) ? f : 1;

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(width, height, "bare raylib");
        RL.SetTargetFPS(0);
        try
        {
            return geometry == null ? Window(frames) : Tour(GeometryFile.Read(geometry));
        }
        finally { RL.CloseWindow(); }
    }

    private static int Window(int frames)
    {
        for (var n = 0; n < frames && !RL.WindowShouldClose(); n++)
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Color(40, 40, 48, 255));
            RL.EndDrawing();
            if (n == 0) { Console.WriteLine("first frame"); Console.Out.Flush(); }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames {frames}, resident {Environment.WorkingSet / 1048576.0:0.0} MB"));
        return 0;
    }

    /// <summary>Every view of the tour: some frames to settle, then the measured ones.</summary>
    private static unsafe int Tour(GeometryFile file)
    {
        var material = RL.LoadMaterialDefault();
        var meshes = new List<(Mesh mesh, Color colour)>();
        foreach (var m in file.Meshes) meshes.Add((Upload(m), m.Colour));
        var camera = new Camera3D { Up = Vector3.UnitY, FovY = file.FieldOfView, Projection = CameraProjection.Perspective };
        var clock = new Stopwatch();
        var cpu = TimeSpan.Zero;
        var measured = 0;
        foreach (var view in file.Tour)
        {
            // Our files are in the game's left-handed world; raylib is right-handed: mirror Z.
            camera.Position = view.Eye with { Z = -view.Eye.Z };
            camera.Target = (view.Eye + view.Forward) with { Z = -(view.Eye.Z + view.Forward.Z) };
            for (var n = 0; n < file.SettleFrames + file.MeasuredFrames; n++)
            {
                if (n == file.SettleFrames) { clock.Start(); cpu -= ProcessorTime(); }
                RL.BeginDrawing();
                RL.ClearBackground(new Color(40, 40, 48, 255));
                RL.BeginMode3D(camera);
                Rlgl.SetClipPlanes(file.Near, file.Far);
                foreach (var (mesh, colour) in meshes)
                {
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
                    RL.DrawMesh(mesh, material, Matrix4x4.Identity);
                }
                RL.EndMode3D();
                RL.EndDrawing();
            }
            clock.Stop();
            cpu += ProcessorTime();
            measured += file.MeasuredFrames;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames {measured}, {measured / clock.Elapsed.TotalSeconds:0.0} fps over the tour, {cpu.TotalMilliseconds / measured:0.00} ms of processor time a frame, {meshes.Count} meshes, resident {Environment.WorkingSet / 1048576.0:0.0} MB"));
        return 0;
    }

    private static TimeSpan ProcessorTime()
    {
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime;
    }

    private static unsafe Mesh Upload(GeometryFile.MeshData m)
    {
        var mesh = new Mesh(m.Positions.Length / 3, m.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<float>();
        var nrm = mesh.NormalsAs<float>();
        for (var i = 0; i < m.Positions.Length; i += 3)
        {
            v[i] = m.Positions[i]; v[i + 1] = m.Positions[i + 1]; v[i + 2] = -m.Positions[i + 2];
            nrm[i] = m.Normals[i]; nrm[i + 1] = m.Normals[i + 1]; nrm[i + 2] = -m.Normals[i + 2];
        }
        // Mirroring Z turns the triangles round; swap two corners to keep them facing out.
        var idx = mesh.IndicesAs<ushort>();
        for (var i = 0; i < m.Indices.Length; i += 3) { idx[i] = m.Indices[i]; idx[i + 1] = m.Indices[i + 2]; idx[i + 2] = m.Indices[i + 1]; }
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }
}
