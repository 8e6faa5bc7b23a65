/*
 * Covers the corridor's locked window, a drawer that is blocked by the player, and the drawing
 * board. The window is worked by aim and tap, the drawer by a direct call, and the board by both:
 * a tap opens it, then mouse input paints through Paint, and the texture is read back texel by
 * texel. The last test leaves out the player and the mouse and calls the brush itself.
 */
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;
using Xunit;

namespace QuietHalls.Game.Tests.World;

/// <summary>The corridor's locked window, a drawer that meets the player, and the office's
/// drawing board.</summary>
public sealed class WindowAndBoardTests : WorldSceneFixture
{
    private void FaceCorridorWindow() => StandAndLook(0.6f, 3f, new Vector3(0.6f, 3.2f, -0.1f));

    [Fact]
    public void The_locked_window_is_unlocked_by_the_first_press_with_its_key_and_opened_by_the_next()
    {
        var window = Comp<OpenWindow>("CorridorWindow/Sash");
        FaceCorridorWindow();
        Assert.Equal(LanguageSetting.GETRowData(50, null), Label("prompt").text);
        Tap(Key.E);
        Assert.False(window.openKey);

        Hold("WindowKey");
        // The window is faced again with the key in hand; the first press then only unlocks, and
        // the label changes from the lock's prompt to the offer to open.
        FaceCorridorWindow();
        Tap(Key.E);
        Assert.True(window.openKey);
        Assert.False(window.WindowOpen);
        Assert.True(LogContains("Window Unlocked"));
        Assert.Equal("\n\nE" + LanguageSetting.GETRowData(49, null), Label("UseUI").text);

        Tap(Key.E);
        Assert.True(window.WindowOpen);
        Tap(Key.E); // mid-swing: ignored
        // A press taken in mid-swing would have turned the flag back to false.
        Assert.True(window.WindowOpen);
        StepSeconds(0.6f);
        Assert.True(VectorMath.AngleBetween(window.transform.rotation, window.quaternionTo) < 0.01f);
        Assert.True(LogContains("T value: "));
        Assert.Equal("\n\nE" + LanguageSetting.GETRowData(157, null), Label("UseUI").text);
    }

    [Fact]
    public void A_drawer_pulled_out_into_the_player_stops_at_him_and_goes_on_when_he_steps_back()
    {
        var drawer = Comp<OpenCloseObjects>("DormChest/DrawerBottom");
        // The drawer comes out towards smaller z and would end near 10.45, so a player at 10.1
        // stands in its way.
        PlayerObject.transform.position = new Vector3(9f, 1.5f, 10.1f);
        Physics.SyncTransforms();
        Step(3);
        drawer.OpenOrClose();
        StepSeconds(1f);
        // Held short of its end the drawer still counts as moving, which is why it goes on without
        // a second call when the player is gone.
        Assert.True(drawer.IsMovingNow);
        Assert.True(drawer.transform.position.Z > 10.6f, $"the drawer is at {drawer.transform.position}");
        Assert.True(LogContains("DrawerBottom: held by Player in its way"));

        PlayerObject.transform.position = new Vector3(9f, 1.5f, 7f);
        Physics.SyncTransforms();
        StepSeconds(1f);
        Assert.False(drawer.IsMovingNow);
        Assert.InRange(drawer.transform.position.Z, 10.43f, 10.47f);
    }

    [Fact]
    public void Painting_on_the_board_blends_the_brush_colour_in_and_a_second_stroke_goes_further()
    {
        var board = Comp<DrawCameraChange>("DrawingBoard");
        var paint = Comp<Paint>("DrawingBoard");
        StandAndLook(-9f, 20.4f, new Vector3(-9f, 3.2f, 23.85f));
        Assert.Same(board.sceneObject, Dispatcher.Hit.sceneObject);
        Tap(Key.E);
        Assert.True(board.IsDrawing);
        Assert.True(Obj("DrawCamera").activeSelf);

        var tex = paint.Texture!;
        var picker = Comp<ColorPicker>("DrawCanvas/Panel/Picker");
        // Half transparent on purpose: an opaque brush would bring red to 0.2 with the first
        // stroke and leave nothing for the second to change.
        picker.color = new Color(0.2f, 0.2f, 0.8f, 0.5f);
        // The centre of the screen sees the middle of the board.
        Keys.Value("<Mouse>/Position", new Vector2(640, 360));
        Keys.Press("<Mouse>/LeftButton");
        Step(2);
        Keys.Release("<Mouse>/LeftButton");
        Step();
        var mid = tex.GetPixel(tex.width / 2, tex.height / 2);
        var paper = paint.paperColor;
        // Red must fall while blue keeps most of the paper's value; a patch that had merely gone
        // darker would fail the blue half.
        Assert.True(mid.b > paper.b * 0.7f && mid.r < paper.r - 0.2f, $"the middle texel is {mid}");
        var once = mid;

        // Away and back: the same texel takes the half-transparent colour again.
        Keys.Value("<Mouse>/Position", new Vector2(700, 400));
        // The button goes down off the middle and is held while the pointer moves back, so the
        // texel is reached by a drag and not by a fresh click.
        Keys.Press("<Mouse>/LeftButton");
        Step(2);
        Keys.Value("<Mouse>/Position", new Vector2(640, 360));
        Step(2);
        Keys.Release("<Mouse>/LeftButton");
        Step();
        var twice = tex.GetPixel(tex.width / 2, tex.height / 2);
        Assert.True(twice.r < once.r - 0.05f, $"{twice} after {once}");
        Assert.True(LogContains("TUT"));

        Tap(Key.E);
        Assert.False(board.IsDrawing);
        Assert.True(PlayerObject.activeSelf);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 9)]
    [InlineData(6, 21)]
    public void A_dot_of_the_brush_covers_a_round_patch(int size, int texels)
    {
        var paint = Comp<Paint>("DrawingBoard");
        paint.Texture!.Fill(paint.paperColor);
        paint._color = new Color(0, 0, 0, 1);
        paint._brushSize = size;
        paint.DrawCircle(50, 50);
        var painted = 0;
        for (var x = 40; x < 60; x++)
            for (var y = 40; y < 60; y++)
                if (paint.Texture.GetPixel(x, y).r < 0.5f) painted++;
        Assert.Equal(texels, painted);
        // Near the edge the dot is cut, not wrapped.
        paint.DrawCircle(0, 0);
        Assert.True(paint.Texture.GetPixel(paint.Texture.width - 1, paint.Texture.height - 1).r > 0.5f);
    }
}
