using System.Globalization;
using System.Text;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace QuietHalls.Platform.Data;

/// <summary>A node of a data file, engine-free, with the 1-based line it starts on.</summary>
public abstract class YamlNode
{
    public int Line { get; }
    protected YamlNode(int line) => Line = line;
    public abstract string Kind { get; }
}

public sealed class YamlScalar : YamlNode
{
    public string Value { get; }
    /// <summary>Quoted scalars are always text: "null" in quotes is the word, not nothing.</summary>
    public bool Quoted { get; }
    public YamlScalar(string value, bool quoted, int line) : base(line) { Value = value; Quoted = quoted; }
    public override string Kind => "a single value";

    public bool IsNull => !Quoted && (Value.Length == 0 || Value == "~" || Value == "null" || Value == "Null" || Value == "NULL");

    public bool TryFloat(out float v) => float.TryParse(Value, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && !Quoted;
    public bool TryDouble(out double v) => double.TryParse(Value, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && !Quoted;
    public override string ToString() => Value;
}

public sealed class YamlSequence : YamlNode
{
    public List<YamlNode> Items { get; } = new();
    public YamlSequence(int line) : base(line) { }
    public override string Kind => "a list";
}

public sealed class YamlMapping : YamlNode
{
    public List<KeyValuePair<YamlScalar, YamlNode>> Entries { get; } = new();
    public YamlMapping(int line) : base(line) { }
    public override string Kind => "a mapping";

    public YamlNode? Get(string key)
    {
        foreach (var e in Entries) if (e.Key.Value == key) return e.Value;
        return null;
    }
}

/// <summary>
/// Reads a YAML file into a <see cref="YamlNode"/> tree through the event parser with an explicit
/// stack, so hostile files cannot overflow ours: nesting is capped, aliases are refused (they are
/// the way to blow a small file up exponentially) and files above a size limit are not read at all.
/// </summary>
public static class YamlTree
{
    /// <summary>Deeper than any scene needs (an object is three levels per hierarchy level).</summary>
    public const int MaxDepth = 128;
    /// <summary>Files are read whole; the biggest scenes we write are a few hundred kilobytes.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>Parses a file. Returns null when it could not be read; <paramref name="errors"/>
    /// then holds "FILE:LINE: message" lines. Only a regular file is read, and no more than
    /// <see cref="MaxFileBytes"/> of it whatever length it reports; a file of no bytes or only
    /// zero bytes is an error, never an empty scene or set.</summary>
    public static YamlNode? ReadFile(string fullPath, string displayName, List<string> errors)
    {
        if (!BoundedFile.TryReadAll(fullPath, MaxFileBytes, out var bytes, out var problem))
        {
            if (problem.StartsWith("the file is larger", StringComparison.Ordinal))
            {
                long reported = 0;
                try { reported = new FileInfo(fullPath).Length; } catch (Exception) { }
                errors.Add(reported > MaxFileBytes
                    ? $"{displayName}:1: the file is {reported / (1024.0 * 1024.0):0.#} MB; data files are limited to {BoundedFile.Size(MaxFileBytes)}"
                    : $"{displayName}:1: the file is larger than {BoundedFile.Size(MaxFileBytes)}, the limit of data files");
            }
            else errors.Add($"{displayName}:1: {problem}");
            return null;
        }
        if (Decode(bytes, displayName, errors) is not { } text) return null;
        return Parse(text, displayName, errors);
    }

    /// <summary>UTF-8 (with or without its mark) or UTF-16 with its mark; anything else, and text
    /// holding zero characters, is refused with the line it is on.</summary>
    internal static string? Decode(byte[] bytes, string displayName, List<string> errors)
    {
        if (bytes.Length == 0) { errors.Add($"{displayName}:1: the file is empty (0 bytes)"); return null; }
        if (bytes.AsSpan().IndexOfAnyExcept((byte)0) < 0) { errors.Add($"{displayName}:1: the file holds only zero bytes"); return null; }
        string text;
        try
        {
            ReadOnlySpan<byte> span = bytes;
            if (span.StartsWith(new byte[] { 0xFF, 0xFE })) text = new UnicodeEncoding(false, true, true).GetString(span[2..]);
            else if (span.StartsWith(new byte[] { 0xFE, 0xFF })) text = new UnicodeEncoding(true, true, true).GetString(span[2..]);
            else
            {
                if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[3..];
                text = new UTF8Encoding(false, true).GetString(span);
            }
        }
        catch (DecoderFallbackException e)
        {
            var at = e.Index >= 0 ? e.Index : 0;
            var line = 1;
            for (var i = 0; i < Math.Min(at, bytes.Length); i++) if (bytes[i] == (byte)'\n') line++;
            errors.Add($"{displayName}:{line}: the file is not UTF-8 text");
            return null;
        }
        var nul = text.IndexOf('\0');
        if (nul >= 0)
        {
            errors.Add($"{displayName}:{1 + text.AsSpan(0, nul).Count('\n')}: the file holds a zero character; data files are text");
            return null;
        }
        return text;
    }

    public static YamlNode? Parse(string text, string displayName, List<string> errors)
    {
        if (text.Length > MaxFileBytes)
        {
            errors.Add($"{displayName}:1: the text is {text.Length / (1024.0 * 1024.0):0.#} MB; data files are limited to {MaxFileBytes / (1024 * 1024)} MB");
            return null;
        }
        var parser = new Parser(new StringReader(text));
        var stack = new List<YamlNode>();
        var pendingKeys = new List<YamlScalar?>();
        YamlNode? root = null;
        var documents = 0;
        try
        {
            while (parser.MoveNext())
            {
                var ev = parser.Current!;
                var line = (int)ev.Start.Line;
                switch (ev)
                {
                    case DocumentStart:
                        documents++;
                        if (documents > 1)
                        {
                            errors.Add($"{displayName}:{line}: a data file holds one document; this is a second one");
                            return null;
                        }
                        break;
                    case AnchorAlias alias:
                        errors.Add($"{displayName}:{line}: aliases (*{alias.Value}) are not allowed in data files; write the value out");
                        return null;
                    case Scalar s:
                    {
                        var node = new YamlScalar(s.Value, s.Style is ScalarStyle.SingleQuoted or ScalarStyle.DoubleQuoted or ScalarStyle.Literal or ScalarStyle.Folded, line);
                        if (!Add(node, line)) return null;
                        break;
                    }
                    case SequenceStart:
                    {
                        var node = new YamlSequence(line);
                        if (!Add(node, line)) return null;
                        if (!Push(node, line)) return null;
                        break;
                    }
                    case MappingStart:
                    {
                        var node = new YamlMapping(line);
                        if (!Add(node, line)) return null;
                        if (!Push(node, line)) return null;
                        break;
                    }
                    case SequenceEnd:
                    case MappingEnd:
                        stack.RemoveAt(stack.Count - 1);
                        pendingKeys.RemoveAt(pendingKeys.Count - 1);
                        break;
                }
            }
        }
        catch (YamlException e)
        {
            var l = e.Start.Line > 0 ? e.Start.Line : 1;
            errors.Add($"{displayName}:{l}: malformed YAML: {Clean(e.Message)}");
            return null;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException or OverflowException or IndexOutOfRangeException)
        {
            // The parser's own guards on input it does not expect: still a bad file, not a crash.
            errors.Add($"{displayName}:{Math.Max(1, (int)(parser.Current?.Start.Line ?? 1))}: malformed YAML: {e.Message}");
            return null;
        }
        return root;

        bool Push(YamlNode node, int line)
        {
            if (stack.Count >= MaxDepth)
            {
                errors.Add($"{displayName}:{line}: nesting is deeper than {MaxDepth} levels");
                return false;
            }
            stack.Add(node);
            pendingKeys.Add(null);
            return true;
        }

        bool Add(YamlNode node, int line)
        {
            if (stack.Count == 0) { root ??= node; return true; }
            var top = stack[^1];
            if (top is YamlSequence seq) { seq.Items.Add(node); return true; }
            var map = (YamlMapping)top;
            var key = pendingKeys[^1];
            if (key == null)
            {
                if (node is not YamlScalar k)
                {
                    errors.Add($"{displayName}:{line}: a mapping key must be a single value, not {node.Kind}");
                    return false;
                }
                foreach (var e in map.Entries)
                    if (e.Key.Value == k.Value)
                    {
                        errors.Add($"{displayName}:{line}: the key \"{k.Value}\" is written twice (first on line {e.Key.Line})");
                        break;
                    }
                pendingKeys[^1] = k;
                return true;
            }
            map.Entries.Add(new(key, node));
            pendingKeys[^1] = null;
            return true;
        }
    }

    private static string Clean(string message)
    {
        // YamlDotNet prefixes "(Line: 3, Col: 5, Idx: 20) - (Line: ...): "; we give the line ourselves.
        var i = message.IndexOf("): ", StringComparison.Ordinal);
        return i >= 0 && message.StartsWith("(Line", StringComparison.Ordinal) ? message[(i + 3)..] : message;
    }
}
