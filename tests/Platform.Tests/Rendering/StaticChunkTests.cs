using System.Numerics;
using Xunit;

namespace QuietHalls.Platform.Tests.Rendering;

/// <summary>The merged level geometry sorted into the cubes of the chunk grid.</summary>
public sealed class StaticChunkTests : RenderTestBase
{
    private const float Cube = StaticBatching.ChunkSize;

    /// <summary>One big box (cut into chunks) and a small one high above it (so they merge).</summary>
    private StaticBatch MergeBigBox(Vector3 position, Vector3 scale, float yaw)
    {
        var mat = new Material("Plaster");
        var big = MakeBox(position, mat, isStatic: true, scale: scale);
        big.transform.eulerAngles = new Vector3(0, yaw, 0);
        MakeBox(position + new Vector3(0, 12, 0), mat, isStatic: true);
        return Assert.Single(StaticBatching.Combine(Rendering));
    }

    private static IEnumerable<(Vector3 a, Vector3 b, Vector3 c)> Triangles(Mesh m)
    {
        var v = m.vertices; var t = m.triangles;
        for (var i = 0; i < t.Length; i += 3) yield return (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
    }

    public static TheoryData<string, Vector3, Vector3, float, int> Boxes => new()
    {
        // name, centre, size, turned about Y, chunks the big box makes
        { "a long floor off the grid", new Vector3(3.3f, 0.1f, -2.7f), new Vector3(30, 0.2f, 10), 0f, 5 * 2 },
        { "a wall turned across the grid", new Vector3(1f, 4f, 5f), new Vector3(20, 8, 0.2f), 30f, 0 },
        { "a block with its faces on the grid", new Vector3(8, 4, 4), new Vector3(16, 8, 8), 0f, 2 },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Chunks_hold_every_bit_of_the_surface_once_and_keep_it_closed(string name, Vector3 centre, Vector3 size, float yaw, int bigChunks)
    {
        var batch = MergeBigBox(centre, size, yaw);
        var big = batch.chunks.Where(c => c.bounds.max.Y < 11).ToList();
        if (bigChunks > 0) Assert.True(bigChunks == big.Count, $"{name}: {big.Count} chunks");

        // The same area: nothing lost, nothing twice.
        var area = big.SelectMany(Triangles).Sum(t => Vector3.Cross(t.b - t.a, t.c - t.a).Length() / 2);
        Near(2 * (size.X * size.Y + size.Y * size.Z + size.Z * size.X), area, 1e-2f);

        // Closed: each edge of a triangle is the edge of another the other way round, at exactly
        // the same corners (a crack would show the background through the wall).
        var edges = new Dictionary<(Vector3, Vector3), int>();
        foreach (var (a, b, c) in big.SelectMany(Triangles))
            foreach (var e in new[] { (a, b), (b, c), (c, a) })
                edges[e] = edges.GetValueOrDefault(e) + 1;
        Assert.All(edges, e => Assert.True(edges.GetValueOrDefault((e.Key.Item2, e.Key.Item1)) == e.Value, $"{name}: open edge {e.Key}"));

        // Each chunk lies inside one cube of the grid.
        foreach (var chunk in big)
        {
            var c = chunk.bounds.center / Cube;
            var cube = new Vector3(MathF.Floor(c.X), MathF.Floor(c.Y), MathF.Floor(c.Z)) * Cube;
            Assert.True(Vector3.Min(chunk.bounds.min - cube, Vector3.Zero) == Vector3.Zero
                && Vector3.Max(chunk.bounds.max - cube, new Vector3(Cube)) == new Vector3(Cube), $"{name}: {chunk.bounds} leaves its cube");
        }
    }

    [Fact]
    public void Objects_that_fit_in_a_cube_stay_whole_in_one_mesh_of_their_batch()
    {
        var mat = new Material("Wood");
        // Desks across three cubes (and one across a cube face): still one draw, nothing cut.
        foreach (var x in new[] { 1f, 8f, 12f, 20f }) MakeBox(new Vector3(x, 1, 3), mat, isStatic: true, scale: new Vector3(2, 1, 1));
        var batch = Assert.Single(StaticBatching.Combine(Rendering));
        Assert.Equal(4 * 12, Assert.Single(batch.chunks).triangleCount);
    }

    [Fact]
    public void Corners_made_by_a_cut_take_the_texture_and_normal_of_where_they_lie()
    {
        var batch = MergeBigBox(new Vector3(3.3f, 0.1f, -2.7f), new Vector3(30, 0.2f, 10), 0f);
        // The box's top: u runs along x and v along z across the whole face (the corners say how).
        var top = Mesh.Box();
        var world = Matrix4x4.CreateScale(30, 0.2f, 10) * Matrix4x4.CreateTranslation(3.3f, 0.1f, -2.7f);
        var corners = Enumerable.Range(0, top.vertexCount).Where(i => top.normals[i].Y > 0.5f)
            .Select(i => (p: Vector3.Transform(top.vertices[i], world), uv: top.uv[i])).ToList();
        var (o, ox) = (corners.MinBy(c => c.p.X + c.p.Z), corners.MaxBy(c => c.p.X - c.p.Z));
        var oz = corners.MaxBy(c => c.p.Z - c.p.X);
        Vector2 Expected(Vector3 p) => o.uv + (ox.uv - o.uv) * ((p.X - o.p.X) / (ox.p.X - o.p.X)) + (oz.uv - o.uv) * ((p.Z - o.p.Z) / (oz.p.Z - o.p.Z));
        var seen = 0;
        foreach (var chunk in batch.chunks.Where(c => c.bounds.max.Y < 11))
            for (var i = 0; i < chunk.vertexCount; i++)
            {
                if (chunk.normals[i].Y < 0.5f) continue;
                Near(Vector3.UnitY, chunk.normals[i]);
                var uv = Expected(chunk.vertices[i]);
                Near(new Vector3(uv, 0), new Vector3(chunk.uv[i], 0));
                seen++;
            }
        // The top lies across ten cubes: at least four corners in each.
        Assert.True(seen >= 4 * 10, $"{seen} corners on the top");
    }

    [Fact]
    public void A_lamp_lights_and_a_camera_draws_only_the_chunks_of_a_long_floor_near_them()
    {
        var mat = new Material("Floor");
        // A corridor floor from x = -24 to 24 and a lamp over its west end.
        MakeBox(new Vector3(0, -0.1f, 2), mat, isStatic: true, scale: new Vector3(48, 0.2f, 4));
        MakeBox(new Vector3(0, -0.1f, 6), mat, isStatic: true, scale: new Vector3(48, 0.2f, 4));
        var batch = Assert.Single(StaticBatching.Combine(Rendering));
        Assert.Equal(6, batch.chunks.Count);
        var lamp = Make("Lamp").AddComponent<Light>();
        lamp.transform.position = new Vector3(-22, 2, 4);
        lamp.range = 4;
        var reached = batch.chunks.Where(c => lamp.CanReach(c.bounds)).Select(c => c.bounds.min.X).ToList();
        Assert.Equal(new[] { -24f }, reached);

        // From the east end looking east along the floor, only the last cubes are in view.
        var cam = MakeCamera(new Vector3(17, 2, 4), new Vector3(10, 90, 0), fov: 50f);
        var list = new DrawList();
        Rendering.Collect(cam, list);
        Assert.Equal(new[] { 16f }, list.Opaque.Select(i => i.bounds.min.X).ToArray());
    }

    [Fact]
    public void Chunks_are_drawn_where_their_batch_was_and_nearest_first_among_themselves()
    {
        // A long floor whose middle is far off, and a crate on it nearer than that middle but
        // farther than the floor's first cube: the crate still goes first, as before the cut.
        var stone = new Material("Stone");
        MakeBox(new Vector3(0, -0.1f, 24), stone, isStatic: true, scale: new Vector3(4, 0.2f, 48));
        MakeBox(new Vector3(0, -1, 24), stone, isStatic: true);
        MakeBox(new Vector3(0, 0.5f, 10), name: "crate");
        StaticBatching.Combine(Rendering);
        var cam = MakeCamera(new Vector3(0, 2, 0), new Vector3(10, 0, 0), fov: 60f);
        var list = new DrawList();
        Rendering.Collect(cam, list);
        Assert.Equal("crate", list.Opaque[0].renderer?.name);
        var floor = list.Opaque.Skip(1).Where(i => i.bounds.size.Y < 1).Select(i => i.bounds.min.Z).ToList();
        Assert.True(floor.Count > 2 && floor.SequenceEqual(floor.Order()), string.Join(", ", floor));
    }

    [Fact]
    public void A_face_lying_in_one_plane_with_another_box_face_is_not_cut()
    {
        // A duct floor laid into a ceiling slab, their tops in one plane: where they overlap the
        // one drawn first must keep showing, so the slab's top keeps its own two triangles.
        var mat = new Material("Ceiling");
        MakeBox(new Vector3(0, -0.1f, 0), mat, isStatic: true, scale: new Vector3(40, 0.2f, 10));
        MakeBox(new Vector3(0, -0.05f, 0), new Material("Duct"), isStatic: true, scale: new Vector3(30, 0.1f, 2));
        MakeBox(new Vector3(0, -3, 0), mat, isStatic: true);
        var batch = StaticBatching.Combine(Rendering).Single(b => b.material == mat);
        var tops = batch.chunks.SelectMany(Triangles).Where(t => t.a.Y == 0 && t.b.Y == 0 && t.c.Y == 0).ToList();
        Assert.Equal(2, tops.Count);
        // Its other faces are cut as ever.
        Assert.True(batch.chunks.Count > 2, $"{batch.chunks.Count} chunks");
    }
}
