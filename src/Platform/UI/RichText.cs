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
            if (!TryParseColor(value.ToString(), out var col)) return false;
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

    public static bool TryParseColor(string value, out Color color)
    {
        if (Color.TryParseHtml(value, out color)) return true;
        switch (value.ToLowerInvariant())
        {
            case "white": color = Color.white; return true;
            case "black": color = Color.black; return true;
            case "red": color = Color.red; return true;
            case "green": color = Color.green; return true;
            case "blue": color = Color.blue; return true;
            case "yellow": color = Color.yellow; return true;
            case "grey": case "gray": color = Color.gray; return true;
            case "orange": color = new Color(1f, 0.5f, 0f); return true;
            case "purple": color = new Color(0.63f, 0.13f, 0.94f); return true;
            default: color = default; return false;
        }
    }

    /// <summary>The text with all markup removed and breaks as line feeds: what a player reads.</summary>
    public static string PlainText(string? text)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var r in Parse(text)) sb.Append(r.lineBreak ? "\n" : r.text);
        return sb.ToString();
    }
}
