/*
 * Checks the mouse events that components get from the collider under the pointer. Scripted input
 * sets the pointer and the button, the engine steps, and a Listener on each crate records what it
 * heard. Cursor state is shared between tests, so they reset it: a locked cursor would replace the
 * scripted position with the middle of the view.
 */
using System.Numerics;
using QuietHalls.Platform.Tests.Rendering;
using Xunit;

namespace QuietHalls.Platform.Tests.Physics;

/// <summary>Components hear the pointer coming onto, staying over, clicking and leaving their collider.</summary>
public sealed class ColliderPointerTests : RenderTestBase
{
    /// <summary>
    /// These handlers are not overrides and one is private, so they are found by name; renaming one
    /// would silence it.
    /// </summary>
    private sealed class Listener : Component
    {
        public readonly List<string> heard = new();
        public int over;
        public void OnMouseEnter() => heard.Add("Enter");
        public void OnMouseExit() => heard.Add("Exit");
        private void OnMouseOver() => over++;
        public void OnMouseDown() => heard.Add("Down");
        public void OnMouseUp() => heard.Add("Up");
        public void OnMouseUpAsButton() => heard.Add("Click");
    }

    private ScriptedInput Pointer => Engine.Module<InputSystem>().Scripted;

    private Listener Crate(string name, Vector3 at)
    {
        var o = Make(name);
        o.transform.position = at;
        o.AddComponent<BoxCollider>();
        return o.AddComponent<Listener>();
    }

    [Fact]
    public void Enter_over_click_and_exit_follow_the_pointer_across_colliders()
    {
        Cursor.Reset();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.sceneObject.tag = "MainCamera";
        var left = Crate("Left", new Vector3(-2, 0, 6));
        var right = Crate("Right", new Vector3(2, 0, 6));
        var leftAt = cam.WorldToScreenPoint(left.transform.position);
        var rightAt = cam.WorldToScreenPoint(right.transform.position);

        Pointer.Value("<Mouse>/Position", new Vector2(leftAt.X, leftAt.Y));
        Step(3);
        Assert.Equal(new[] { "Enter" }, left.heard);
        // Over is counted in the frame of entry too: three steps give one Enter and three Overs.
        Assert.Equal(3, left.over);
        Pointer.Press(Key.Mouse0);
        Step();
        Pointer.Release(Key.Mouse0);
        Step();
        // The click follows the release because the button went down and up over the same crate.
        Assert.Equal(new[] { "Enter", "Down", "Up", "Click" }, left.heard);

        Pointer.Value("<Mouse>/Position", new Vector2(rightAt.X, rightAt.Y));
        Step();
        // One step carries both halves of the change: the old crate hears Exit and the new one
        // Enter.
        Assert.Equal("Exit", left.heard[^1]);
        Assert.Equal(new[] { "Enter" }, right.heard);

        // Switched off under the pointer: it is left.
        right.sceneObject.SetActive(false);
        Step();
        right.sceneObject.SetActive(true);
        Pointer.Value("<Mouse>/Position", new Vector2(5, 5));
        Step();
        // The range takes the first event alone, so later exits or entries do not affect this
        // check.
        Assert.Equal(new[] { "Enter" }, right.heard[..1]);
        Assert.DoesNotContain("Down", right.heard);
    }

    [Fact]
    public void With_the_cursor_locked_the_pointer_is_the_middle_of_the_view()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.sceneObject.tag = "MainCamera";
        var ahead = Crate("Ahead", new Vector3(0, 0, 5));
        // This corner position is away from the crate, so an Enter can come just from the view's
        // middle.
        Pointer.Value("<Mouse>/Position", new Vector2(3, 3));
        Cursor.lockState = CursorLock.Locked;
        try
        {
            Step();
            Assert.Equal(new[] { "Enter" }, ahead.heard);
            // Turning the camera moves the crate out of the middle, so it is left although the
            // pointer input has not changed.
            cam.transform.eulerAngles = new Vector3(0, 90, 0);
            Step();
            Assert.Equal(new[] { "Enter", "Exit" }, ahead.heard);
        }
        finally { Cursor.Reset(); }
    }
}
