namespace QuietHalls.Platform;

public enum PrefKind { Int, Float, String }

/// <summary>One stored preference: the kind it was written with and its value. A key keeps the
/// kind of its last write, so a reader asking for another kind gets its default.</summary>
public readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? String)
{
    public static PrefValue Of(int v) => new(PrefKind.Int, v, 0f, null);
    public static PrefValue Of(float v) => new(PrefKind.Float, 0, v, null);
    public static PrefValue Of(string v) => new(PrefKind.String, 0, 0f, v);

    public bool SameAs(PrefValue other) => Kind == other.Kind && Kind switch
    {
        PrefKind.Int => Int == other.Int,
        // Bitwise, so that NaN written over NaN is not a change.
        PrefKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(String, other.String, StringComparison.Ordinal),
    };

    public override string ToString() => Kind switch
    {
        PrefKind.Int => $"int {Int}",
        PrefKind.Float => $"float {Float.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
        _ => $"string \"{String}\"",
    };
}
