using System.Text;

namespace QuietHalls.ReportServer;

/// <summary>
/// Reads a query string strictly: each name and value is percent-decoded to bytes and those must
/// be valid UTF-8. (The framework leaves undecodable escapes in place, which would store "%FF"
/// as if it were text.) Null when the query is not valid.
/// </summary>
public static class StrictQuery
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static Dictionary<string, List<string>>? Parse(string? raw)
    {
        var result = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(raw)) return result;
        var s = raw[0] == '?' ? raw[1..] : raw;
        foreach (var pair in s.Split('&'))
        {
            if (pair.Length == 0) continue;
            var eq = pair.IndexOf('=');
            var name = Decode(eq < 0 ? pair : pair[..eq]);
            var value = Decode(eq < 0 ? "" : pair[(eq + 1)..]);
            if (name == null || value == null) return null;
            if (!result.TryGetValue(name, out var list)) result[name] = list = new List<string>(1);
            list.Add(value);
        }
        return result;
    }

    private static string? Decode(string text)
    {
        var bytes = new List<byte>(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '+') bytes.Add((byte)' ');
            else if (c == '%')
            {
                if (i + 2 >= text.Length || !IsHex(text[i + 1]) || !IsHex(text[i + 2])) return null;
                bytes.Add(Convert.ToByte(text.Substring(i + 1, 2), 16));
                i += 2;
            }
            else if (c > 0x7F) return null;
            else bytes.Add((byte)c);
        }
        try { return Utf8.GetString(bytes.ToArray()); }
        catch (DecoderFallbackException) { return null; }
    }

    private static bool IsHex(char c) => c is >= '0' and <= '9' or >= 'a' and <= 'f' or >= 'A' and <= 'F';
}
