/*
 * Checks how fonts are loaded, which characters a face has and how missing fonts are replaced.
 * Broken files are written to the temporary folder and given to FontFace.Load, which must return
 * null and log the reason; the base class captures that log. The other tests go through
 * FontLibrary and its shipped fonts, or lay out text with a font whose file does not exist.
 */
using QuietHalls.Platform.UI;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Platform.Tests.UI;

public sealed class FontTests : EngineTestBase
{
    public static IEnumerable<object[]> BrokenFiles()
    {
        // Starts from a working font, so the truncated case fails for its length alone: the tables
        // its header names lie past the 400 bytes kept.
        var real = File.ReadAllBytes(FontLibrary.FullPath("fonts/Andika-Regular.ttf"));
        yield return new object[] { "empty", Array.Empty<byte>(), "too short" };
        yield return new object[] { "collection", "ttcf\0\u0002\0\0\0\0\0\0"u8.ToArray(), "collection" };
        yield return new object[] { "not a font", "hello, this is text"u8.ToArray(), "signature" };
        yield return new object[] { "truncated", real[..400], "outside the file" };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_font_files_give_null_and_a_clear_log_line(string what, byte[] bytes, string reason)
    {
        // The random name keeps cases and parallel runs from writing to the same file.
        var path = Path.Combine(Path.GetTempPath(), $"qh-font-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(path, bytes);
        try
        {
            Assert.Null(FontFace.Load(path));
            Assert.True(LogContains(reason), $"{what}: expected a log line saying '{reason}'");
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_missing_font_leaves_labels_laid_out_with_estimates()
    {
        Assert.Null(FontFace.Load(Path.Combine(Path.GetTempPath(), "qh-no-such-font.ttf")));
        Assert.True(LogContains("cannot be read"));
        var font = new Font("Gone", "fonts/NoSuchFont.ttf");
        var layout = TextLayoutEngine.Layout("abc", font, 20, new System.Numerics.Vector2(500, 100), TextAlignment.TopLeft, true, TextOverflow.Overflow);
        // Without a face there are no real widths, yet each of the three letters must get a place
        // and the text a width above zero.
        Assert.Equal(3, layout.glyphs.Count);
        Assert.True(layout.size.X > 0);
    }

    [Theory]
    [InlineData("fonts/Andika-Regular.ttf", 'A', true)]
    [InlineData("fonts/Andika-Regular.ttf", 'Ж', true)]
    [InlineData("fonts/ComicNeue-Bold.otf", 'Ğ', false)]
    [InlineData("fonts/ComicNeue-Bold.otf", 'ő', true)]
    [InlineData("fonts/NotoSansThai-Bold.ttf", 'ก', true)]
    [InlineData("fonts/NotoSansCJKjp-Subset-Regular.otf", 'あ', true)]
    [InlineData("fonts/NotoSansCJKkr-Subset-Regular.otf", '\uE000', false)]
    public void Reads_which_characters_a_face_has(string file, char c, bool has)
    {
        var face = FontLibrary.GetFace(file);
        Assert.NotNull(face);
        Assert.Equal(has, face!.HasGlyph(c));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(7, 0)]    // unknown slot: slot 0 with a warning
    [InlineData(2, 2)]
    public void Font_slots_fall_back_to_slot_0(int slot, int expectedSlot)
    {
        // Same asks for the very same object, so falling back must hand out the existing font and
        // not build an equal one.
        Assert.Same(FontLibrary.GetFont(8, expectedSlot), FontLibrary.GetFont(8, slot));
        // An unknown first argument falls back to 0 in the same way.
        Assert.Same(FontLibrary.GetFont(0, 0), FontLibrary.GetFont(99, 0));
    }
}
