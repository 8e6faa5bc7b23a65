/*
 * Checks what a camera pass puts into a DrawList for outlines and world labels, and what the debug
 * line collector hands back from one pass to the next. The scene tests build objects with the base
 * class helpers, call Rendering.Collect with one camera and read the list afterwards. The debug
 * line test needs no camera: it registers sources and counts the lines given to its callback.
 */
using System.Numerics;
using Xunit;

namespace QuietHalls.Platform.Tests.Rendering;

public sealed class OutlineAndTextTests : RenderTestBase
{
    [Fact]
    public void An_outline_goes_round_the_object_and_its_children_only_while_enabled()
    {
        var item = MakeBox(new Vector3(0, 0, 5), name: "Toy");
        var wheel = MakeBox(Vector3.Zero, name: "Wheel");
        // With worldPositionStays false the wheel keeps its local zero position, so it moves to
        // the toy at z = 5, in front of the camera.
        wheel.sceneObject.SetParent(item.sceneObject, worldPositionStays: false);
        var outline = item.sceneObject.AddComponent<Outline>();
        outline.OutlineWidth = 5;
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var list = new DrawList();

        Rendering.Collect(cam, list);
        Assert.Same(outline, Assert.Single(list.Outlines));
        Assert.Equal(new[] { "Toy", "Wheel" }, outline.Renderers.Select(r => r.name));

        // The same list goes in again, so an empty result also shows that Collect drops the
        // entries of the pass before.
        outline.enabled = false;
        Rendering.Collect(cam, list);
        Assert.Empty(list.Outlines);
    }

    [Theory]
    [InlineData(5f, 5f)]
    [InlineData(12f, 10f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 2f)]
    public void Outline_width_stays_within_what_reads_as_a_rim(float set, float expected)
    {
        // Widths are held to 0 to 10, so 12 gives 10 and -1 gives 0. NaN fails every comparison
        // and would slip through a plain clamp, so it has an expected result of its own, 2.
        var outline = Make().AddComponent<Outline>();
        outline.OutlineWidth = set;
        Assert.Equal(expected, outline.OutlineWidth);
    }

    [Theory]
    [InlineData("Key", "Key")]
    [InlineData("Line one<br>line two", "Line one\nline two")]
    [InlineData("<s>crossed</s> kept", "crossed kept")]
    [InlineData("<s class='Vitamins'>Take pills</s class='Vitamins'>", "Take pills")]
    [InlineData("<color=#FF0000FF>red</color> text", "red text")]
    [InlineData("a < b and c > d", "a < b and c > d")]
    [InlineData("<unknown>", "<unknown>")]
    public void World_labels_draw_the_letters_of_the_game_rich_text(string text, string drawn)
    {
        Assert.Equal(drawn, WorldText.StripTags(text));
        // The drawer's kept builder, written after another sign's letters, holds the same.
        var kept = new System.Text.StringBuilder("Library<br>");
        // AppendWithoutTags adds to what the builder holds, so without this Clear the earlier
        // sign's letters would stand in front of the result.
        kept.Clear();
        WorldText.AppendWithoutTags(text, kept);
        Assert.Equal(drawn, kept.ToString());
    }

    [Fact]
    public void World_labels_in_view_are_collected_and_empty_ones_are_not()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var shown = Make("Sign").AddComponent<WorldText>();
        shown.transform.position = new Vector3(0, 0, 4);
        shown.text = "Library";
        var empty = Make("Empty").AddComponent<WorldText>();
        empty.transform.position = new Vector3(0, 0, 4);
        var behind = Make("Behind").AddComponent<WorldText>();
        // A camera with zero angles looks along +Z, so z = -4 lies behind it.
        behind.transform.position = new Vector3(0, 0, -4);
        behind.text = "Hall";
        var list = new DrawList();
        Rendering.Collect(cam, list);
        Assert.Same(shown, Assert.Single(list.Texts));
        // The one culled label is the one behind; the empty label is in view, yet is neither
        // listed nor counted.
        Assert.Equal(1, list.Culled);

        var v = shown.Version;
        shown.text = "Library";
        // Assigning an equal text must leave Version alone; only a changed text may move it.
        Assert.Equal(v, shown.Version);
        shown.text = "Canteen";
        Assert.NotEqual(v, shown.Version);
    }
}

public sealed class DebugLineTests : RenderTestBase
{
    [Fact]
    public void Sources_are_asked_every_frame_one_frame_lines_once_and_a_failing_source_is_skipped()
    {
        var seen = new List<(Vector3, Vector3, Color)>();
        using var ok = DebugLines.AddSource(() => new[] { (Vector3.Zero, Vector3.UnitX, Color.red) });
        using var broken = DebugLines.AddSource(() => throw new InvalidOperationException("no shapes yet"));
        DebugLines.Draw(Vector3.UnitY, Vector3.One, Color.green);

        // The first pass gives one line from the working source and one from Draw. The second
        // gives 1, because the Draw line is spent while the source is asked again.
        Assert.Equal(2, DebugLines.Collect((a, b, c) => seen.Add((a, b, c))));
        Assert.Equal(1, DebugLines.Collect((a, b, c) => seen.Add((a, b, c))));
        Assert.True(LogContains("no shapes yet"));

        // The using declaration disposes this handle again at the end of the test, so a second
        // Dispose must do no harm.
        ok.Dispose();
        Assert.Equal(0, DebugLines.Collect((a, b, c) => seen.Add((a, b, c))));
    }
}
