/*
 * Validates the bytes of a font file and answers with a text naming the first problem found, or
 * null when none is found. Problem is the entry point and turns reads past the end into an
 * ordinary answer, so the checks below it need not guard each read themselves. Check reads the
 * table directory first, then the header tables, whose glyph count, line height and offset format
 * steer the outline checks, and last the character maps. Outlines take two passes: one over each
 * glyph's own bytes, then one over the graph of composite glyphs. Nothing is kept between calls.
 */
using System.Buffers.Binary;

namespace QuietHalls.Platform.UI;

/// <summary>
/// Checks a font file in managed code before any byte of it reaches the native font loader,
/// which trusts what it reads: every table it uses lies inside the file, the character maps it
/// may pick have consistent headers and stay inside their table, every TrueType outline it may
/// draw is complete and its composite glyphs neither loop nor nest without end, and the sizes it
/// scales by are sane. Every loop here is bounded by the size of the table it walks.
/// </summary>
public static class FontCheck
{
    /// <summary>The biggest font file read (the CJK subsets are a few megabytes).</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;
    /// <summary>Composite glyphs placing composite glyphs deeper than this are refused.</summary>
    public const int MaxCompositeDepth = 8;
    /// <summary>A glyph's outline box may reach this many line heights; more makes bitmaps of gigabytes.</summary>
    public const int MaxGlyphExtentLines = 16;

    /// <summary>What is wrong with the font, or null when the native loader may have it.</summary>
    public static string? Problem(ReadOnlySpan<byte> d)
    {
        // Slices and indexers on a span throw when they leave it, so a truncated field the
        // explicit checks did not name ends here as a message instead of an exception for the
        // caller.
        try { return Check(d); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            return "a table is cut short";
        }
    }

    /// <summary>
    /// Font files store numbers big-endian whatever the machine. Slice throws when fewer bytes
    /// remain than the field needs, which Problem relies on.
    /// </summary>
    private static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    private static short S16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));

    /// <summary>
    /// The order matters: each step uses only offsets and counts that an earlier step has bounded.
    /// </summary>
    private static string? Check(ReadOnlySpan<byte> d)
    {
        if (d.Length < 12) return "the file is too short for a font";
        var signature = U32(d, 0);
        if (signature == 0x74746366) return "a font collection (.ttc): extract a single face first";
        if (signature != 0x00010000 && signature != 0x4F54544F && signature != 0x74727565) return "unknown font signature";
        int numTables = U16(d, 4);
        // The directory is a 12-byte header followed by 16 bytes a table, so 10 tables need 172
        // bytes. Passing this keeps the record reads in the loop inside the file.
        if (numTables == 0 || 12L + 16L * numTables > d.Length) return "the table directory lies outside the file";
        var tables = new Dictionary<string, (int off, int len)>(StringComparer.Ordinal);
        for (var i = 0; i < numTables; i++)
        {
            // A record holds the tag at 0, a checksum at 4 (not read), the offset at 8 and the
            // length at 12.
            var rec = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(d.Slice(rec, 4));
            var off = U32(d, rec + 8);
            var len = U32(d, rec + 12);
            // Summed as long, because two large uint values would wrap round and look small. Once
            // this passes, both fit an int, which the casts below depend on.
            if ((long)off + len > d.Length) return $"table {tag.Trim()} lies outside the file";
            // The native loader takes the first of two tables with one tag, our reader the last.
            if (!tables.TryAdd(tag, ((int)off, (int)len))) return $"table {tag.Trim()} appears twice";
        }
        // The span comes in as a parameter because a local function cannot capture one. An absent
        // tag gives an empty span, so callers test for presence first.
        ReadOnlySpan<byte> Table(ReadOnlySpan<byte> all, Dictionary<string, (int off, int len)> ts, string tag) =>
            ts.TryGetValue(tag, out var r) ? all.Slice(r.off, r.len) : ReadOnlySpan<byte>.Empty;
        // The minimum lengths cover the fixed offsets read later, such as the two bytes at 34 in
        // hhea and at 50 in head.
        foreach (var (tag, min) in new[] { ("head", 54), ("hhea", 36), ("maxp", 6), ("cmap", 4), ("hmtx", 4) })
        {
            if (!tables.ContainsKey(tag)) return $"no {tag} table";
            if (tables[tag].len < min) return $"the {tag} table is cut short";
        }
        var head = Table(d, tables, "head");
        int upem = U16(head, 18);
        if (upem is < 16 or > 16384) return $"{upem} units per em (a font has 16 to 16384)";
        var hhea = Table(d, tables, "hhea");
        int ascender = S16(hhea, 4), descender = S16(hhea, 6);
        // The descender is normally negative, so 800 and -200 make a line of 1000 units. It has to
        // be positive here because the glyph size limit is a multiple of it.
        if (ascender <= descender) return $"the line is {ascender - descender} units high";
        int numHMetrics = U16(hhea, 34);
        int numGlyphs = U16(Table(d, tables, "maxp"), 4);
        if (numGlyphs == 0) return "no glyphs";
        if (numHMetrics == 0) return "no horizontal metrics";
        // The first numHMetrics glyphs have 4 bytes each and the rest only a 2-byte bearing: 3
        // metrics for 5 glyphs need 12 + 4 = 16 bytes. Surplus metrics beyond the glyph count are
        // not demanded.
        var metrics = 4L * Math.Min(numHMetrics, numGlyphs) + 2L * Math.Max(0, numGlyphs - numHMetrics);
        if (tables["hmtx"].len < metrics) return "the hmtx table is cut short";

        // A glyf table takes precedence. Without one the font needs a table tagged "CFF " (the
        // trailing space is part of the tag), of which the length and the header size in byte 2
        // are compared.
        if (tables.ContainsKey("glyf"))
        {
            if (!tables.ContainsKey("loca")) return "outlines without a loca table";
            int locaFormat = S16(head, 50);
            if (locaFormat is not (0 or 1)) return $"loca format {locaFormat}";
            var problem = CheckOutlines(Table(d, tables, "loca"), Table(d, tables, "glyf"), locaFormat == 1, numGlyphs, ascender - descender);
            if (problem != null) return problem;
        }
        else if (!tables.ContainsKey("CFF ")) return "no outlines (neither glyf nor CFF)";
        else if (tables["CFF "].len < 4 || Table(d, tables, "CFF ")[2] > tables["CFF "].len) return "the CFF table is cut short";

        return CheckCmap(Table(d, tables, "cmap"));
    }

    // ---- outlines --------------------------------------------------------------------------

    private static string? CheckOutlines(ReadOnlySpan<byte> loca, ReadOnlySpan<byte> glyf, bool longOffsets, int numGlyphs, int lineHeight)
    {
        var size = longOffsets ? 4 : 2;
        // One entry more than there are glyphs, since a glyph ends where the next one starts.
        if ((long)(numGlyphs + 1) * size > loca.Length) return "the loca table is cut short";
        // The short format stores offsets halved: a stored 50 means byte 100.
        long Offset(ReadOnlySpan<byte> l, int g) => longOffsets ? U32(l, g * 4) : U16(l, g * 2) * 2L;
        // Components of each composite glyph, to look for loops once every glyph is read.
        var components = new List<int>?[numGlyphs];
        // With a line of 1000 units a glyph box may be 16000 units wide or high.
        var limit = (long)lineHeight * MaxGlyphExtentLines;
        for (var g = 0; g < numGlyphs; g++)
        {
            long start = Offset(loca, g), end = Offset(loca, g + 1);
            if (end < start || end > glyf.Length) return $"glyph {g} lies outside the glyf table";
            // Equal offsets are how a font stores a glyph without an outline, such as the space.
            if (end == start) continue;
            // Ten bytes hold the contour count and the four box values read next.
            if (end - start < 10) return $"glyph {g} is cut short";
            var glyph = glyf.Slice((int)start, (int)(end - start));
            int xMin = S16(glyph, 2), yMin = S16(glyph, 4), xMax = S16(glyph, 6), yMax = S16(glyph, 8);
            if (xMax < xMin || yMax < yMin) return $"glyph {g} has an inside-out box";
            if (xMax - xMin > limit || yMax - yMin > limit) return $"glyph {g} is {Math.Max(xMax - xMin, yMax - yMin)} units across";
            int contours = S16(glyph, 0);
            // A negative contour count marks a composite glyph. Simple and empty glyphs leave
            // their entry in components null, which Depth treats as a leaf.
            var problem = contours >= 0 ? CheckSimple(glyph, contours) : CheckComposite(glyph, numGlyphs, out components[g]);
            if (problem != null) return $"glyph {g}: {problem}";
        }
        // Composite glyphs are drawn by drawing their components, recursively: no loops, no depth.
        var depth = new int[numGlyphs]; // 0 unknown, -1 on the current path, else depth + 1
        // Runs after the first pass because a component may name a glyph with a higher number. The
        // depth array is shared between calls, so components already measured are not walked
        // again.
        for (var g = 0; g < numGlyphs; g++)
            if (components[g] != null && Depth(g, components, depth) is < 0) return $"glyph {g}: composite glyphs that place each other in a loop or deeper than {MaxCompositeDepth}";
        return null;
    }

    /// <summary>
    /// Walks the components of one glyph depth first and returns its depth + 1, or -1 for a loop or
    /// too much nesting. A leaf scores 1 and a composite one more than its deepest component, so
    /// eight nested composites over a leaf score 9 and pass, and a ninth makes 10 and fails.
    /// </summary>
    private static int Depth(int g, List<int>?[] components, int[] depth)
    {
        // An explicit stack: a hostile file must not be able to overflow ours either.
        var stack = new Stack<(int glyph, int next)>();
        stack.Push((g, 0));
        depth[g] = -1;
        while (stack.Count > 0)
        {
            var (glyph, next) = stack.Pop();
            var list = components[glyph];
            if (list == null || next >= list.Count)
            {
                // The list is used up, so each component has its final score by now.
                var deepest = 0;
                if (list != null) foreach (var c in list) deepest = Math.Max(deepest, depth[c]);
                depth[glyph] = deepest + 1;
                // Catches nesting that the stack limit below misses, when a component was measured
                // earlier and is not pushed again.
                if (depth[glyph] > MaxCompositeDepth + 1) return -1;
                continue;
            }
            // The parent goes back first, pointing at its next component, so it resumes once the
            // child above it is finished.
            stack.Push((glyph, next + 1));
            var child = list[next];
            // The child is still being walked further down the stack, or is this very glyph, so it
            // would contain itself.
            if (depth[child] == -1) return -1;
            if (depth[child] == 0)
            {
                if (stack.Count > MaxCompositeDepth) return -1;
                depth[child] = -1;
                stack.Push((child, 0));
            }
        }
        return depth[g];
    }

    /// <summary>
    /// Follows the layout after the 10-byte header: contour ends, instructions, flags, then
    /// coordinates. The size of each part is known only from the part before it.
    /// </summary>
    private static string? CheckSimple(ReadOnlySpan<byte> glyph, int contours)
    {
        var p = 10;
        if (p + 2L * contours + 2 > glyph.Length) return "its contour ends are cut short";
        var points = 0;
        for (var c = 0; c < contours; c++)
        {
            var last = U16(glyph, p + c * 2);
            // Each contour stores the index of its last point, so ends of 3 and 7 mean 8 points in
            // two contours. Indexes must rise, as the final one sets how many flags are read.
            if (last + 1 <= points) return "its contour ends go backwards";
            points = last + 1;
        }
        p += 2 * contours;
        int instructions = U16(glyph, p);
        p += 2 + instructions;
        if (p > glyph.Length) return "its instructions are cut short";
        // Flags, read the way the loader reads them: one a point, with repeat counts.
        long xBytes = 0, yBytes = 0;
        // Counts the further points that reuse the current flag: a repeat byte of 3 makes one flag
        // serve four points.
        var repeat = 0;
        byte flags = 0;
        for (var i = 0; i < points; i++)
        {
            if (repeat == 0)
            {
                if (p >= glyph.Length) return "its flags are cut short";
                flags = glyph[p++];
                if ((flags & 8) != 0)
                {
                    if (p >= glyph.Length) return "its flags are cut short";
                    repeat = glyph[p++];
                }
            }
            else repeat--;
            // A short coordinate takes one byte. Otherwise the second bit says "same as before"
            // and takes none, and without it the coordinate is a two-byte delta.
            xBytes += (flags & 2) != 0 ? 1 : (flags & 16) != 0 ? 0 : 2;
            yBytes += (flags & 4) != 0 ? 1 : (flags & 32) != 0 ? 0 : 2;
        }
        if (p + xBytes + yBytes > glyph.Length) return "its coordinates are cut short";
        return null;
    }

    private static string? CheckComposite(ReadOnlySpan<byte> glyph, int numGlyphs, out List<int>? components)
    {
        components = new List<int>();
        var p = 10;
        while (true)
        {
            if (p + 4 > glyph.Length) return "a component is cut short";
            int flags = U16(glyph, p);
            int index = U16(glyph, p + 2);
            // This bound lets Depth index its arrays by component without checking again.
            if (index >= numGlyphs) return $"a component names glyph {index} of {numGlyphs}";
            components.Add(index);
            // Flags and index take 4 bytes, the two placement arguments 4 as words or 2 as bytes.
            // A scale then adds 2, separate x and y scales 4, a full matrix 8: flags 0x29 give 4 +
            // 4 + 2 = 10 bytes, with another component following.
            p += 4 + ((flags & 1) != 0 ? 4 : 2);
            p += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
            if (p > glyph.Length) return "a component is cut short";
            if ((flags & 0x20) == 0) return null;
        }
    }

    // ---- character maps ----------------------------------------------------------------------

    /// <summary>A character map the native loader may pick: platform 0, or Windows Unicode (3/1, 3/10).</summary>
    internal static bool IsUnicode(int platform, int encoding) => platform == 0 || (platform == 3 && encoding is 1 or 10);

    private static string? CheckCmap(ReadOnlySpan<byte> cmap)
    {
        int count = U16(cmap, 2);
        if (4L + 8L * count > cmap.Length) return "the cmap records lie outside the cmap table";
        var lastUnicode = -1;
        for (var i = 0; i < count; i++)
        {
            var rec = 4 + i * 8;
            int platform = U16(cmap, rec), encoding = U16(cmap, rec + 2);
            var offset = U32(cmap, rec + 4);
            if (!IsUnicode(platform, encoding)) continue;
            if (offset + 2L > cmap.Length) return $"character map {platform}/{encoding} lies outside the cmap table";
            lastUnicode = i;
            // Unknown formats pass here, since only the last Unicode record has to be in a
            // readable format, which is tested after the loop.
            var problem = CheckSubtable(cmap[(int)offset..], requireKnown: false);
            if (problem != null) return $"character map {platform}/{encoding}: {problem}";
        }
        if (lastUnicode < 0) return "no Unicode character map";
        // The loader uses the last Unicode record whatever its format; it must be one it reads.
        var chosen = cmap[(int)U32(cmap, 4 + lastUnicode * 8 + 4)..];
        int format = U16(chosen, 0);
        if (format is not (0 or 4 or 6 or 12 or 13)) return $"the last Unicode character map has format {format}, which the drawing cannot read";
        return null;
    }

    /// <summary>
    /// The span runs from the start of the map to the end of the cmap table, so the bounds are
    /// those of the table and not the map's own length field.
    /// </summary>
    private static string? CheckSubtable(ReadOnlySpan<byte> sub, bool requireKnown)
    {
        int format = U16(sub, 0);
        switch (format)
        {
            case 0:
                return sub.Length < 6 + 256 ? "cut short" : null;
            case 6:
            {
                if (sub.Length < 10) return "cut short";
                int entries = U16(sub, 8);
                return 10L + 2L * entries > sub.Length ? "cut short" : null;
            }
            case 4:
            {
                if (sub.Length < 14) return "cut short";
                int segX2 = U16(sub, 6);
                if (segX2 == 0 || (segX2 & 1) != 0) return $"{segX2 / 2.0} segments";
                var segments = segX2 / 2;
                // Four arrays of segX2 bytes each, plus 14 bytes of header and 2 of padding after
                // the first array.
                if (16L + 4L * segX2 > sub.Length) return "the segments lie outside the table";
                // The binary search is steered by these three; they must agree with the count.
                var power = 1;
                var log = 0;
                while (power * 2 <= segments) { power *= 2; log++; }
                // For 39 segments the largest power of two is 32, so the fields must read 64, 5
                // and 78 - 64 = 14.
                if (U16(sub, 8) != 2 * power || U16(sub, 10) != log || U16(sub, 12) != segX2 - 2 * power)
                    return "its search fields do not match its segment count";
                int ends = 14, starts = 16 + segX2, rangeOffsets = 16 + 3 * segX2;
                for (var s = 0; s < segments; s++)
                {
                    int end = U16(sub, ends + s * 2), start = U16(sub, starts + s * 2), ro = U16(sub, rangeOffsets + s * 2);
                    if (s > 0 && end <= U16(sub, ends + (s - 1) * 2)) return "its segments are out of order";
                    // A zero range offset means the glyph comes from the segment's delta alone,
                    // and a start above the end matches no character; neither reads the glyph
                    // array.
                    if (ro == 0 || start > end) continue;
                    // The offset counts from its own position in the file. With two segments the
                    // array starts at 28, so segment 0 with offset 4 and characters 65 to 90 needs
                    // 28 + 4 + 50 + 2 = 84 bytes.
                    if (rangeOffsets + s * 2L + ro + (end - start) * 2L + 2 > sub.Length) return $"segment {s} reads outside the table";
                }
                return null;
            }
            case 12:
            case 13:
            {
                if (sub.Length < 16) return "cut short";
                var groups = U32(sub, 12);
                if (16L + 12L * groups > sub.Length) return "its groups lie outside the table";
                // Starting at -1 lets the first group begin at character 0.
                long previousEnd = -1;
                for (var i = 0; i < (int)groups; i++)
                {
                    var g = 16 + i * 12;
                    long start = U32(sub, g), end = U32(sub, g + 4);
                    if (end > 0x10FFFF) return $"a group ends at {end:X} beyond the last character";
                    if (start > end || start <= previousEnd) return "its groups overlap or are out of order";
                    previousEnd = end;
                }
                return null;
            }
            default:
                return requireKnown ? $"format {format}" : null;
        }
    }
}
