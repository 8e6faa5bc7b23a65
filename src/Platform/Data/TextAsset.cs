using System.Text;

namespace QuietHalls.Platform.Data;

/// <summary>A text file from the assets folder (language tables, notes): its text and its raw bytes.</summary>
public sealed class TextAsset
{
    public string name { get; }
    public string text { get; }
    public byte[] bytes { get; }

    public TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        this.bytes = bytes;
        text = DecodeText(bytes);
    }

    public TextAsset(string name, string text)
    {
        this.name = name;
        this.text = text;
        bytes = Encoding.UTF8.GetBytes(text);
    }

    /// <summary>UTF-8 with or without a byte-order mark; UTF-16 files carry their mark.</summary>
    private static string DecodeText(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Reads a file; null when it cannot be read.</summary>
    public static TextAsset? FromFile(string fullPath)
    {
        try { return new TextAsset(Path.GetFileNameWithoutExtension(fullPath), File.ReadAllBytes(fullPath)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    public override string ToString() => text;
}
