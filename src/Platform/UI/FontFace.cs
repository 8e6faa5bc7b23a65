using System.Buffers.Binary;

namespace QuietHalls.Platform.UI;

/// <summary>
/// What text layout needs to know of a font file, read straight from its tables: which
/// characters it has (cmap formats 4 and 12), each glyph's advance (hmtx) and the vertical
/// metrics (hhea). Works for TrueType and OpenType (CFF) files alike. A font size is the size of
/// the em square, the same for every face, so a fallback face's letters match the first face's.
/// </summary>
public sealed class FontFace
{
    private readonly Dictionary<int, ushort> _cmap;
    private readonly ushort[] _advances;
    private readonly short[]? _bounds; // xMin, yMin, xMax, yMax per glyph (TrueType outlines only)

    public string path { get; }
    public int unitsPerEm { get; }
    public int ascender { get; }
    public int descender { get; }
    public int lineGap { get; }

    private FontFace(string path, Dictionary<int, ushort> cmap, ushort[] advances, short[]? bounds, int upem, int asc, int desc, int gap)
    {
        _bounds = bounds;
        this.path = path;
        _cmap = cmap;
        _advances = advances;
        unitsPerEm = upem;
        ascender = asc;
        descender = desc;
        lineGap = gap;
    }

    public IEnumerable<int> Codepoints => _cmap.Keys;
    public int GlyphCount => _advances.Length;

    public bool HasGlyph(int codepoint) => _cmap.TryGetValue(codepoint, out var g) && g != 0;

    /// <summary>Pixels per font unit at this font size (the size of the em square).</summary>
    public float Scale(float fontSize) => unitsPerEm <= 0 ? 0f : fontSize / unitsPerEm;

    /// <summary>The size to hand a backend that, like raylib, sizes fonts from descender to
    /// ascender, so that every face of a fallback chain shows the same em size.</summary>
    public float BackendSize(float fontSize) => (ascender - descender) * Scale(fontSize);

    /// <summary>Advance of a character at a font size; 0 for combining marks, which draw over
    /// the letter before them.</summary>
    public float Advance(int codepoint, float fontSize)
    {
        _cmap.TryGetValue(codepoint, out var glyph);
        if (_advances.Length == 0) return 0f;
        var a = _advances[Math.Min(glyph, _advances.Length - 1)];
        return a * Scale(fontSize);
    }

    /// <summary>The outline box of a character in font units (y up), or null when the face
    /// does not say (OpenType CFF faces, empty glyphs).</summary>
    public (int xMin, int yMin, int xMax, int yMax)? Bounds(int codepoint)
    {
        if (_bounds == null || !_cmap.TryGetValue(codepoint, out var g) || g * 4 + 3 >= _bounds.Length) return null;
        var i = g * 4;
        if (_bounds[i] == 0 && _bounds[i + 1] == 0 && _bounds[i + 2] == 0 && _bounds[i + 3] == 0) return null;
        return (_bounds[i], _bounds[i + 1], _bounds[i + 2], _bounds[i + 3]);
    }

    public float Ascent(float fontSize) => ascender * Scale(fontSize);
    public float Descent(float fontSize) => -descender * Scale(fontSize);
    public float LineHeight(float fontSize) => (ascender - descender + lineGap) * Scale(fontSize);

    /// <summary>Reads a font file; null (and one log line) when it is missing or malformed.</summary>
    public static FontFace? Load(string filePath)
    {
        if (!Data.BoundedFile.TryReadAll(filePath, FontCheck.MaxFileBytes, out var data, out var error))
        {
            Log.Error($"Font file {filePath} cannot be read: {error}");
            return null;
        }
        try { return Parse(filePath, data); }
        catch (Exception e) when (e is InvalidDataException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            Log.Error($"Font file {filePath} is not a usable TrueType/OpenType font: {e.Message}");
            return null;
        }
    }

    /// <summary>Reads a font's tables. A font that <see cref="FontCheck"/> refuses is refused
    /// here too, so a face that layout uses is always one the native loader may draw.</summary>
    public static FontFace Parse(string name, ReadOnlySpan<byte> data)
    {
        if (FontCheck.Problem(data) is { } problem) throw new InvalidDataException(problem);
        var tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag == 0x74746366) throw new InvalidDataException("a font collection (.ttc): extract a single face first");
        if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565) throw new InvalidDataException("unknown font signature");
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        var tables = new Dictionary<string, (int off, int len)>();
        for (var i = 0; i < numTables; i++)
        {
            var rec = data.Slice(12 + i * 16, 16);
            var t = System.Text.Encoding.ASCII.GetString(rec[..4]);
            var off = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            var len = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            if (off < 0 || len < 0 || (long)off + len > data.Length) throw new InvalidDataException($"table {t} lies outside the file");
            tables[t] = (off, len);
        }
        ReadOnlySpan<byte> Table(Dictionary<string, (int off, int len)> ts, ReadOnlySpan<byte> d, string t) =>
            ts.TryGetValue(t, out var r) ? d.Slice(r.off, r.len) : throw new InvalidDataException($"no {t} table");

        var head = Table(tables, data, "head");
        int upem = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        var hhea = Table(tables, data, "hhea");
        int asc = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        int desc = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        int gap = BinaryPrimitives.ReadInt16BigEndian(hhea[8..]);
        int numHMetrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        var maxp = Table(tables, data, "maxp");
        int numGlyphs = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        var hmtx = Table(tables, data, "hmtx");
        var advances = new ushort[numGlyphs];
        ushort last = 0;
        for (var g = 0; g < numGlyphs; g++)
        {
            if (g < numHMetrics && g * 4 + 2 <= hmtx.Length) last = BinaryPrimitives.ReadUInt16BigEndian(hmtx[(g * 4)..]);
            advances[g] = last;
        }
        var cmap = ReadCmap(Table(tables, data, "cmap"), numGlyphs);
        short[]? bounds = null;
        if (tables.ContainsKey("glyf") && tables.ContainsKey("loca"))
        {
            var longOffsets = BinaryPrimitives.ReadInt16BigEndian(head[50..]) == 1;
            var loca = Table(tables, data, "loca");
            var glyf = Table(tables, data, "glyf");
            bounds = new short[numGlyphs * 4];
            for (var g = 0; g < numGlyphs; g++)
            {
                int start, end;
                if (longOffsets)
                {
                    if ((g + 1) * 4 + 4 > loca.Length) break;
                    start = (int)BinaryPrimitives.ReadUInt32BigEndian(loca[(g * 4)..]);
                    end = (int)BinaryPrimitives.ReadUInt32BigEndian(loca[((g + 1) * 4)..]);
                }
                else
                {
                    if ((g + 1) * 2 + 2 > loca.Length) break;
                    start = BinaryPrimitives.ReadUInt16BigEndian(loca[(g * 2)..]) * 2;
                    end = BinaryPrimitives.ReadUInt16BigEndian(loca[((g + 1) * 2)..]) * 2;
                }
                if (end - start < 10 || start < 0 || start + 10 > glyf.Length) continue;
                for (var k = 0; k < 4; k++) bounds[g * 4 + k] = BinaryPrimitives.ReadInt16BigEndian(glyf[(start + 2 + k * 2)..]);
            }
        }
        return new FontFace(name, cmap, advances, bounds, upem, asc, desc, gap);
    }

    private static Dictionary<int, ushort> ReadCmap(ReadOnlySpan<byte> cmap, int numGlyphs)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int best = -1, bestRank = -1;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap.Slice(4 + i * 8, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            if (offset >= cmap.Length) continue;
            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap[offset..]);
            // Full-repertoire (format 12) subtables beat BMP-only ones; Unicode and Windows agree.
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode || (format != 4 && format != 12)) continue;
            var rank = format == 12 ? 2 : 1;
            if (rank > bestRank) { best = offset; bestRank = rank; }
        }
        if (best < 0) throw new InvalidDataException("no Unicode cmap subtable of format 4 or 12");
        var map = new Dictionary<int, ushort>();
        var sub = cmap[best..];
        if (BinaryPrimitives.ReadUInt16BigEndian(sub) == 12)
        {
            var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(sub[12..]);
            for (var i = 0; i < groups; i++)
            {
                var g = sub.Slice(16 + i * 12, 12);
                var start = (int)BinaryPrimitives.ReadUInt32BigEndian(g);
                var end = (int)BinaryPrimitives.ReadUInt32BigEndian(g[4..]);
                var glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(g[8..]);
                if (end < start || end - start > 0x10FFFF) throw new InvalidDataException("bad cmap group");
                for (var c = start; c <= end; c++)
                {
                    var id = glyph + (c - start);
                    if (id > 0 && id < numGlyphs) map[c] = (ushort)id;
                }
            }
            return map;
        }
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(sub[6..]);
        var ends = sub[14..];
        var starts = sub[(16 + segX2)..];
        var deltas = sub[(16 + 2 * segX2)..];
        var rangeOffsets = sub[(16 + 3 * segX2)..];
        for (var s = 0; s < segX2 / 2; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(ends[(s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(starts[(s * 2)..]);
            var delta = BinaryPrimitives.ReadInt16BigEndian(deltas[(s * 2)..]);
            int ro = BinaryPrimitives.ReadUInt16BigEndian(rangeOffsets[(s * 2)..]);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (ro == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    var at = s * 2 + ro + (c - start) * 2;
                    if (at + 2 > rangeOffsets.Length) break;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(rangeOffsets[at..]);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph > 0 && glyph < numGlyphs) map[c] = (ushort)glyph;
            }
        }
        return map;
    }
}
