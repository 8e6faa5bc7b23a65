/*
 * Checks how rectangles, canvases and their scales turn into screen pixels. Each test builds
 * rectangles or canvases with UiBuilder next to or under the canvas of UiTestBase, changes a field
 * or the screen size, and reads the result back at once, with no frame stepped in between. Screen
 * rectangles have their origin at the lower left, so a larger y is higher up.
 */
using System.Numerics;
using QuietHalls.Platform.UI;
using Xunit;

namespace QuietHalls.Platform.Tests.UI;

public sealed class LayoutTests : UiTestBase
{
    /// <summary>
    /// The anchors pick a box in the parent, sizeDelta is added to that box's size, and the pivot
    /// is the point of the child that anchoredPosition places. In the stretched row the box is the
    /// whole 400×200 parent, so -20 leaves 380×180, and the centred pivot splits the rest into 10
    /// px margins: x is 100 + 10 = 110.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> screen rect inside a 400×200 parent at (100,50)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 40, 250, 130, 100, 40)]      // centred, fixed size
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 50, 50, 110, 70, 50, 50)]                       // lower left corner
    [InlineData(1, 1, 1, 1, 1, 1, -10, -10, 50, 50, 440, 190, 50, 50)]                    // upper right, inset
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -20, 110, 60, 380, 180)]               // stretched with margins
    [InlineData(0, 0.5f, 1, 0.5f, 0.5f, 0, 0, 5, 0, 30, 100, 155, 400, 30)]               // horizontal stretch
    public void Anchors_pivot_and_size_place_the_rectangle(float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float posX, float posY, float sdX, float sdY, float x, float y, float w, float h)
    {
        var parent = UiBuilder.Rect(Canvas.sceneObject, "Parent", Vector2.Zero, new Vector2(100, 50), new Vector2(400, 200));
        var child = UiBuilder.Rect(parent.sceneObject, "Child", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        child.anchorMin = new(aminX, aminY);
        child.anchorMax = new(amaxX, amaxY);
        child.pivot = new(px, py);
        child.anchoredPosition = new(posX, posY);
        child.sizeDelta = new(sdX, sdY);
        var r = child.screenRect;
        Assert.Equal(new Rect(x, y, w, h), r);
    }

    [Fact]
    public void Offsets_set_the_corners_relative_to_the_anchors()
    {
        var r = UiBuilder.Rect(Canvas.sceneObject, "R", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        r.offsetMin = new Vector2(10, 20);
        r.offsetMax = new Vector2(-30, -40);
        // offsetMax counts from the upper right anchor, so an inset there is negative: 1920 - 10 -
        // 30 = 1880 and 1080 - 20 - 40 = 1020.
        Assert.Equal(new Rect(10, 20, 1880, 1020), r.screenRect);
        Assert.Equal(new Vector2(10, 20), r.offsetMin);
        Assert.Equal(new Vector2(-30, -40), r.offsetMax);
    }

    /// <summary>
    /// In the last row the ratios are 3840 / 1920 = 2 and 540 / 1080 = 0.5. Their logarithms cancel
    /// out at a match of 0.5, where a plain average would give 1.25.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 2f / 3f)]
    [InlineData(3840, 1080, 0f, 2f)]       // follows the width
    [InlineData(3840, 1080, 1f, 1f)]       // follows the height
    [InlineData(3840, 540, 0.5f, 1f)]      // twice as wide, half as high: log blend stays at 1
    public void Canvas_scales_from_the_reference_resolution(float w, float h, float match, float expected)
    {
        Canvas.matchWidthOrHeight = match;
        Ui.screenSize = new Vector2(w, h);
        Assert.Equal(expected, Canvas.scaleFactor, 4);
    }

    [Fact]
    public void Children_follow_the_scaled_canvas_and_their_parents_scale()
    {
        Ui.screenSize = new Vector2(1280, 720);
        var panel = UiBuilder.Rect(Canvas.sceneObject, "Panel", new Vector2(1, 1), new Vector2(-60, -30), new Vector2(300, 150));
        var button = UiBuilder.Rect(panel.sceneObject, "Button", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 30));
        // 1920×1080 design at 2/3 scale: the panel's upper right corner sits 40, 20 px from the window's.
        var p = panel.screenRect;
        Assert.Equal(1280 - 40, p.xMax, 3);
        Assert.Equal(720 - 20, p.yMax, 3);
        Assert.Equal(200, p.width, 3);
        panel.transform.localScale = new Vector3(2, 2, 1);
        var b = button.screenRect;
        // The canvas scale and the panel's own scale multiply: 90 × 2/3 × 2 = 120.
        Assert.Equal(120, b.width, 3);
        Assert.Equal(panel.screenRect.center.X, b.center.X, 3);
    }

    [Fact]
    public void Non_finite_values_are_ignored_with_a_warning()
    {
        var r = UiBuilder.Rect(Canvas.sceneObject, "R", Vector2.Zero, new Vector2(5, 5), new Vector2(10, 10));
        // One bad component rejects the whole vector: the finite 1 is not taken over either, and
        // the old value stays.
        r.anchoredPosition = new Vector2(float.NaN, 1);
        r.sizeDelta = new Vector2(float.PositiveInfinity, 1);
        Assert.Equal(new Vector2(5, 5), r.anchoredPosition);
        Assert.Equal(new Vector2(10, 10), r.sizeDelta);
        Assert.True(LogContains("non-finite"));
    }

    [Fact]
    public void Canvases_draw_in_sort_order_and_enable_order()
    {
        var top = UiBuilder.Canvas("Top", sortingOrder: 10);
        var low = UiBuilder.Canvas("Low", sortingOrder: -5);
        var later = UiBuilder.Canvas("Later", sortingOrder: 0);
        // Canvas and later share order 0, so the one enabled first comes first.
        Assert.Equal(new[] { low, Canvas, later, top }, Ui.Canvases.ToArray());
        later.sortingOrder = 20;
        Assert.Same(later, Ui.Canvases[^1]);
        top.enabled = false;
        Assert.DoesNotContain(top, Ui.Canvases);
    }
}
