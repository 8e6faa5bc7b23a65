/*
 * Checks the physics world from outside, by placing colliders in a scene and asking raycasts,
 * sphere checks and debug lines what they see. The tests first build objects through the base
 * class helpers, then query, and in some cases change a collider and query again to see that the
 * change took effect. ShapeAndDebugTests covers rejected shapes, later edits, box sets, debug
 * drawing and cloned objects. ShapeAxisTests repeats capsule and box geometry along x, y and z,
 * with sizes chosen so that a result on the wrong axis gives a different answer.
 */
using System.Numerics;
using Xunit;

namespace QuietHalls.Platform.Tests.Physics;

public sealed class ShapeAndDebugTests : PhysicsTestBase
{
    /// <summary>
    /// These names are matched as case labels in the switch below. A name without a case of its own
    /// falls to the default branch and builds the box set.
    /// </summary>
    public static TheoryData<string> BadShapes => new() { "zero box", "NaN box", "zero sphere", "NaN capsule", "zero quad", "zero box in a set" };

    [Theory]
    [MemberData(nameof(BadShapes))]
    public void Bad_shapes_are_left_out_with_one_log_line(string which)
    {
        var o = Make("Broken");
        o.transform.position = new Vector3(0, 0, 5);
        switch (which)
        {
            case "zero box": o.AddComponent<BoxCollider>().size = new Vector3(1, 0, 1); break;
            case "NaN box": o.AddComponent<BoxCollider>().size = new Vector3(float.NaN, 1, 1); break;
            case "zero sphere": o.AddComponent<SphereCollider>().radius = 0f; break;
            case "NaN capsule": o.AddComponent<CapsuleCollider>().radius = float.NaN; break;
            case "zero quad": o.AddComponent<QuadCollider>().size = new Vector2(0, 1); break;
            default:
                var set = o.AddComponent<StaticBoxSet>();
                set.AddBox(new Vector3(0, 0, 0), Vector3.Zero);
                // Relative to the object at z 5 this box is centred at z 3, so its near face is at
                // 2.5 and the ray meets it before the ball at 3.9.
                set.AddBox(new Vector3(0, 0, -2), Vector3.One); // the good box, in front of the ball, still counts
                break;
        }
        var body = AddBody(Ball("Ball", new Vector3(0, 0, 4.2f), 0.3f));
        // Without gravity the ball stays in the ray's path while the steps run.
        body.useGravity = false;

        PhysicsSteps(3);
        var hit = QuietHalls.Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 20f, ~0, QueryTriggerInteraction.Collide);
        // Stepping again after the query gives the warning more chances to repeat, which the
        // single-line check below would catch.
        PhysicsSteps(3);

        Assert.True(hit);
        Assert.Equal(which == "zero box in a set" ? "Broken" : "Ball", h.sceneObject.name);
        Assert.Single(Logged, e => e.Message.Contains("left out of physics"));
        // The probe covers z 4.9 to 5.1. The ball ends at 4.5 and the good box at 3.5, so only the
        // rejected shape could be found here.
        Assert.False(QuietHalls.Platform.Physics.CheckSphere(new Vector3(0, 0, 5), 0.1f));
    }

    [Fact]
    public void Fixed_shape_comes_back_into_physics()
    {
        var o = Make("Crate");
        o.transform.position = new Vector3(0, 0, 5);
        var box = o.AddComponent<BoxCollider>();
        box.size = Vector3.Zero;
        Assert.False(QuietHalls.Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        // No physics step runs between the edit and the next ray, so the query itself has to pick
        // up the new size.
        box.size = Vector3.One;
        Assert.True(QuietHalls.Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void Static_box_set_changes_are_seen_and_report_the_box_hit()
    {
        var set = Make("Wing").AddComponent<StaticBoxSet>();
        for (var i = 0; i < 50; i++) set.AddBox(new Vector3(i * 2, 0, 5), Vector3.One);
        Assert.True(QuietHalls.Platform.Physics.Raycast(new Vector3(60, 0, 0), Vector3.UnitZ, out var hit));
        // Box i is centred at x = 2i, so the ray at x 60 meets box 30, which spans 59.5 to 60.5.
        Assert.Equal(30, hit.shapeIndex);
        set.transform.position = new Vector3(1, 0, 0); // the whole wing moves
        // Boxes now sit at odd x. Box 29 ends at 59.5 and box 30 starts at 60.5, so x 60 falls in
        // the gap.
        Assert.False(QuietHalls.Platform.Physics.Raycast(new Vector3(60, 0, 0), Vector3.UnitZ));
        set.ClearBoxes();
        // Box 30 would be hit at x 61 after the move, so a miss here shows that the boxes are
        // gone.
        Assert.False(QuietHalls.Platform.Physics.Raycast(new Vector3(61, 0, 0), Vector3.UnitZ));
    }

    [Fact]
    public void Debug_lines_outline_colliders_triggers_and_contacts_in_their_own_colours()
    {
        Floor();
        Box("Zone", new Vector3(5, 0, 0), Vector3.One, trigger: true);
        // The centre is 0.29 up with a radius of 0.3, so the ball dips 0.01 below y 0 and a
        // contact arises there.
        var ball = Ball("Ball", new Vector3(0, 0.29f, 0), 0.3f);
        AddBody(ball);
        PhysicsSteps(1);

        var lines = new List<DebugLine>();
        World.CollectDebugLines(lines);

        Assert.Equal(12, lines.Count(l => l.c == PhysicsWorld.ColliderColor));  // the floor box
        Assert.Equal(12, lines.Count(l => l.c == PhysicsWorld.TriggerColor));   // the zone box
        // Three circles of 16 segments each make 48 lines.
        Assert.Equal(48, lines.Count(l => l.c == PhysicsWorld.BodyColor));      // three circles of the ball
        Assert.Contains(lines, l => l.c == PhysicsWorld.ContactColor && Vector3.Distance(l.a, new Vector3(-0.05f, 0, 0)) < 0.01f);
        var zoneEdges = lines.Where(l => l.c == PhysicsWorld.TriggerColor);
        Assert.All(zoneEdges, l => Assert.InRange(l.a.X, 4.5f, 5.5f));

        // The renderer's debug view collects the same lines through the shared source list.
        var drawn = new List<(Vector3, Vector3, Color)>();
        DebugLines.Collect((a, b, c) => drawn.Add((a, b, c)));
        // Only one direction is checked: extra lines from other sources may be in the drawn list.
        Assert.All(lines, l => Assert.Contains((l.a, l.b, l.c), drawn));
    }

    [Fact]
    public void Copies_of_a_template_take_part_on_their_own()
    {
        var template = Box("Crate", new Vector3(0, 0, 5), Vector3.One);
        var copy = SceneObject.Instantiate(template, new Vector3(3, 0, 5), Quaternion.Identity);
        Assert.True(QuietHalls.Platform.Physics.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, out var hit));
        Assert.Same(copy, hit.sceneObject);
        Assert.True(QuietHalls.Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(template, hit.sceneObject);
    }
}

/// <summary>Shapes laid out along an axis chosen at run time: the capsule's direction, the box face
/// a ray comes through, the box side a capsule is pushed out of. In the optimised build the axis
/// once came out as x whatever it was, so run these with the optimiser on as well
/// (dotnet test -c Release, DOTNET_TieredCompilation=0).</summary>
public sealed class ShapeAxisTests : PhysicsTestBase
{
    private static Vector3 Unit(int axis) => axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_capsule_lies_along_its_direction(int direction)
    {
        var o = Make("Pole");
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = 3f;
        capsule.direction = direction;

        // A ray across each axis, 1.2 out along it: only the capsule's own axis reaches that far.
        for (var axis = 0; axis < 3; axis++)
        {
            // The next axis in turn is at right angles to this one: 0 gives y, 1 gives z, 2 wraps
            // to x.
            var across = Unit((axis + 1) % 3);
            var hit = QuietHalls.Platform.Physics.Raycast(Unit(axis) * 1.2f - across * 5f, across, out _, 10f);
            Assert.True(hit == (axis == direction), $"direction {direction}, ray 1.2 out along axis {axis}: hit {hit}");
        }
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(0, -1f)]
    [InlineData(1, 1f)]
    [InlineData(1, -1f)]
    [InlineData(2, 1f)]
    [InlineData(2, -1f)]
    public void A_box_face_and_a_capsule_pushed_out_of_it_face_the_side_they_come_from(int axis, float side)
    {
        var face = Unit(axis) * side;
        Box("Crate", Vector3.Zero, new Vector3(2, 2, 2));
        Assert.True(QuietHalls.Platform.Physics.Raycast(face * 5f, -face, out var hit, 10f));
        Assert.Equal(face, hit.normal);

        // A walking capsule that finds itself inside near that face is pushed out through it.
        var walker = Make("Walker");
        walker.transform.position = face * 0.9f;
        var capsule = walker.AddComponent<CharacterCapsule>();
        capsule.radius = 0.2f;
        // The height is twice the radius, so the capsule is a ball and needs the same 0.2 of
        // clearance on each axis.
        capsule.height = 0.4f;
        capsule.stepOffset = 0f;
        capsule.Move(face * 0.01f);
        var pushed = walker.transform.position;
        // The face lies 1 from the centre, and the radius of 0.2 puts the freed capsule at 1.2 or
        // beyond.
        Assert.True(Vector3.Dot(pushed, face) >= 1.2f - 1e-3f, $"pushed to {pushed}");
        // Removing the part along the face leaves the sideways drift, which would be large if it
        // left through another side.
        Assert.True((pushed - face * Vector3.Dot(pushed, face)).Length() < 1e-3f, $"pushed to {pushed}");
    }
}
