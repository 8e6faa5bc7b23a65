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

    /// <summary>The biggest text file read; language tables are tens of kilobytes.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>Reads a regular file of at most <see cref="MaxFileBytes"/>; null (with a log line
    /// for anything but a missing file) when it cannot or must not be read.</summary>
    public static TextAsset? FromFile(string fullPath)
    {
        if (!BoundedFile.TryReadAll(fullPath, MaxFileBytes, out var bytes, out var error))
        {
            if (File.Exists(fullPath) || BoundedFile.SpecialKind(fullPath) != null) Log.Error($"Text file {fullPath}: {error}");
            return null;
        }
        return new TextAsset(Path.GetFileNameWithoutExtension(fullPath), bytes);
    }

    public override string ToString() => text;
}
