namespace QuietHalls.Platform.UI;

/// <summary>A stretch of text drawn one way: its colour (null: the label's colour) and whether
/// it is struck through. A run with <see cref="lineBreak"/> ends the line instead.</summary>
public readonly record struct TextRun(string text, Color? color, bool strike, bool lineBreak = false);

/// <summary>
/// The markup subset the game writes: <c>&lt;br&gt;</c> and line feeds break lines;
/// <c>&lt;s&gt;</c> and <c>&lt;s class='X'&gt;</c> open a strike-through that <c>&lt;/s&gt;</c>
/// closes; <c>&lt;/s class='X'&gt;</c> marks an open task row and draws as nothing;
/// <c>&lt;color=#RRGGBBAA&gt;</c> (or #RGB, #RRGGBB, a colour name) colours the text up to its
/// <c>&lt;/color&gt;</c>, nesting. Anything else in angle brackets is shown as written, as are
/// carriage returns and other control characters left out.
/// </summary>
/// <summary>What <see cref="RichText.Scan{TSink}"/> hands each character and line break to.</summary>
internal interface IRichTextSink
{
    void Char(int codepoint, Color? color, bool strike);
    void Break(Color? color);
}

public static class RichText
{
    public static List<TextRun> Parse(string? text, bool richText = true)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        var colors = new Stack<Color>();
        var strike = 0;
        var sb = new System.Text.StringBuilder();

        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), colors.Count > 0 ? colors.Peek() : null, strike > 0));
            sb.Clear();
        }
        void Break()
        {
            Flush();
            runs.Add(new TextRun("", colors.Count > 0 ? colors.Peek() : null, false, lineBreak: true));
        }

        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '\n') { Break(); i++; continue; }
            if (c == '\t') { sb.Append("    "); i++; continue; }
            if (char.IsControl(c)) { i++; continue; }
            if (c == '<' && richText)
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1).Trim();
                    if (TryApplyTag(tag, colors, ref strike, out var isBreak, Flush))
                    {
                        if (isBreak) Break();
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(c);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>Calls the sink for every character drawn and every line break, with the colour and
    /// strike-through in force: what <see cref="Parse"/> returns as runs, without making them
    /// (text layout uses it so a label's new text costs no garbage). <paramref name="colors"/> is
    /// scratch space, cleared first.</summary>
    internal static void Scan<TSink>(string? text, bool richText, Stack<Color> colors, ref TSink sink) where TSink : struct, IRichTextSink
    {
        colors.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var strike = 0;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            Color? colour = colors.Count > 0 ? colors.Peek() : null;
            if (c == '\n') { sink.Break(colour); i++; continue; }
            if (c == '\t') { for (var k = 0; k < 4; k++) sink.Char(' ', colour, strike > 0); i++; continue; }
            if (char.IsControl(c)) { i++; continue; }
            if (c == '<' && richText)
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1).Trim();
                    if (TryApplyTag(tag, colors, ref strike, out var isBreak, NoFlush))
                    {
                        if (isBreak) sink.Break(colors.Count > 0 ? colors.Peek() : null);
                        i = close + 1;
                        continue;
                    }
                }
            }
            int cp = c;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(c, text[i + 1]); i++; }
            sink.Char(cp, colour, strike > 0);
            i++;
        }
    }

    private static readonly Action NoFlush = static () => { };

    private static bool TryApplyTag(ReadOnlySpan<char> tag, Stack<Color> colors, ref int strike, out bool isBreak, Action flush)
    {
        isBreak = false;
        if (Is(tag, "br") || Is(tag, "br/") || Is(tag, "br /")) { isBreak = true; return true; }
        if (Is(tag, "s") || (tag.StartsWith("s ", StringComparison.OrdinalIgnoreCase) && HasClass(tag[2..])))
        {
            flush();
            strike++;
            return true;
        }
        if (Is(tag, "/s")) { flush(); if (strike > 0) strike--; return true; }
        // A closing tag with a class is the game's marker of an open task row: invisible, no effect.
        if (tag.StartsWith("/s ", StringComparison.OrdinalIgnoreCase) && HasClass(tag[3..])) return true;
        if (Is(tag, "/color"))
        {
            flush();
            if (colors.Count > 0) colors.Pop();
            return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = tag[6..].Trim().Trim('"').Trim('\'');
            if (!TryParseColor(value, out var col)) return false;
            flush();
            colors.Push(col);
            return true;
        }
        return false;
    }

    private static bool HasClass(ReadOnlySpan<char> attrs)
    {
        attrs = attrs.Trim();
        if (!attrs.StartsWith("class=", StringComparison.OrdinalIgnoreCase)) return false;
        var v = attrs[6..].Trim();
        return v.Length >= 2 && (v[0] == '\'' || v[0] == '"') && v[^1] == v[0];
    }

    private static bool Is(ReadOnlySpan<char> tag, string name) => tag.Equals(name, StringComparison.OrdinalIgnoreCase);

    public static bool TryParseColor(string value, out Color color) => TryParseColor(value.AsSpan(), out color);

    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        if (Color.TryParseHtml(value, out color)) return true;
        static bool Named(ReadOnlySpan<char> v, string name) => v.Equals(name, StringComparison.OrdinalIgnoreCase);
        if (Named(value, "white")) color = Color.white;
        else if (Named(value, "black")) color = Color.black;
        else if (Named(value, "red")) color = Color.red;
        else if (Named(value, "green")) color = Color.green;
        else if (Named(value, "blue")) color = Color.blue;
        else if (Named(value, "yellow")) color = Color.yellow;
        else if (Named(value, "grey") || Named(value, "gray")) color = Color.gray;
        else if (Named(value, "orange")) color = new Color(1f, 0.5f, 0f);
        else if (Named(value, "purple")) color = new Color(0.63f, 0.13f, 0.94f);
        else { color = default; return false; }
        return true;
    }

    /// <summary>The text with all markup removed and breaks as line feeds: what a player reads.</summary>
    public static string PlainText(string? text)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var r in Parse(text)) sb.Append(r.lineBreak ? "\n" : r.text);
        return sb.ToString();
    }
}
