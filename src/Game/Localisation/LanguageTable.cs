using System.Globalization;
using System.Text;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The rows of one language file. Row 0 is a filler so that row N is line N of the file; each
/// line is split at every ";" and only its first field is the row's text. Line ends are split at
/// the line feed alone, so a carriage return stays at the end of a line's last field (texts that
/// need it gone go through <see cref="ClearStringOfInvisibleCharacters"/>).
/// </summary>
public sealed class LanguageTable
{
    public const string FillerRow = "Corrector spiska. Plus odin";
    public const string WrongRowText = "Wrong Row. Check csv";
    public const string ErrorAtReplaceText = "ErrorAtReplace";
    public const string MissingFileLog = "Cannot find language file in Resources/Languages folder";

    private readonly List<string[]> _rows = new() { new[] { FillerRow } };

    public IReadOnlyList<string[]> Rows => _rows;
    public int Count => _rows.Count;

    /// <summary>Back to the filler row alone (a file that must not be used).</summary>
    public void Clear()
    {
        _rows.Clear();
        _rows.Add(new[] { FillerRow });
    }

    /// <summary>Rebuilds the table from a language file's text; null leaves only the filler row.</summary>
    public void Read(string? text)
    {
        _rows.Clear();
        _rows.Add(new[] { FillerRow });
        if (text == null)
        {
            Log.Error(MissingFileLog);
            return;
        }
        foreach (var line in text.Split('\n')) _rows.Add(line.Split(';'));
    }

    /// <summary>
    /// What is wrong with a language file as a whole, or null: no text at all, bytes that are not
    /// UTF-8 (a file saved in another encoding), zero characters (UTF-16 without its mark), or fewer
    /// rows than <paramref name="expectedRows"/> (a file cut short). Such a file is never used.
    /// </summary>
    public static string? Damage(byte[] bytes, string text, int expectedRows)
    {
        if (bytes.Length == 0) return "the file is empty";
        var hasUtf16Mark = bytes.Length >= 2 && ((bytes[0] == 0xFF && bytes[1] == 0xFE) || (bytes[0] == 0xFE && bytes[1] == 0xFF));
        if (!hasUtf16Mark)
        {
            try { StrictUtf8.GetCharCount(bytes); }
            catch (DecoderFallbackException) { return "it is not UTF-8 text"; }
        }
        if (text.Contains('\0')) return "it holds zero characters, so it is not UTF-8 text";
        if (string.IsNullOrWhiteSpace(text)) return "the file holds no text";
        var rows = RowCount(text);
        if (rows < expectedRows) return $"it has {rows - 1} rows where the English file has {expectedRows - 1}";
        return null;
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The rows a text gives, the filler included.</summary>
    public static int RowCount(string text) => 1 + text.AsSpan().Count('\n') + 1;

    /// <summary>The row's text with its placeholders filled; a row outside the table gives
    /// <see cref="WrongRowText"/> (the failure goes to standard output).</summary>
    public string GetRow(int numberOfRow, string[]? wordsToReplace)
    {
        if ((uint)numberOfRow >= (uint)_rows.Count)
        {
            Console.WriteLine($"Row {numberOfRow} is outside the language table of {_rows.Count} rows");
            return WrongRowText;
        }
        return Fill(_rows[numberOfRow][0], wordsToReplace);
    }

    /// <summary>Replaces "{0}", "{1}", ... word after word; every occurrence, plain text, so a
    /// placeholder that a word brings in is replaced again by a later word.</summary>
    public static string Fill(string text, string[]? words)
    {
        if (words == null || words.Length == 0) return text;
        for (var i = 0; i < words.Length; i++)
            text = text.Replace("{" + i.ToString(CultureInfo.InvariantCulture) + "}", words[i] ?? "", StringComparison.Ordinal);
        return text;
    }

    /// <summary>As <see cref="Fill"/>, for a text the caller holds; a missing text logs and gives <see cref="ErrorAtReplaceText"/>.</summary>
    public static string ReplaceDataInRow(string? rowWithText, string[]? wordsToReplace)
    {
        if (rowWithText == null)
        {
            Log.Error("Ошибка: " + "the text to fill is missing");
            return ErrorAtReplaceText;
        }
        return Fill(rowWithText, wordsToReplace);
    }

    /// <summary>The text without control characters (line feeds, carriage returns, tabs, ...).</summary>
    public static string ClearStringOfInvisibleCharacters(string? textToClean)
    {
        if (string.IsNullOrEmpty(textToClean)) return textToClean ?? "";
        var sb = new StringBuilder(textToClean.Length);
        foreach (var ch in textToClean) if (!char.IsControl(ch)) sb.Append(ch);
        return sb.ToString();
    }

    /// <summary>
    /// Reads a prompt description "ROW;Name1;Name2": the row number and, for each name, the string
    /// stored under that name. A first field that is not a decimal number is logged and gives
    /// row -1, which shows as <see cref="WrongRowText"/>.
    /// </summary>
    public static (int row, string[] words) ParsePromptDescription(string? rawText, Func<string, string> storedString)
    {
        var fields = (rawText ?? "").Split(';');
        var words = new string[fields.Length - 1];
        for (var i = 1; i < fields.Length; i++) words[i - 1] = storedString(fields[i]);
        if (!int.TryParse(fields[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var row))
        {
            Log.Error($"Prompt description \"{rawText}\" does not start with a row number");
            row = -1;
        }
        return (row, words);
    }

    /// <summary>The separator between a key and what it does in every language's prompts ("E — unlock").</summary>
    public const string KeySeparator = " \u2014 ";

    /// <summary>
    /// A prompt whose keys were left out, as the phone shows it: a line that begins with the
    /// separator of a missing key (" — unlock", "{0} — unlock" filled with nothing) begins with
    /// the action instead, its first letter a capital as the language writes it ("Unlock").
    /// Lines begin at the start, after a line feed and after "&lt;br&gt;"; other text stays as it is.
    /// </summary>
    public static string WithoutKeys(string text, CultureInfo culture)
    {
        if (!text.Contains(KeySeparator, StringComparison.Ordinal)) return text;
        var sb = new StringBuilder(text.Length);
        var lineStart = true;
        for (var i = 0; i < text.Length;)
        {
            if (lineStart && string.CompareOrdinal(text, i, KeySeparator, 0, KeySeparator.Length) == 0)
            {
                i += KeySeparator.Length;
                if (i < text.Length && !char.IsSurrogate(text[i])) sb.Append(culture.TextInfo.ToUpper(text[i++]));
                lineStart = false;
                continue;
            }
            if (string.CompareOrdinal(text, i, "<br>", 0, 4) == 0)
            {
                sb.Append("<br>");
                i += 4;
                lineStart = true;
                continue;
            }
            var ch = text[i++];
            sb.Append(ch);
            lineStart = ch == '\n';
        }
        return sb.ToString();
    }

    /// <summary>The names of a prompt description, without its row number.</summary>
    public static string[] ButtonNames(string? rawText)
    {
        var fields = (rawText ?? "").Split(';');
        return fields.Length <= 1 ? Array.Empty<string>() : fields[1..];
    }
}
