using System.Globalization;
using System.Numerics;

namespace QuietHalls.Platform.UI;

public enum TextAlignment { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }
public enum TextOverflow { Overflow, Truncate }

/// <summary>One character placed by layout: <see cref="position"/> is the top left of the
/// face's ascent box in canvas units from the top left of the label, y down (so a backend draws
/// the glyph at that point with <see cref="fontSize"/>). <see cref="face"/> indexes the font's
/// fallback faces.</summary>
public readonly record struct PlacedGlyph(int codepoint, int face, Vector2 position, float advance, Color? color, int line);

/// <summary>A strike-through line from x0 to x1 at height y (canvas units, y down from the top).</summary>
public readonly record struct StrikeLine(float x0, float x1, float y, float thickness, Color? color);

/// <summary>What a label's text looks like once laid out; labels keep it until their text,
/// font, size, box or options change.</summary>
public sealed class TextLayout
{
    public Font font { get; internal set; } = null!;
    public float fontSize { get; internal set; }
    public List<PlacedGlyph> glyphs { get; } = new();
    public List<StrikeLine> strikes { get; } = new();
    public int lineCount { get; internal set; }
    /// <summary>Width of the widest line and height of all lines, in canvas units.</summary>
    public Vector2 size { get; internal set; }
    /// <summary>Characters that no face of the font has (drawn as nothing).</summary>
    public List<int> missing { get; } = new();
    /// <summary>Set by a drawing backend to the build of its glyph atlases that holds every glyph
    /// of this layout (0: none yet), so an unchanged label is not checked again each frame and a
    /// backend that rebuilds its atlases from scratch knows which labels to check again.</summary>
    public int glyphsPreparedFor { get; set; }

    /// <summary>The box around the laid-out glyphs (canvas units from the label's top left, y
    /// down), one line of the font high per line used; empty when nothing is drawn.</summary>
    public (Vector2 min, Vector2 max)? InkBox()
    {
        if (glyphs.Count == 0) return null;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var g in glyphs)
        {
            if (g.codepoint == ' ') continue;
            min = Vector2.Min(min, g.position);
            max = Vector2.Max(max, g.position + new Vector2(g.advance, fontSize));
        }
        return float.IsFinite(min.X) ? (min, max) : null;
    }

    /// <summary>Empties the layout for laying out again into the same lists.</summary>
    internal void Reset(Font font, float fontSize)
    {
        this.font = font;
        this.fontSize = fontSize;
        glyphs.Clear();
        strikes.Clear();
        missing.Clear();
        lineCount = 0;
        size = default;
        glyphsPreparedFor = 0;
    }
}

/// <summary>Lays rich text out into lines: word wrapping at spaces, between CJK characters and
/// between Thai letters; combining marks (Thai vowels above and below, tone marks) take no
/// room and sit on the letter before them.</summary>
public static class TextLayoutEngine
{
    private struct Item
    {
        public int cp;
        public int face;
        public float advance;
        public float drawShift;
        public float raise;
        public Color? color;
        public bool strike;
        public bool hardBreak;
    }

    /// <summary>Turns the characters of the text into items with their advances and marks.</summary>
    private struct ItemSink : IRichTextSink
    {
        public List<Item> items;
        public TextLayout result;
        public Font font;
        public float fontSize;

        public void Break(Color? color) => items.Add(new Item { hardBreak = true, cp = '\n', face = 0 });

        public void Char(int cp, Color? color, bool strike)
        {
            var faces = font.Faces;
            var primary = faces.Count > 0 ? faces[0] : null;
            var fi = font.FaceFor(cp);
            float adv;
            if (fi < 0)
            {
                if (faces.Count > 0 && !result.missing.Contains(cp)) result.missing.Add(cp);
                adv = primary == null ? fontSize * 0.55f : (cp == ' ' ? fontSize * 0.25f : 0f);
                fi = 0;
            }
            else adv = faces[fi].Advance(cp, fontSize);
            var shift = 0f;
            if (IsCombining(cp) && adv > 0) { shift = -adv; adv = 0; }
            var raise = faces.Count > 0 ? ThaiToneRaise(items, cp, fi, faces[fi], fontSize) : 0f;
            if (IsThaiUpperMark(cp) && items.Count > 0 && IsThaiTallConsonant(BaseOf(items))) shift -= fontSize * 0.15f;
            items.Add(new Item { cp = cp, face = fi, advance = adv, drawShift = shift, raise = raise, color = color, strike = strike });
        }
    }

    // Scratch lists of the layout in progress, kept so laying out makes no garbage. Layout runs
    // on the thread that draws; each thread gets its own.
    [ThreadStatic] private static List<Item>? _items;
    [ThreadStatic] private static List<(int start, int end)>? _lines;
    [ThreadStatic] private static Stack<Color>? _colors;

    /// <summary>Lays the text out into <paramref name="into"/> (emptied first; a new layout when
    /// null) and returns it. With a layout to reuse, nothing is allocated once its lists have grown
    /// to the text.</summary>
    public static TextLayout Layout(string? text, Font font, float fontSize, Vector2 box, TextAlignment alignment,
        bool wrap, TextOverflow overflow, bool richText = true, float lineSpacing = 1f, TextLayout? into = null)
    {
        var result = into ?? new TextLayout();
        result.Reset(font, fontSize);
        if (!(fontSize > 0) || !float.IsFinite(fontSize)) return result;
        var faces = font.Faces;
        var primary = faces.Count > 0 ? faces[0] : null;
        var items = _items ??= new List<Item>();
        items.Clear();
        var sink = new ItemSink { items = items, result = result, font = font, fontSize = fontSize };
        RichText.Scan(text, richText, _colors ??= new Stack<Color>(), ref sink);

        // Break into lines of item index ranges.
        var lines = _lines ??= new List<(int start, int end)>();
        lines.Clear();
        var maxWidth = wrap && box.X > 0 ? box.X : float.PositiveInfinity;
        var lineStart = 0;
        var width = 0f;
        var lastBreak = -1;
        for (var i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.hardBreak)
            {
                lines.Add((lineStart, i));
                lineStart = i + 1; width = 0; lastBreak = -1;
                continue;
            }
            if (i > lineStart && CanBreakBefore(items, i)) lastBreak = i;
            if (width + it.advance > maxWidth && i > lineStart && it.cp != ' ' && it.advance > 0)
            {
                var cut = lastBreak > lineStart ? lastBreak : i;
                // Never leave a combining mark at the start of a line.
                while (cut > lineStart + 1 && IsCombining(items[cut].cp)) cut--;
                lines.Add((lineStart, cut));
                lineStart = cut;
                while (lineStart < items.Count && items[lineStart].cp == ' ') lineStart++;
                width = 0;
                for (var k = lineStart; k <= i && k < items.Count; k++) width += items[k].advance;
                lastBreak = -1;
                if (lineStart > i) { i = lineStart - 1; }
                continue;
            }
            width += it.advance;
        }
        lines.Add((lineStart, items.Count));

        var lineHeight = (primary?.LineHeight(fontSize) ?? fontSize * 1.2f) * (lineSpacing > 0 && float.IsFinite(lineSpacing) ? lineSpacing : 1f);
        var ascent = primary?.Ascent(fontSize) ?? fontSize * 0.8f;
        var visible = lines.Count;
        if (overflow == TextOverflow.Truncate && box.Y > 0)
        {
            // A line fits when its glyph box (one font size high) ends inside the label.
            visible = 0;
            while (visible < lines.Count && visible * lineHeight + fontSize <= box.Y + 0.01f) visible++;
        }
        var totalHeight = visible * lineHeight;
        var (hAlign, vAlign) = Split(alignment);
        var top = vAlign switch { 0 => 0f, 1 => (box.Y - totalHeight) * 0.5f, _ => box.Y - totalHeight };
        var widest = 0f;
        for (var l = 0; l < visible; l++)
        {
            var (start, end) = lines[l];
            var trimmedEnd = end;
            while (trimmedEnd > start && items[trimmedEnd - 1].cp == ' ') trimmedEnd--;
            var lineWidth = 0f;
            for (var k = start; k < trimmedEnd; k++) lineWidth += items[k].advance;
            widest = Math.Max(widest, lineWidth);
            var x = hAlign switch { 0 => 0f, 1 => (box.X - lineWidth) * 0.5f, _ => box.X - lineWidth };
            var baseline = top + l * lineHeight + ascent;
            float strikeStart = 0; var striking = false; Color? strikeColor = null;
            for (var k = start; k < trimmedEnd; k++)
            {
                var it = items[k];
                if (it.strike && !striking) { striking = true; strikeStart = x; strikeColor = it.color; }
                else if (!it.strike && striking) { striking = false; AddStrike(result, strikeStart, x, baseline, fontSize, strikeColor); }
                var faceAscent = faces.Count > 0 ? faces[it.face].Ascent(fontSize) : ascent;
                if (it.cp != ' ' && it.cp != 0x3000)
                    result.glyphs.Add(new PlacedGlyph(it.cp, it.face, new Vector2(x + it.drawShift, baseline - faceAscent - it.raise), it.advance, it.color, l));
                x += it.advance;
            }
            if (striking) AddStrike(result, strikeStart, x, baseline, fontSize, strikeColor);
        }
        result.lineCount = visible;
        result.size = new Vector2(widest, totalHeight);
        return result;
    }

    private static void AddStrike(TextLayout r, float x0, float x1, float baseline, float size, Color? color)
    {
        if (x1 > x0) r.strikes.Add(new StrikeLine(x0, x1, baseline - size * 0.27f, Math.Max(1f, size * 0.07f), color));
    }

    /// <summary>
    /// Thai writes a tone mark above an upper vowel on the same letter (ที่, กี้). Fonts place
    /// both marks at the same height and leave the stacking to shaping, which the backend does
    /// not do: lift the tone mark just clear of the vowel before it.
    /// </summary>
    private static float ThaiToneRaise(List<Item> items, int cp, int face, FontFace f, float fontSize)
    {
        if (cp is < 0x0E48 or > 0x0E4C || items.Count == 0) return 0f;
        var prev = items[^1];
        if (prev.cp is not (0x0E31 or (>= 0x0E34 and <= 0x0E37) or 0x0E47) || prev.face != face) return 0f;
        var vowel = f.Bounds(prev.cp);
        var tone = f.Bounds(cp);
        if (vowel == null || tone == null) return 0f;
        var lift = vowel.Value.yMax - tone.Value.yMin + f.unitsPerEm * 0.04f;
        return lift > 0 ? lift * f.Scale(fontSize) : 0f;
    }

    // Above-marks: mai han-akat, the upper vowels, maitaikhu, the tone marks, thanthakhat, nikhahit, yamakkan.
    private static bool IsThaiUpperMark(int cp) => cp is 0x0E31 or (>= 0x0E34 and <= 0x0E37) or (>= 0x0E47 and <= 0x0E4E);

    // Letters whose stem rises above the others (po pla, fo fa, fo fan, lo chula): a mark above
    // them moves left, off the stem, as the font's own positioning would place it.
    private static bool IsThaiTallConsonant(int cp) => cp is 0x0E1B or 0x0E1D or 0x0E1F or 0x0E2C;

    private static int BaseOf(List<Item> items)
    {
        for (var i = items.Count - 1; i >= 0; i--)
            if (!IsCombining(items[i].cp)) return items[i].cp;
        return 0;
    }

    private static (int h, int v) Split(TextAlignment a) => ((int)a % 3, (int)a / 3);

    public static bool IsCombining(int cp)
    {
        if (cp < 0x300) return false;
        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;
    }

    private static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;

    private static bool IsThai(int cp) => cp is >= 0x0E00 and <= 0x0E7F;

    // Characters that must not begin a line (closing punctuation of CJK and Latin text).
    private static bool NoLineStart(int cp) => cp is '。' or '、' or '，' or '！' or '？' or '）' or '」' or '』' or '・' or 'ー' or '.' or ',' or '!' or '?' or ')' or ':' or ';' or 'ๆ';

    private static bool CanBreakBefore(List<Item> items, int i)
    {
        var prev = items[i - 1].cp;
        var cur = items[i].cp;
        if (IsCombining(cur)) return false;
        if (prev == ' ') return cur != ' ';
        if (NoLineStart(cur)) return false;
        if (IsCjk(prev) || IsCjk(cur)) return true;
        return IsThai(prev) && IsThai(cur);
    }
}
