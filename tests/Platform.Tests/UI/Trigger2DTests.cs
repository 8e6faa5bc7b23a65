/*
 * Checks contacts between colliders on the canvas. Shape places a collider around a canvas point,
 * a Listener on the same object records the messages it gets, and Step or StepSeconds lets the
 * physics run before the test looks at the record. The scale test asks the collider for its
 * outline directly and needs neither.
 */
using System.Numerics;
using QuietHalls.Platform.UI;
using Xunit;

namespace QuietHalls.Platform.Tests.UI;

/// <summary>Screen-space triggers: a cursor tool moved over targets on a canvas.</summary>
public sealed class Trigger2DTests : UiTestBase
{
    private sealed class Listener : Component
    {
        public readonly List<string> events = new();
        public int stays;
        protected override void OnTriggerEnter2D(Collider2D other) => events.Add("enter " + other.name);
        protected override void OnTriggerStay2D(Collider2D other) => stays++;
        protected override void OnTriggerExit2D(Collider2D other) => events.Add("exit " + other.name);
    }

    private T Shape<T>(string name, Vector2 at, Vector2 size, Action<T>? init = null) where T : Collider2D, new()
    {
        var o = Make(name, Canvas.sceneObject);
        var rect = o.AddComponent<UiRect>();
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.anchoredPosition = at;
        rect.sizeDelta = size;
        var c = new T();
        // Runs before Attach, so a setting such as isTrigger already holds when the collider joins
        // its object.
        init?.Invoke(c);
        o.Attach(c);
        return c;
    }

    private static void MoveTo(Collider2D c, Vector2 at) => c.sceneObject.GetComponent<UiRect>()!.anchoredPosition = at;

    [Fact]
    public void A_tool_entering_staying_and_leaving_a_target_is_told_on_both_sides_once_per_physics_step()
    {
        var tool = Shape<CircleCollider2D>("Tool", new Vector2(100, 100), new Vector2(40, 40));
        var toolEars = tool.sceneObject.AddComponent<Listener>();
        // The bolt is solid and the tool is left as a trigger. One trigger in a pair is enough for
        // a contact, and both objects are told of it.
        var bolt = Shape<BoxCollider2D>("Bolt", new Vector2(500, 500), new Vector2(60, 60), b => b.isTrigger = false);
        var boltEars = bolt.sceneObject.AddComponent<Listener>();
        StepSeconds(0.2f);
        Assert.Empty(toolEars.events);

        MoveTo(tool, new Vector2(470, 520)); // the circle's edge reaches into the box
        Step(3);
        Assert.Equal(new[] { "enter Bolt" }, toolEars.events);
        Assert.Equal(new[] { "enter Tool" }, boltEars.events);
        var before = toolEars.stays;
        StepSeconds(1f);
        // One step of slack on either side, as the second can begin part-way between two physics
        // steps.
        Assert.InRange(toolEars.stays - before, 49, 51); // 50 physics steps a second

        MoveTo(tool, new Vector2(300, 300));
        Step(3);
        Assert.Equal(new[] { "enter Bolt", "exit Bolt" }, toolEars.events);
        Assert.Equal(new[] { "enter Tool", "exit Tool" }, boltEars.events);
    }

    [Theory]
    [InlineData(true, false)]   // box against box, touching corners
    [InlineData(false, true)]   // circle against box, outside the corner's arc
    public void Shapes_overlap_by_their_own_outline(bool expectTouch, bool circle)
    {
        var a = circle
            ? (Collider2D)Shape<CircleCollider2D>("A", new Vector2(100, 100), new Vector2(100, 100))
            : Shape<BoxCollider2D>("A", new Vector2(100, 100), new Vector2(100, 100));
        // A box whose corner is 100 px from A's centre diagonally: boxes touch, the circle (radius 50) does not.
        var b = Shape<BoxCollider2D>("B", new Vector2(200, 200), new Vector2(100, 100));
        // A's square and B meet at the corner (150, 150). That point is about 71 px from A's
        // centre at (100, 100), beyond the circle's radius of 50, so only the box reaches it. For
        // two boxes, merely touching counts as an overlap.
        var ears = a.sceneObject.AddComponent<Listener>();
        Step(3);
        Assert.Equal(expectTouch, ears.events.Contains("enter B"));
        Assert.Equal(expectTouch, Engine.Module<Physics2D>().AreTouching(a, b));
    }

    [Fact]
    public void Two_solid_shapes_never_touch_and_a_deactivated_target_ends_the_contact()
    {
        var a = Shape<BoxCollider2D>("A", new Vector2(100, 100), new Vector2(50, 50), b => b.isTrigger = false);
        var b = Shape<BoxCollider2D>("B", new Vector2(110, 110), new Vector2(50, 50), b => b.isTrigger = false);
        var ears = a.sceneObject.AddComponent<Listener>();
        Step(3);
        Assert.Empty(ears.events);

        // Turning one of the pair into a trigger starts the contact, although neither shape has
        // moved.
        b.isTrigger = true;
        Step(3);
        Assert.Equal(new[] { "enter B" }, ears.events);
        b.sceneObject.SetActive(false);
        // No step comes before this check: deactivating the object sends the exit at once. The
        // steps below make sure that it is not sent a second time.
        Assert.Equal(new[] { "enter B", "exit B" }, ears.events);
        Step(3);
        Assert.Equal(2, ears.events.Count);
    }

    [Fact]
    public void A_shape_follows_the_canvas_scale()
    {
        // At half the reference resolution a 100-unit box is 50 pixels wide.
        Ui.screenSize = new Vector2(960, 540);
        var box = Shape<BoxCollider2D>("Box", new Vector2(100, 100), new Vector2(100, 100));
        var shape = box.ScreenShape();
        // Position and size are both halved, so the box covers 25 to 75 px on each axis. Its
        // unscaled centre, (100, 100), therefore lies outside.
        Assert.Equal(new Vector2(25, 25), shape.halfSize);
        Assert.True(box.OverlapPoint(new Vector2(50, 50)));
        Assert.False(box.OverlapPoint(new Vector2(100, 100)));
    }
}
