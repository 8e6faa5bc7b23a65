using System.Numerics;
using Xunit;

namespace QuietHalls.Platform.Tests.Physics;

public sealed class ShapeAndDebugTests : PhysicsTestBase
{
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
                set.AddBox(new Vector3(0, 0, -2), Vector3.One); // the good box, in front of the ball, still counts
                break;
        }
        var body = AddBody(Ball("Ball", new Vector3(0, 0, 4.2f), 0.3f));
        body.useGravity = false;

        PhysicsSteps(3);
        var hit = QuietHalls.Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 20f, ~0, QueryTriggerInteraction.Collide);
        PhysicsSteps(3);

        Assert.True(hit);
        Assert.Equal(which == "zero box in a set" ? "Broken" : "Ball", h.sceneObject.name);
        Assert.Single(Logged, e => e.Message.Contains("left out of physics"));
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
        box.size = Vector3.One;
        Assert.True(QuietHalls.Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void Static_box_set_changes_are_seen_and_report_the_box_hit()
    {
        var set = Make("Wing").AddComponent<StaticBoxSet>();
        for (var i = 0; i < 50; i++) set.AddBox(new Vector3(i * 2, 0, 5), Vector3.One);
        Assert.True(QuietHalls.Platform.Physics.Raycast(new Vector3(60, 0, 0), Vector3.UnitZ, out var hit));
        Assert.Equal(30, hit.shapeIndex);
        set.transform.position = new Vector3(1, 0, 0); // the whole wing moves
        Assert.False(QuietHalls.Platform.Physics.Raycast(new Vector3(60, 0, 0), Vector3.UnitZ));
        set.ClearBoxes();
        Assert.False(QuietHalls.Platform.Physics.Raycast(new Vector3(61, 0, 0), Vector3.UnitZ));
    }

    [Fact]
    public void Debug_lines_outline_colliders_triggers_and_contacts_in_their_own_colours()
    {
        Floor();
        Box("Zone", new Vector3(5, 0, 0), Vector3.One, trigger: true);
        var ball = Ball("Ball", new Vector3(0, 0.29f, 0), 0.3f);
        AddBody(ball);
        PhysicsSteps(1);

        var lines = new List<DebugLine>();
        World.CollectDebugLines(lines);

        Assert.Equal(12, lines.Count(l => l.c == PhysicsWorld.ColliderColor));  // the floor box
        Assert.Equal(12, lines.Count(l => l.c == PhysicsWorld.TriggerColor));   // the zone box
        Assert.Equal(48, lines.Count(l => l.c == PhysicsWorld.BodyColor));      // three circles of the ball
        Assert.Contains(lines, l => l.c == PhysicsWorld.ContactColor && Vector3.Distance(l.a, new Vector3(-0.05f, 0, 0)) < 0.01f);
        var zoneEdges = lines.Where(l => l.c == PhysicsWorld.TriggerColor);
        Assert.All(zoneEdges, l => Assert.InRange(l.a.X, 4.5f, 5.5f));

        // The renderer's debug view collects the same lines through the shared source list.
        var drawn = new List<(Vector3, Vector3, Color)>();
        DebugLines.Collect((a, b, c) => drawn.Add((a, b, c)));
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
