/*
 * Checks the physics queries that test a whole shape against the scene: sphere, box and capsule
 * checks, overlap lists and a sphere cast. Each test places colliders, mostly through the helpers
 * of PhysicsTestBase, runs the static query and compares the answer with distances worked out from
 * the placement. Several sizes lie just to either side of the touching point, so a query that
 * measured to a bounding box or a centre would give the wrong answer.
 */
using System.Numerics;
using Xunit;

namespace QuietHalls.Platform.Tests.Physics;

public sealed class OverlapTests : PhysicsTestBase
{
    [Theory]
    [InlineData(0.72f, true)]
    [InlineData(0.70f, false)]
    public void CheckSphere_measures_to_the_nearest_point_of_the_box(float radius, bool expected)
    {
        // The edge of the box nearest the origin runs through (0.5, 0.5, 0), 0.707 away.
        Box("Crate", new Vector3(1, 1, 0), Vector3.One);
        Assert.Equal(expected, QuietHalls.Platform.Physics.CheckSphere(Vector3.Zero, radius));
    }

    [Fact]
    public void OverlapSphere_lists_each_collider_once_and_respects_mask_and_triggers()
    {
        var set = Make("Shelves").AddComponent<StaticBoxSet>();
        set.AddBox(new Vector3(1, 0, 0), Vector3.One);
        set.AddBox(new Vector3(-1, 0, 0), Vector3.One);
        Box("Glass", new Vector3(0, 1, 0), Vector3.One, layer: 6);
        Box("Zone", Vector3.Zero, new Vector3(3, 3, 3), trigger: true);
        Ball("FarBall", new Vector3(10, 0, 0));

        var results = new List<Collider>();
        QuietHalls.Platform.Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, results);
        // Both shelf boxes touch the sphere, yet their one collider is listed once. The names are
        // sorted because the order of the results is not under test.
        Assert.Equal(new[] { "Glass", "Shelves" }, results.Select(c => c.name).OrderBy(n => n));

        // Passing the filled list again shows that a query replaces its contents. The mask clears
        // bit 6, which drops Glass, and Collide lets the trigger Zone in.
        QuietHalls.Platform.Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, results, ~(1 << 6), QueryTriggerInteraction.Collide);
        Assert.Equal(new[] { "Shelves", "Zone" }, results.Select(c => c.name).OrderBy(n => n));
    }

    [Fact]
    public void SphereCast_stops_where_the_sphere_first_touches()
    {
        Box("Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1));
        Assert.True(QuietHalls.Platform.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 20f));
        // The wall's face is at 5 - 0.5 = 4.5, and the sphere's centre stops one radius before it.
        Assert.Equal(4f, hit.distance, 2);
        Assert.Equal(-Vector3.UnitZ.Z, hit.normal.Z, 3);
        Assert.Equal(4.5f, hit.point.Z, 2);
        // A sphere passing beside the wall's edge misses, a ray a little closer would too.
        Assert.False(QuietHalls.Platform.Physics.SphereCast(new Vector3(2.6f, 0, 0), 0.5f, Vector3.UnitZ, out _, 20f));
    }

    [Fact]
    public void Box_and_capsule_queries_follow_the_shape_not_its_bounds()
    {
        Box("Crate", new Vector3(2, 0, 0), Vector3.One);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        // A 2.4-long thin box reaches x = 1.2 straight, only 0.85 + 0.07 turned by 45 degrees.
        Assert.True(QuietHalls.Platform.Physics.CheckBox(Vector3.Zero, new Vector3(1.6f, 0.1f, 0.1f), Quaternion.Identity));
        // The vector holds half extents: 1.6 passes the crate's face at x = 1.5, but the turned
        // box reaches only (1.6 + 0.1) * 0.707 = 1.20.
        Assert.False(QuietHalls.Platform.Physics.CheckBox(Vector3.Zero, new Vector3(1.6f, 0.1f, 0.1f), turned));
        // Leaning towards the crate brings the capsule within 1.21 of its edge; upright it stays 1.5 away.
        Assert.True(QuietHalls.Platform.Physics.CheckCapsule(new Vector3(0, -3, 0), new Vector3(0.5f, 3, 0), 1.3f));
        Assert.False(QuietHalls.Platform.Physics.CheckCapsule(new Vector3(0, -3, 0), new Vector3(0, 3, 0), 1.3f));
        var results = new List<Collider>();
        // The small box lies wholly inside the crate, so overlap must count without any surfaces
        // crossing.
        Assert.Equal(1, QuietHalls.Platform.Physics.OverlapBoxNonAlloc(new Vector3(2, 0, 0), new Vector3(0.1f, 0.1f, 0.1f), results, Quaternion.Identity));
    }
}
