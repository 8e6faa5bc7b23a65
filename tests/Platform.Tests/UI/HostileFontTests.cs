/*
 * Damages shipped fonts at chosen offsets and checks that FontCheck and FontFace.Parse refuse them
 * with the right reason. Damages lists the cases by name, and Damaged finds the place through
 * Table, Subtable or FirstComponentIndex and overwrites it in a fresh copy of the bytes. Shipped
 * fonts must pass the same check undamaged. The last test follows a refused file through
 * FontLibrary to the default font, and for that it swaps the shared AssetsRoot and puts it back.
 */
using System.Buffers.Binary;
using QuietHalls.Platform.UI;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Platform.Tests.UI;

/// <summary>
/// Fonts damaged in the few bytes that matter, made from a shipped font in the test: each one is
/// refused in managed code (the native loader would crash, loop or read outside the file), and a
/// font whose file is refused is drawn with the default font instead.
/// </summary>
public sealed class HostileFontTests : EngineTestBase
{
    /// <summary>
    /// Reads the file anew on each call, so the array can be changed in place without spoiling
    /// another case.
    /// </summary>
    private static byte[] Shipped(string file) => File.ReadAllBytes(FontLibrary.FullPath("fonts/" + file));

    /// <summary>
    /// Numbers in a font file are big-endian, whatever the machine uses.
    /// </summary>
    private static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at));
    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at));
    private static void Put16(byte[] d, int at, int v) => BinaryPrimitives.WriteUInt16BigEndian(d.AsSpan(at), (ushort)v);
    private static void Put32(byte[] d, int at, uint v) => BinaryPrimitives.WriteUInt32BigEndian(d.AsSpan(at), v);

    /// <summary>
    /// Looks a table up in the directory: the count is at byte 4 and records of 16 bytes start at
    /// 12, with the tag first, the offset at +8 and the length at +12.
    /// </summary>
    private static (int off, int len) Table(byte[] d, string tag)
    {
        int n = U16(d, 4);
        for (var i = 0; i < n; i++)
            if (System.Text.Encoding.ASCII.GetString(d, 12 + i * 16, 4) == tag) return ((int)U32(d, 12 + i * 16 + 8), (int)U32(d, 12 + i * 16 + 12));
        throw new InvalidOperationException("no " + tag);
    }

    /// <summary>The file offset of the first Unicode character map of a format.</summary>
    private static int Subtable(byte[] d, int format)
    {
        var (cmap, _) = Table(d, "cmap");
        int count = U16(d, cmap + 2);
        for (var i = 0; i < count; i++)
        {
            // Records of 8 bytes start 4 into the table, and the offset in a record's second half
            // counts from the start of cmap, not of the file.
            var at = cmap + (int)U32(d, cmap + 4 + i * 8 + 4);
            if (U16(d, at) == format) return at;
        }
        throw new InvalidOperationException("no format " + format);
    }

    /// <summary>A glyph made of other glyphs, and the file offset of its first component's index.</summary>
    private static int FirstComponentIndex(byte[] d, out int glyph)
    {
        var (head, _) = Table(d, "head");
        // The head table says how glyph offsets are stored: 1 means 32 bits each, otherwise 16
        // bits holding half the offset.
        var longOffsets = BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(head + 50)) == 1;
        var (loca, _) = Table(d, "loca");
        var (glyf, _) = Table(d, "glyf");
        int numGlyphs = U16(d, Table(d, "maxp").off + 4);
        for (glyph = 0; glyph < numGlyphs; glyph++)
        {
            long start = longOffsets ? U32(d, loca + glyph * 4) : U16(d, loca + glyph * 2) * 2L;
            long end = longOffsets ? U32(d, loca + glyph * 4 + 4) : U16(d, loca + glyph * 2 + 2) * 2L;
            // Equal offsets mean an empty glyph without a header. A negative contour count marks a
            // composite; its 10-byte header and 2 bytes of flags come before the first component's
            // index, hence +12.
            if (end > start && BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(glyf + (int)start)) < 0) return glyf + (int)start + 12;
        }
        throw new InvalidOperationException("no composite glyph");
    }

    /// <summary>
    /// Holds the damage, the font to damage and a part of the expected message. The first text must
    /// match a case in Damaged: an unknown name would leave the font whole, and the test would fail
    /// for lack of a problem.
    /// </summary>
    public static TheoryData<string, string, string> Damages => new()
    {
        // Two bytes of the character map's search fields: our reader never used them, the native one did.
        { "the search fields of the BMP map", "Andika-Regular.ttf", "search fields do not match" },
        { "a range offset that points past the map", "DejaVuSansMono.ttf", "reads outside the table" },
        // A group ending at the top of the code range made the reader's loop counter overflow.
        { "a group ending at the top of the code range", "Andika-Regular.ttf", "beyond the last character" },
        { "groups that overlap", "Andika-Regular.ttf", "overlap or are out of order" },
        { "more groups than the map holds", "Andika-Regular.ttf", "groups lie outside the table" },
        { "zero units per em", "Andika-Regular.ttf", "0 units per em" },
        { "a line of no height", "Andika-Regular.ttf", "units high" },
        { "no horizontal metrics", "Andika-Regular.ttf", "no horizontal metrics" },
        { "a composite glyph that places itself", "Andika-Regular.ttf", "in a loop" },
        { "a composite naming a glyph that does not exist", "Andika-Regular.ttf", "a component names glyph" },
        { "glyph offsets past the outlines", "Andika-Regular.ttf", "lies outside the glyf table" },
        { "a glyph box of the whole coordinate range", "Andika-Regular.ttf", "units across" },
        { "two tables of one tag", "Andika-Regular.ttf", "appears twice" },
    };

    private static byte[] Damaged(string what, string file)
    {
        var d = Shipped(file);
        switch (what)
        {
            case "the search fields of the BMP map": { var s = Subtable(d, 4); Put16(d, s + 8, 0xFFFF); Put16(d, s + 10, 0xFFFF); break; }
            case "a range offset that points past the map":
            {
                var s = Subtable(d, 4);
                int segX2 = U16(d, s + 6);
                // The array starts after a 14-byte header, three arrays of segX2 bytes and 2 bytes
                // of padding, which gives 16 + 3 * segX2.
                Put16(d, s + 16 + 3 * segX2, 0xFFF0); // the first segment's idRangeOffset
                break;
            }
            // In format 12 the groups start at +16 and take 12 bytes: first character, last
            // character, first glyph. The end written here is the largest int.
            case "a group ending at the top of the code range": { var s = Subtable(d, 12); Put32(d, s + 16, 0x7FFFFFF0); Put32(d, s + 20, 0x7FFFFFFF); break; }
            // Gives the second group the first one's start, so the two share characters.
            case "groups that overlap": { var s = Subtable(d, 12); Put32(d, s + 16 + 12, U32(d, s + 16)); break; }
            // 0x10000000 groups of 12 bytes would need 3,221,225,472 bytes, a size that does not
            // even fit in an int.
            case "more groups than the map holds": { var s = Subtable(d, 12); Put32(d, s + 12, 0x10000000); break; }
            case "zero units per em": Put16(d, Table(d, "head").off + 18, 0); break;
            // Copies the ascent over the descent, so the distance between them is 0.
            case "a line of no height": { var h = Table(d, "hhea").off; Put16(d, h + 6, U16(d, h + 4)); break; }
            case "no horizontal metrics": Put16(d, Table(d, "hhea").off + 34, 0); break;
            // The glyph's first component becomes the glyph itself, so following components would
            // come round for ever.
            case "a composite glyph that places itself": { var at = FirstComponentIndex(d, out var g); Put16(d, at, g); break; }
            case "a composite naming a glyph that does not exist": { var at = FirstComponentIndex(d, out _); Put16(d, at, 0xFFFE); break; }
            case "glyph offsets past the outlines":
            {
                var (head, _) = Table(d, "head");
                var (loca, len) = Table(d, "loca");
                // The last entry is where the last glyph ends, so moving it makes that glyph reach
                // past the outlines.
                if (BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(head + 50)) == 1) Put32(d, loca + len - 4, 0x7FFFFFF0);
                else Put16(d, loca + len - 2, 0xFFFF);
                break;
            }
            case "a glyph box of the whole coordinate range":
            {
                // Goes back from the component index to the glyph's header, where xMin is at +2
                // and xMax at +6. From -32768 to 32767 the box is 65535 units wide.
                var at = FirstComponentIndex(d, out _) - 12;
                Put16(d, at + 2, unchecked((ushort)-32768)); Put16(d, at + 6, 32767);
                break;
            }
            // Writes the tag of "head" over that of "post". Just the 4 tag bytes change, so the
            // directory names "head" twice with different offsets.
            case "two tables of one tag": Array.Copy(d, 12 + 16 * Array.FindIndex(Enumerable.Range(0, U16(d, 4)).ToArray(), i => System.Text.Encoding.ASCII.GetString(d, 12 + i * 16, 4) == "head"), d, 12 + 16 * Array.FindIndex(Enumerable.Range(0, U16(d, 4)).ToArray(), i => System.Text.Encoding.ASCII.GetString(d, 12 + i * 16, 4) == "post"), 4); break;
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task A_damaged_font_is_refused_in_managed_code_and_the_reader_ends(string what, string file, string reason)
    {
        var bytes = Damaged(what, file);
        // The undamaged file must pass first, which shows that the refusal below comes from the
        // damage.
        Assert.Null(FontCheck.Problem(Shipped(file)));
        Assert.Contains(reason, FontCheck.Problem(bytes));
        // Reading must end: a loop that never ends is the fault, so it runs beside the test.
        var parse = Task.Run(() => { try { FontFace.Parse(what, bytes); return ""; } catch (InvalidDataException e) { return e.Message; } });
        // If the reader hangs, the delay finishes first and the assertion fails after 20 seconds
        // instead of stopping the whole run.
        Assert.Same(parse, await Task.WhenAny(parse, Task.Delay(TimeSpan.FromSeconds(20))));
        // The check and the parser must give the same reason. An exception other than
        // InvalidDataException comes out of this await and fails the test.
        Assert.Contains(reason, await parse);
    }

    public static TheoryData<string> ShippedFonts()
    {
        var data = new TheoryData<string>();
        // Directory order differs between file systems, so the names are sorted to list the cases
        // in a fixed order.
        foreach (var f in Directory.GetFiles(FontLibrary.FullPath("fonts")).Where(f => f.EndsWith(".ttf") || f.EndsWith(".otf")).Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFonts))]
    public void Every_shipped_font_passes_the_check(string file) => Assert.Null(FontCheck.Problem(Shipped(file)));

    [Fact]
    public void A_font_whose_file_is_refused_draws_with_the_default_font_and_says_so()
    {
        var root = Path.Combine(Path.GetTempPath(), "qh-fonts-" + Guid.NewGuid().ToString("N"));
        // AssetsRoot is shared by the whole process, so its value is kept here and restored in the
        // finally block even when an assertion fails.
        var before = FontLibrary.AssetsRoot;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "fonts"));
            // The new root needs usable fonts too, or there would be nothing to fall back on when
            // the broken one is refused.
            foreach (var f in new[] { "Andika-Regular.ttf", "Andika-Bold.ttf" }) File.Copy(FontLibrary.FullPath("fonts/" + f), Path.Combine(root, "fonts", f));
            File.WriteAllBytes(Path.Combine(root, "fonts", "Broken.ttf"), Damaged("zero units per em", "Andika-Regular.ttf"));
            FontLibrary.AssetsRoot = root;
            var font = FontLibrary.FromAssetPath("fonts/Broken.ttf")!;
            // The font is not null but borrows the default's first face, and the two log checks
            // below ask for both the replacement and its cause.
            Assert.Equal(FontLibrary.Default.Faces[0].path, font.Faces[0].path);
            Assert.True(font.Faces[0].HasGlyph('A'));
            Assert.True(LogContains("Font fonts/Broken.ttf cannot be used; the default font"));
            Assert.True(LogContains("0 units per em"));
        }
        finally
        {
            FontLibrary.AssetsRoot = before;
            // A folder that cannot be deleted just now is left behind, so cleaning up does not
            // hide the test's own result.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }
}
