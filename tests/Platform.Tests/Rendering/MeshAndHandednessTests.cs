using System.Numerics;
using Xunit;

namespace QuietHalls.Platform.Tests.Rendering;

public sealed class MeshAndHandednessTests : RenderTestBase
{
    public static TheoryData<string> Primitives => new() { "Box", "Sphere", "Cylinder", "Capsule", "Plane", "Quad" };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitive_triangles_face_outwards_and_agree_with_their_normals(string kind)
    {
        var mesh = Mesh.Primitive(kind)!;
        var v = mesh.vertices; var n = mesh.normals; var t = mesh.triangles;
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, mesh.uv.Length);
        Assert.True(t.Length >= 6 && t.Length % 3 == 0);
        var centre = mesh.bounds.center;
        for (var i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]]; var b = v[t[i + 1]]; var c = v[t[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) continue;
            var mid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0, $"{kind} triangle {i / 3} winds against its normals");
            if (kind is not ("Plane" or "Quad"))
                Assert.True(Vector3.Dot(face, mid - centre) > 0, $"{kind} triangle {i / 3} faces inwards");
        }
    }

    [Theory]
    [InlineData("Box", 1f, 1f, 1f)]
    [InlineData("Sphere", 1f, 1f, 1f)]
    [InlineData("Cylinder", 1f, 2f, 1f)]
    [InlineData("Capsule", 1f, 2f, 1f)]
    [InlineData("Plane", 10f, 0f, 10f)]
    [InlineData("Quad", 1f, 1f, 0f)]
    public void Primitives_have_the_sizes_scene_data_expects(string kind, float x, float y, float z)
    {
        var b = Mesh.Primitive(kind)!.bounds;
        Near(new Vector3(x, y, z), b.size, 1e-3f);
        Near(Vector3.Zero, b.center, 1e-3f);
    }

    [Fact]
    public void Model_files_are_mirrored_into_our_world_and_polygons_become_triangles()
    {
        // A square in the XY plane facing +Z in the file's right-handed space, written as one quad.
        var mesh = Mesh.ParseObj(new[]
        {
            "# square", "v 0 0 1", "v 1 0 1", "v 1 1 1", "v 0 1 1", "vt 0 0", "vt 1 0", "vt 1 1", "vt 0 1",
            "usemtl a", "f 1/1 2/2 3/3 4/4", "usemtl b", "f -4 -2 -1",
        })!;
        Assert.Equal(2, mesh.subMeshCount);
        Assert.Equal(6, mesh.GetTriangles(0).Length);
        Assert.Equal(3, mesh.GetTriangles(1).Length);
        Assert.All(mesh.vertices, p => Assert.Equal(-1f, p.Z));
        // Facing +Z there means facing -Z here, and the computed normals say so.
        var t = mesh.GetTriangles(0);
        var v = mesh.vertices;
        var face = Vector3.Cross(v[t[1]] - v[t[0]], v[t[2]] - v[t[0]]);
        Assert.True(face.Z < 0);
        Assert.True(mesh.normals[0].Z < -0.99f);
    }

    [Theory]
    [InlineData("f 1 2")]
    [InlineData("v 0 0 0\nf 1 2 9")]
    [InlineData("v 0 zero 0\nf 1 1 1")]
    [InlineData("# nothing here")]
    public void Broken_model_files_log_an_error_and_give_no_mesh(string text)
    {
        Assert.Null(Mesh.ParseObj(text.Split('\n'), "broken"));
        Assert.True(LogContains("broken"));
    }

    [Fact]
    public void A_missing_model_file_is_reported()
    {
        Assert.Null(Mesh.LoadObj(Path.Combine(Path.GetTempPath(), "no-such-model-" + Guid.NewGuid() + ".obj")));
        Assert.True(LogContains("Model file not found"));
    }

    [Fact]
    public void Out_of_range_indices_are_refused()
    {
        var m = Mesh.Box();
        var before = m.triangles;
        m.SetTriangles(new[] { 0, 1, 99 }, 0);
        Assert.Same(before, m.triangles);
        Assert.True(LogContains("outside"));
    }

    // ---- the mirror into the graphics library's right-handed space ------------------------

    public static TheoryData<Vector3, Vector3, Vector3, float, float> Views => new()
    {
        // camera position, camera euler, world point, expected device x sign, expected device y sign
        { Vector3.Zero, Vector3.Zero, new Vector3(2, 0, 5), 1, 0 },       // +X is on the right
        { Vector3.Zero, Vector3.Zero, new Vector3(-2, 0, 5), -1, 0 },
        { Vector3.Zero, Vector3.Zero, new Vector3(0, 2, 5), 0, 1 },       // +Y is up
        { Vector3.Zero, new Vector3(0, 90, 0), new Vector3(5, 0, -2), 1, 0 },   // looking along +X, -Z is on the right
        { new Vector3(0, 5, 0), new Vector3(90, 0, 0), new Vector3(0, 0, 2), 0, 1 },   // looking down, +Z is up the screen
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_mirrored_view_keeps_right_on_the_right_and_up_up(Vector3 camPos, Vector3 euler, Vector3 world, float sx, float sy)
    {
        var rot = VectorMath.Euler(euler);
        var d = RightHandedSpace.ToDevice(world, camPos, rot, 60f, 16f / 9f, 0.1f, 100f);
        Assert.InRange(d.Z, -1f, 1f);
        if (sx != 0) Assert.Equal(sx, MathF.Sign(d.X)); else Assert.True(MathF.Abs(d.X) < 1e-4f);
        if (sy != 0) Assert.Equal(sy, MathF.Sign(d.Y)); else Assert.True(MathF.Abs(d.Y) < 1e-4f);

        // Our own projection puts it on the same side.
        var cam = MakeCamera(camPos, euler);
        var v = cam.WorldToViewportPoint(world);
        Assert.True(MathF.Abs(v.X - (d.X * 0.5f + 0.5f)) < 1e-3f, $"viewport {v} device {d}");
        Assert.True(MathF.Abs(v.Y - (d.Y * 0.5f + 0.5f)) < 1e-3f, $"viewport {v} device {d}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(35f)]
    [InlineData(180f)]
    public void An_object_matrix_mirrored_and_a_point_mirrored_land_in_the_same_place(float yaw)
    {
        var world = Matrix4x4.CreateScale(2, 1, 3) * Matrix4x4.CreateFromQuaternion(VectorMath.Euler(10, yaw, 5)) * Matrix4x4.CreateTranslation(1, 2, 3);
        var local = new Vector3(0.3f, -0.2f, 0.5f);
        var viaOurs = RightHandedSpace.Point(Vector3.Transform(local, world));
        var viaMirror = Vector3.Transform(RightHandedSpace.Point(local), RightHandedSpace.Model(world));
        Near(viaOurs, viaMirror, 1e-4f);
    }

    public static TheoryData<string, Vector3> Faces => new()
    {
        { "Box", Vector3.UnitX }, { "Box", -Vector3.UnitX }, { "Box", Vector3.UnitY }, { "Box", -Vector3.UnitY },
        { "Box", Vector3.UnitZ }, { "Box", -Vector3.UnitZ }, { "Quad", -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void A_picture_on_a_face_reads_as_painted_from_in_front_of_it(string kind, Vector3 normal)
    {
        // A camera in front of the face, looking at it: the picture's u runs to the right of the
        // screen and its v up it, never mirrored (a drawing's tree stays on the left).
        var mesh = Mesh.Primitive(kind)!;
        var euler = normal.Y > 0.5f ? new Vector3(90, 0, 0) : normal.Y < -0.5f ? new Vector3(-90, 0, 0)
            : new Vector3(0, MathF.Atan2(-normal.X, -normal.Z) * 180f / MathF.PI, 0);
        var cam = MakeCamera(normal * 4f, euler);
        var corners = Enumerable.Range(0, mesh.vertices.Length).Where(i => Vector3.Dot(mesh.normals[i], normal) > 0.99f).ToArray();
        Assert.Equal(4, corners.Length);
        Vector2 At(int i) { var p = cam.WorldToViewportPoint(mesh.vertices[i]); return new Vector2(p.X, p.Y); }
        var origin = corners.Single(i => mesh.uv[i] == Vector2.Zero);
        var alongU = corners.Single(i => mesh.uv[i] == Vector2.UnitX);
        var alongV = corners.Single(i => mesh.uv[i] == Vector2.UnitY);
        var du = At(alongU) - At(origin);
        var dv = At(alongV) - At(origin);
        // Right and up on the screen (the screen's turn for a face seen from above or below is
        // the camera's; only the handedness of the picture matters).
        Assert.True(du.X * dv.Y - du.Y * dv.X > 0, $"{kind} face {normal} shows its picture mirrored");
    }

    [Fact]
    public void The_face_of_a_box_towards_the_camera_winds_anticlockwise_on_screen_after_the_mirror()
    {
        // The library keeps anticlockwise triangles and culls clockwise ones.
        var mesh = Mesh.Box();
        var v = mesh.vertices;
        var tris = mesh.triangles;
        var mirrored = new ushort[tris.Length];
        RightHandedSpace.ReverseWinding(tris, mirrored);
        var boxAt = new Vector3(0, 0, 5);
        int front = 0, back = 0;
        for (var i = 0; i < tris.Length; i += 3)
        {
            // Corners as the library gets them: the mirrored vertex through the mirrored matrices,
            // compared with where our own world puts them.
            Vector2 Screen(int index)
            {
                var d = RightHandedSpace.ToDevice(v[index] + boxAt, Vector3.Zero, Quaternion.Identity, 60f, 1f, 0.1f, 100f);
                return new Vector2(d.X, d.Y);
            }
            var a = Screen(mirrored[i]); var b = Screen(mirrored[i + 1]); var c = Screen(mirrored[i + 2]);
            var area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            var normal = mesh.normals[tris[i]];
            if (normal.Z < -0.5f) { Assert.True(area > 0, "the face towards the camera must be anticlockwise"); front++; }
            if (normal.Z > 0.5f) { Assert.True(area < 0, "the face away from the camera must be clockwise"); back++; }
        }
        Assert.Equal(2, front);
        Assert.Equal(2, back);
    }
}
