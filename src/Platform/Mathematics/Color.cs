/*
 * Holds an RGBA colour as four floats and converts it to and from bytes and hex text. Both
 * TryParseHtml overloads end in TryParseHex, which packs the digits into one integer and hands its
 * bytes to FromBytes. ToHtml goes the other way through ToBytes, so text carries only 8 bits a
 * channel and loses anything outside 0..1. Values are immutable, and each operation returns a new
 * colour.
 */
using System.Globalization;

namespace QuietHalls.Platform;

/// <summary>A linear RGBA colour with float channels in 0..1 (values above 1 are kept: the fear
/// overlay passes alpha above 1 and the renderer clamps when it draws).</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0, 1);
    public static readonly Color green = new(0, 1, 0, 1);
    public static readonly Color blue = new(0, 0, 1, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f, 1);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f, 1);
    public static readonly Color magenta = new(1, 0, 1, 1);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>Bytes for drawing, each channel clamped to 0..255.</summary>
    public (byte R, byte G, byte B, byte A) ToBytes()
    {
        // Rounds before clamping, so 0.5 gives 127.5 and then 128, while 1.5 gives 382 and is cut
        // to 255.
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return (B(r), B(g), B(b), B(a));
    }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHtml(string text, out Color color) => TryParseHtml(text.AsSpan(), out color);

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA" from a part of a longer text.</summary>
    public static bool TryParseHtml(ReadOnlySpan<char> text, out Color color)
    {
        color = default;
        if (text.IsEmpty || text[0] != '#') return false;
        var hex = text[1..];
        if (hex.Length == 3)
        {
            // Doubles each digit to reach the six-digit form: "F80" becomes "FF8800".
            Span<char> wide = stackalloc char[6] { hex[0], hex[0], hex[1], hex[1], hex[2], hex[2] };
            return TryParseHex(wide, out color);
        }
        return TryParseHex(hex, out color);
    }

    private static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha, so they move up one byte and FF fills the low one: FF8800
        // becomes FF8800FF, opaque, in the same order as eight digits.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// Writes eight digits even when opaque, so white gives "#FFFFFFFF", which TryParseHtml reads
    /// back.
    /// </summary>
    public string ToHtml()
    {
        var (r8, g8, b8, a8) = ToBytes();
        return string.Create(CultureInfo.InvariantCulture, $"#{r8:X2}{g8:X2}{b8:X2}{a8:X2}");
    }
}
