/*
 * Checks what a ray reports: the nearest surface, its point, normal, distance and texture
 * coordinate, and which colliders it passes by. Each test builds a small scene, mostly with boxes
 * on the Z axis so that expected distances can be read from centre and half size, then casts
 * through the static Physics methods or through one collider. Many tests query straight after
 * creating or changing objects, with no engine step between, so they also require queries to see
 * the present state of the scene. MaskCases and MeshShapes feed the theories that repeat one scene
 * under many settings.
 */
using System.Numerics;
using Xunit;

namespace QuietHalls.Platform.Tests.Physics;

public sealed class RaycastTests : PhysicsTestBase
{
    [Fact]
    public void Ray_reports_nearest_surface_with_point_normal_and_distance()
    {
        var near = Box("Near", new Vector3(0, 0, 5), Vector3.One);
        Box("Far", new Vector3(0, 0, 10), Vector3.One);
        // The ball's surface begins at 8 - 0.5 = 7.5, behind Near and before Far, so results from
        // both searches must be compared by distance.
        AddBody(Ball("FarBody", new Vector3(0, 0, 8))).useGravity = false; // moving shapes are searched apart from the static tree

        Assert.True(QuietHalls.Platform.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));

        Assert.Same(near, hit.sceneObject);
        Assert.Equal(4.5f, hit.distance, 4);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.point);
        Assert.Equal(-Vector3.UnitZ, hit.normal);
        // Near has no body. A value here would mean that data from FarBody, which is on the same
        // ray, had leaked into the winning hit.
        Assert.Null(hit.rigidbody);
    }

    [Theory]
    [InlineData(4f, false)]      // stops short of the box
    [InlineData(4.6f, true)]
    public void Max_distance_limits_the_ray(float maxDistance, bool expected)
    {
        // The face is at 4.5, so a length of 4 ends half a unit short and 4.6 reaches just inside.
        Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        Assert.Equal(expected, QuietHalls.Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, maxDistance));
    }

    /// <summary>
    /// A null name means that nothing may be hit. A mask lets a layer through when the bit of that
    /// number is set, so 1 &lt;&lt; 0 admits Far on layer 0 but not Near on layer 6. The UseGlobal
    /// row depends on the global setting leaving triggers out.
    /// </summary>
    public static TheoryData<int, int, QueryTriggerInteraction, bool, string?> MaskCases => new()
    {
        // layer of the near box, mask, trigger handling, near box is a trigger, expected hit
        { 0, QuietHalls.Platform.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, false, "Near" },
        { 6, 1 << 0, QueryTriggerInteraction.Ignore, false, "Far" },          // masked out: the ray goes on
        { 2, QuietHalls.Platform.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, false, "Far" }, // Ignore Raycast
        { 2, QuietHalls.Platform.Physics.AllLayers, QueryTriggerInteraction.Ignore, false, "Near" },
        { 0, QuietHalls.Platform.Physics.AllLayers, QueryTriggerInteraction.Ignore, true, "Far" },  // triggers are skipped
        { 0, QuietHalls.Platform.Physics.AllLayers, QueryTriggerInteraction.UseGlobal, true, "Far" },
        { 0, QuietHalls.Platform.Physics.AllLayers, QueryTriggerInteraction.Collide, true, "Near" },
        { 6, 1 << 7, QueryTriggerInteraction.Collide, false, null },           // neither box on the mask
    };

    [Theory]
    [MemberData(nameof(MaskCases))]
    public void Layer_masks_and_triggers_decide_what_stops_the_ray(int nearLayer, int mask, QueryTriggerInteraction triggers, bool nearIsTrigger, string? expected)
    {
        Box("Near", new Vector3(0, 0, 3), Vector3.One, nearLayer, nearIsTrigger);
        // Far stays a solid box on layer 0 in each case, so a ray that ignores Near has something
        // to find unless the mask excludes layer 0 too.
        Box("Far", new Vector3(0, 0, 8), Vector3.One, layer: 0);

        var hit = QuietHalls.Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 100f, mask, triggers);

        Assert.Equal(expected != null, hit);
        // The hit is read only when one is expected, since a miss gives no object to name.
        if (expected != null) Assert.Equal(expected, h.sceneObject.name);
    }

    [Fact]
    public void Ray_starting_inside_a_box_sees_past_it()
    {
        // The room spans -2 to 2 around the ray's origin. Its far wall at z = 2 must not count as
        // a hit, or Beyond would stay hidden.
        Box("Room", Vector3.Zero, new Vector3(4, 4, 4));
        Box("Beyond", new Vector3(0, 0, 10), Vector3.One);

        Assert.True(QuietHalls.Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Beyond", hit.sceneObject.name);
    }

    [Fact]
    public void RaycastAll_lists_every_collider_once_nearest_first()
    {
        // C is created before A, so a list in creation order would fail the comparison below.
        Box("C", new Vector3(0, 0, 9), Vector3.One);
        Box("A", new Vector3(0, 0, 3), Vector3.One);
        var set = Make("Shelves").AddComponent<StaticBoxSet>();
        set.AddBox(new Vector3(0, 0, 6), Vector3.One);
        set.AddBox(new Vector3(0, 0, 6.5f), Vector3.One); // overlapping second box of the same collider
        Box("Side", new Vector3(3, 0, 5), Vector3.One);

        var hits = QuietHalls.Platform.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ));

        Assert.Equal(new[] { "A", "Shelves", "C" }, hits.Select(h => h.sceneObject.name));
        // The shelves span 5.5 to 6.5 and 6 to 7. The collider's single entry must keep the nearer
        // entry point, which belongs to the first box, index 0.
        Assert.Equal(5.5f, hits[1].distance, 4);
        Assert.Equal(0, hits[1].shapeIndex);
    }

    [Fact]
    public void Rotated_and_scaled_box_is_hit_where_it_really_is()
    {
        var o = Box("Plank", new Vector3(0, 0, 5), new Vector3(1, 1, 1));
        o.transform.localScale = new Vector3(4, 1, 0.2f);
        // Scale makes the box 4 long on its own X axis, and the turn lays that along Z. It then
        // spans z = 3 to 7 but only -0.1 to 0.1 in X, hence the hit at 3 and the miss at x = 0.2.
        o.transform.rotation = VectorMath.Euler(0, 90, 0); // long side now along Z

        Assert.True(QuietHalls.Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(3f, hit.distance, 3);
        Assert.False(QuietHalls.Platform.Physics.Raycast(new Vector3(0.2f, 0, 0), Vector3.UnitZ)); // plank is 0.2 wide
    }

    [Fact]
    public void Moving_a_collider_is_seen_by_the_next_query_in_the_same_frame()
    {
        var o = Box("Door", new Vector3(0, 0, 5), Vector3.One);
        Assert.True(QuietHalls.Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        o.transform.position = new Vector3(5, 0, 5);
        Assert.False(QuietHalls.Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        // The door is still centred at x = 5. A width of 11 reaches 5.5 to each side, so its near
        // edge is at -0.5 and covers the ray again.
        o.GetComponent<BoxCollider>()!.size = new Vector3(11, 1, 1);
        Assert.True(QuietHalls.Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
    }

    [Theory]
    [InlineData("Disable")]
    [InlineData("Deactivate")]
    [InlineData("Destroy")]
    public void Colliders_leave_queries_when_switched_off(string how)
    {
        var o = Box("Crate", new Vector3(0, 0, 5), Vector3.One);
        if (how == "Disable") o.GetComponent<BoxCollider>()!.enabled = false;
        else if (how == "Deactivate") o.SetActive(false);
        else SceneObject.Destroy(o);
        Assert.False(QuietHalls.Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void Round_shapes_are_hit_on_their_surface()
    {
        Ball("Ball", new Vector3(0, 0, 5), 1f);
        var pill = Make("Pill");
        pill.transform.position = new Vector3(0, 0, -5);
        var cap = pill.AddComponent<CapsuleCollider>();
        // The height includes the round ends: 3 - 2 * 0.5 leaves a straight part of 2, which puts
        // the cap centres 1 from the middle and the tips at 1.5.
        cap.radius = 0.5f; cap.height = 3f; cap.direction = 0; // lies along X

        Assert.True(QuietHalls.Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var ball));
        Assert.Equal(4f, ball.distance, 4);
        Assert.Equal(-Vector3.UnitZ, ball.normal);

        // Down onto the round end of the capsule, 1.2 along its axis: the cap sphere sits at x = 1.
        Assert.True(QuietHalls.Platform.Physics.Raycast(new Vector3(1.2f, 5, -5), -Vector3.UnitY, out var end));
        // The ray runs 0.2 beside the cap's centre, so the surface is sqrt(0.25 - 0.04) = 0.458
        // above the axis and the distance is 4.542.
        Assert.Equal(5f - MathF.Sqrt(0.25f - 0.04f), end.distance, 3);
        Assert.False(QuietHalls.Platform.Physics.Raycast(new Vector3(1.6f, 5, -5), -Vector3.UnitY));
    }

    public static TheoryData<string> MeshShapes => new() { "box", "turned box", "quad", "plane" };

    /// <summary>A ray at the middle of every drawn face reads the texture coordinate the mesh has there.</summary>
    [Theory]
    [MemberData(nameof(MeshShapes))]
    public void Texture_coordinates_match_the_mesh_that_is_drawn(string shape)
    {
        var o = Make("Board");
        o.transform.position = new Vector3(1, 2, 3);
        // An offset and uneven scale make local and world positions differ, so a collider that
        // mixed the two up would be caught.
        o.transform.localScale = new Vector3(2, 1, 0.5f);
        Mesh mesh;
        switch (shape)
        {
            // The collider keeps its default size here, and the test holds only while that size
            // matches the drawn mesh.
            case "box": o.AddComponent<BoxCollider>(); mesh = Mesh.Box(); break;
            case "turned box": o.transform.rotation = VectorMath.Euler(10, 30, 0); o.AddComponent<BoxCollider>(); mesh = Mesh.Box(); break;
            case "quad": o.AddComponent<QuadCollider>(); mesh = Mesh.Quad(); break;
            default: o.transform.localScale = new Vector3(0.2f, 1, 0.1f); o.AddComponent<PlaneCollider>(); mesh = Mesh.Plane(1); break;
        }
        // Three indices in a row make one triangle, so i / 3 in the failure message is the
        // triangle's number.
        var tris = mesh.triangles;
        for (var i = 0; i < tris.Length; i += 3)
        {
            // A point inside the triangle, off its edges, and the mesh's own coordinate there.
            var (w0, w1, w2) = (0.5f, 0.3f, 0.2f);
            // The weights add up to 1, which keeps the point on the face. They are unequal, so
            // swapped corners or a mirrored texture give a different coordinate.
            var local = mesh.vertices[tris[i]] * w0 + mesh.vertices[tris[i + 1]] * w1 + mesh.vertices[tris[i + 2]] * w2;
            var expected = mesh.uv[tris[i]] * w0 + mesh.uv[tris[i + 1]] * w1 + mesh.uv[tris[i + 2]] * w2;
            var world = o.transform.TransformPoint(local);
            var normal = Vector3.Normalize(o.transform.TransformDirection(mesh.normals[tris[i]]));

            // The ray starts 3 units outside the face and looks back along its normal, so on a box
            // it meets this face before the opposite one.
            Assert.True(QuietHalls.Platform.Physics.Raycast(world + normal * 3f, -normal, out var hit, 10f), $"{shape} face {i / 3}");
            Assert.Equal(expected.X, hit.textureCoord.X, 3);
            Assert.Equal(expected.Y, hit.textureCoord.Y, 3);
            Assert.Equal(0f, Vector3.Distance(world, hit.point), 3);
        }
    }

    [Fact]
    public void Quad_reports_texture_coordinates_from_both_sides_and_only_its_own_collider_when_asked()
    {
        var board = Make("DrawingBoard");
        board.transform.position = new Vector3(0, 1, 3);
        board.transform.localScale = new Vector3(2, 1, 1);
        var quad = board.AddComponent<QuadCollider>();
        Box("Blocker", new Vector3(0, 1, 1), new Vector3(0.2f, 0.2f, 0.2f));

        Assert.True(quad.Raycast(new Ray(new Vector3(0.5f, 1.25f, 0), Vector3.UnitZ), out var front, 10f));
        // The board spans x = -1 to 1 and y = 0.5 to 1.5, so the coordinate is (0.5 + 1) / 2 =
        // 0.75 across and (1.25 - 0.5) / 1 = 0.75 up.
        Assert.Equal(new Vector2(0.75f, 0.75f), front.textureCoord);
        Assert.Equal(-Vector3.UnitZ, front.normal);
        Assert.True(quad.Raycast(new Ray(new Vector3(0.5f, 1.25f, 6), -Vector3.UnitZ), out var back, 10f));
        // Seen from behind, the same spot keeps its coordinate and is not mirrored; only the
        // normal turns to face the ray.
        Assert.Equal(front.textureCoord, back.textureCoord);
        Assert.Equal(Vector3.UnitZ, back.normal);
        Assert.False(quad.Raycast(new Ray(new Vector3(1.1f, 1, 0), Vector3.UnitZ), out _, 10f)); // beyond its edge
        // This ray also crosses Blocker at z = 0.9, within its length, so the miss shows that
        // other colliders are left out.
        Assert.False(quad.Raycast(new Ray(new Vector3(0, 1, 0), Vector3.UnitZ), out _, 2f));      // too short
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(0f, 0f)]     // zero direction
    [InlineData(0f, -1f)]    // negative distance
    public void Bad_rays_hit_nothing(float originX, float scale)
    {
        Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        // The second number only selects the case and scales nothing: below zero gives a negative
        // length, zero gives no direction, and 1 leaves the NaN origin as the sole fault.
        var max = scale < 0 ? -1f : 100f;
        var dir = scale == 0 ? Vector3.Zero : Vector3.UnitZ;
        Assert.False(QuietHalls.Platform.Physics.Raycast(new Vector3(originX, 0, 0), dir, out _, max));
    }

    [Fact]
    public void Linecast_tells_whether_the_line_of_sight_is_blocked()
    {
        Box("Pillar", new Vector3(0, 0, 5), Vector3.One);
        Assert.True(QuietHalls.Platform.Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 10), out var hit));
        Assert.Equal("Pillar", hit.sceneObject.name);
        // The second argument is an end point, not a direction: the line stops at z = 4, half a
        // unit before the pillar.
        Assert.False(QuietHalls.Platform.Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 4), out _));
    }
}
