/*
 * Checks rich text on its way from markup to placed glyphs. The first test hands strings to
 * RichText.Parse and compares the runs; the others build a label with the Label helper and look at
 * what GetLayout returns, a layout that is kept until something it depends on changes. In that
 * layout y grows downwards, unlike in screen rectangles, so a smaller y is higher up.
 */
using System.Numerics;
using QuietHalls.Platform.UI;
using Xunit;

namespace QuietHalls.Platform.Tests.UI;

public sealed class RichTextTests : UiTestBase
{
    /// <summary>
    /// Writes the runs as one string to compare: ⏎ for a break, ~ for struck text, then the run's
    /// own colour and a colon, with | between runs. A run without a colour of its own gets no
    /// prefix.
    /// </summary>
    private static string Show(List<TextRun> runs) => string.Join("|", runs.Select(r =>
        r.lineBreak ? "⏎" : (r.strike ? "~" : "") + (r.color is { } c ? c.ToHtml() + ":" : "") + r.text));

    /// <summary>
    /// A closing colour tag goes back to the colour around it, so the r after the inner tag is red
    /// again. An opener with a bad colour stays as text, yet its closer is still swallowed like any
    /// stray one.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a<br>b\nc", "a|⏎|b|⏎|c")]
    [InlineData("<s>done</s> open", "~done| open")]
    [InlineData("<br></s class='Eat'>Eat</s>", "⏎|Eat")]                          // open task row: marker invisible
    [InlineData("<br><s class='Eat'>Eat</s> next", "⏎|~Eat| next")]               // finished row: struck
    [InlineData("<color=#FF0000FF>r<color=#00FF00FF>g</color>r</color>n", "#FF0000FF:r|#00FF00FF:g|#FF0000FF:r|n")]
    [InlineData("<color=#FF0000FF><s>x</s></color>", "~#FF0000FF:x")]
    [InlineData("a<b>c</b>", "a<b>c</b>")]                                        // not ours: shown as written
    [InlineData("<color=#nothex>x</color>", "<color=#nothex>x")]                  // bad colour stays text
    [InlineData("line\r\n", "line|⏎")]                                           // carriage return drawn as nothing
    [InlineData("a</s>b</color>c", "a|b|c")]                                     // stray closers do nothing
    public void Parses_the_games_markup(string text, string expected) =>
        Assert.Equal(expected, Show(RichText.Parse(text)));

    [Fact]
    public void Task_row_strikes_through_once_its_marker_is_flipped()
    {
        var label = Label("<br></s class='Exam'>Sit the exam</s>");
        Assert.Empty(label.GetLayout().strikes);
        // Only the opening marker changes. The closer at the end of the row is there in both
        // states: stray before the flip, ending the strike after it.
        label.text = label.text.Replace("</s class='Exam'>", "<s class='Exam'>");
        var layout = label.GetLayout();
        var strike = Assert.Single(layout.strikes);
        var row = layout.glyphs.Where(g => g.line == 1).ToList();
        Assert.Equal(row.First().position.X, strike.x0, 3);
        Assert.True(strike.x1 >= row.Last().position.X);
        Assert.Equal("\nSit the exam", label.PlainText);
    }

    [Fact]
    public void Unchanged_text_is_not_laid_out_again()
    {
        var label = Label("The hall is quiet.");
        label.GetLayout();
        var v = label.LayoutVersion;
        for (var i = 0; i < 5; i++) { label.GetLayout(); Step(); }
        label.color = Color.red; // colour is applied when drawing, not in layout
        label.GetLayout();
        Assert.Equal(v, label.LayoutVersion);
        label.text = "The hall is loud.";
        label.GetLayout();
        // LayoutVersion goes up by one for each new layout, so v + 1 shows that the changed text
        // was laid out exactly once. The wider rectangle below adds one more.
        Assert.Equal(v + 1, label.LayoutVersion);
        label.rectTransform.sizeDelta += new Vector2(10, 0);
        label.GetLayout();
        Assert.Equal(v + 2, label.LayoutVersion);
    }

    [Fact]
    public void Wraps_at_spaces_and_aligns_lines()
    {
        var label = Label("one two three four five six", width: 200);
        label.alignment = TextAlignment.TopRight;
        var layout = label.GetLayout();
        Assert.True(layout.lineCount > 1);
        foreach (var line in layout.glyphs.GroupBy(g => g.line))
        {
            var last = line.Last();
            // Right alignment puts the right edge of a line's last glyph, its position plus its
            // advance, at the label's width.
            Assert.Equal(200, last.position.X + last.advance, 1);
        }
        var preferred = label.GetPreferredSize();
        Assert.True(preferred.X > 200);
        // Measured without a width the text is wider than the label; measured at 200 it wraps as
        // the layout did, so the heights agree.
        Assert.Equal(label.GetPreferredSize(200).Y, layout.size.Y, 3);
    }

    [Fact]
    public void Thai_marks_take_no_room_and_sit_on_their_letter()
    {
        var label = Label("กิ่ง", font: FontLibrary.GetFont(11, FontLibrary.ReadingSlot));
        var g = label.GetLayout().glyphs;
        Assert.Equal(4, g.Count);
        Assert.Equal(0, g[1].advance);   // sara i above
        Assert.Equal(0, g[2].advance);   // mai ek
        Assert.True(g[1].position.X <= g[0].position.X + g[0].advance);
        Assert.Equal(g[0].position.X + g[0].advance, g[3].position.X, 3);
        // The tone mark stacks above the vowel instead of colliding with it.
        Assert.True(g[2].position.Y < g[1].position.Y - 2);
        var alone = Label("ก่", font: FontLibrary.GetFont(11, FontLibrary.ReadingSlot)).GetLayout().glyphs;
        Assert.Equal(alone[0].position.Y, alone[1].position.Y, 3);
        // Over a tall letter (po pla) the vowel moves left, off its stem.
        var tall = Label("ปิ", font: FontLibrary.GetFont(11, FontLibrary.ReadingSlot)).GetLayout().glyphs;
        // Measured from the letter's right edge, so that a difference in width between the two
        // letters does not count.
        float FromRightEdge(List<PlacedGlyph> g) => g[1].position.X - (g[0].position.X + g[0].advance);
        Assert.True(FromRightEdge(tall) < FromRightEdge(g) - 3);
    }

    [Fact]
    public void Characters_from_the_fallback_face_and_missing_ones_are_reported()
    {
        var label = Label("Ğ A \uE000", font: FontLibrary.GetFont(12, FontLibrary.MenuSlot));
        var layout = label.GetLayout();
        Assert.Equal(1, layout.glyphs[0].face);   // Ğ comes from the fallback
        Assert.Equal(0, layout.glyphs[1].face);
        Assert.Contains(0xE000, layout.missing);
        Assert.True(LogContains("U+E000"));
    }

    [Fact]
    public void Auto_size_picks_the_largest_size_that_fits()
    {
        var label = Label("A rather long line of text", width: 300);
        label.enableWordWrapping = false;
        label.enableAutoSizing = true;
        label.fontSizeMin = 10;
        label.fontSizeMax = 80;
        var layout = label.GetLayout();
        // The upper bound of 79 lies below fontSizeMax, so this also proves that the text had to
        // shrink. With wrapping off, only a smaller size brings the line inside 300.
        Assert.InRange(layout.fontSize, 10, 79);
        Assert.True(layout.size.X <= 300);
        label.fontSize = 1; // ignored by auto-size, and a new key
        label.text += "!";
        Assert.True(label.GetLayout().size.X <= 300);
    }

    [Fact]
    public void The_backing_plate_of_a_prompt_hugs_its_text_lines_and_is_empty_without_text()
    {
        var label = Label("\n\nE — pick up");
        label.alignment = TextAlignment.Top;
        var layout = label.GetLayout();
        var (min, max) = layout.InkBox()!.Value;
        // The two empty lines above take no plate; one line of text does.
        Assert.True(min.Y > 32f * 1.5f, $"the plate starts at {min.Y}");
        // One line at size 32 fits between 30 and 40; a plate that took in the empty lines would
        // be far higher.
        Assert.InRange(max.Y - min.Y, 30f, 40f);
        Assert.True(max.X - min.X < 600f && max.X - min.X > 100f, $"the plate is {max.X - min.X} wide");
        // Spaces leave no ink, so the result is null and not a box of zero size.
        Assert.Null(Label("   ").GetLayout().InkBox());
    }

    private TextLabel Label(string text, float width = 600, Font? font = null) =>
        UiBuilder.Label(Canvas.sceneObject, "Label", text, Vector2.Zero, Vector2.Zero, new Vector2(width, 400), 32, font);
}
