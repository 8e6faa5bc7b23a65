/*
 * Sets up the screen, pointer and canvas that the UI tests share, and plays pointer gestures frame
 * by frame.
 */
using System.Numerics;
using QuietHalls.Platform.UI;
using QuietHalls.Tests;

namespace QuietHalls.Platform.Tests.UI;

/// <summary>A 1920×1080 screen with one canvas at the reference resolution (one canvas unit is
/// one pixel) and a scripted pointer source.</summary>
public abstract class UiTestBase : EngineTestBase
{
    protected readonly UiSystem Ui;
    protected readonly ManualPointerSource Pointer = new();
    protected readonly Canvas Canvas;

    protected UiTestBase()
    {
        Ui = Engine.Module<UiSystem>();
        Ui.screenSize = new Vector2(1920, 1080);
        Ui.pointerSource = Pointer;
        Canvas = UiBuilder.Canvas("Canvas");
    }

    protected void Tap(Vector2 at, int id = 0)
    {
        Pointer.Press(id, at);
        // Without a frame here the press and the release would fall into the same step.
        Step();
        Pointer.Release(id);
        Step();
    }

    /// <summary>
    /// Leaves the pointer pressed at the end point, so a test can look at the drag before it
    /// releases. Four steps stop at 1/4, 1/2, 3/4 and the end.
    /// </summary>
    protected void Drag(Vector2 from, Vector2 to, int id = 0, int steps = 4)
    {
        Pointer.Press(id, from);
        Step();
        for (var i = 1; i <= steps; i++)
        {
            Pointer.Move(id, Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
    }
}
