using System.Text;
using System.Text.RegularExpressions;
using QuietHalls.Game;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Localisation;

/// <summary>
/// The shipped language files under assets/Languages. Every translation must line up with the
/// English file row for row: prompts are addressed by row number and filled with key names, so a
/// shifted row, a lost "{0}" or a dropped "&lt;br&gt;" shows the wrong text or the wrong key on screen
/// in that language only, where nobody testing in English would notice.
/// </summary>
public sealed class LanguageFileTests : EngineTestBase
{
    private static readonly Regex Placeholder = new(@"\{\d+\}", RegexOptions.CultureInvariant);
    private static readonly Regex Markup = new(@"<[^<>]*>", RegexOptions.CultureInvariant);
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The highest row number that the game's code asks for (the ad loading word).</summary>
    private const int HighestRowUsedByCode = 233;

    public static TheoryData<string> AllLanguages()
    {
        var data = new TheoryData<string>();
        foreach (var l in Languages.All) data.Add(l.ResourcePath);
        return data;
    }

    public static TheoryData<string> Translations()
    {
        var data = new TheoryData<string>();
        foreach (var l in Languages.All)
            if (l.ResourcePath != Languages.Fallback.ResourcePath) data.Add(l.ResourcePath);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void File_is_utf8_without_byte_order_mark_with_line_feeds_only(string resourcePath)
    {
        var bytes = File.ReadAllBytes(PathOf(resourcePath));
        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF,
            $"{resourcePath} starts with a byte-order mark, which would become part of row 1");
        var text = StrictUtf8.GetString(bytes); // throws on invalid UTF-8
        Assert.DoesNotContain('\r', text);
        Assert.DoesNotContain('\t', text);
    }

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void Loaded_table_reaches_every_row_the_game_asks_for(string resourcePath)
    {
        var table = new LanguageTable();
        table.Read(File.ReadAllText(PathOf(resourcePath), StrictUtf8));

        Assert.True(table.Count > HighestRowUsedByCode, $"{resourcePath} ends at row {table.Count - 1}");
        for (var row = 1; row <= HighestRowUsedByCode; row++)
        {
            var text = table.GetRow(row, null);
            Assert.False(string.IsNullOrWhiteSpace(text), $"{resourcePath} row {row} is empty");
            Assert.NotEqual(LanguageTable.WrongRowText, text);
        }
    }

    [Theory]
    [MemberData(nameof(Translations))]
    public void Translation_lines_up_with_English_row_for_row(string resourcePath)
    {
        var english = Rows(Languages.Fallback.ResourcePath);
        var translated = Rows(resourcePath);
        Assert.Equal(english.Length, translated.Length);

        var faults = new List<string>();
        for (var i = 0; i < english.Length; i++)
        {
            var row = i + 1;
            var en = english[i];
            var tr = translated[i];
            // The second field names the row; a different name means rows have slid out of place.
            if (Field(en, 1) != Field(tr, 1))
                faults.Add($"row {row}: named '{Field(tr, 1)}', English names it '{Field(en, 1)}'");
            var enText = Field(en, 0);
            var trText = Field(tr, 0);
            if (enText.Length > 0 && trText.Trim().Length == 0)
                faults.Add($"row {row}: empty text");
            if (!SameMultiset(Placeholder, enText, trText))
                faults.Add($"row {row}: placeholders {List(Placeholder, trText)}, English has {List(Placeholder, enText)}");
            if (List(Markup, enText) != List(Markup, trText))
                faults.Add($"row {row}: markup {List(Markup, trText)}, English has {List(Markup, enText)}");
        }
        Assert.True(faults.Count == 0, $"{resourcePath}:\n" + string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Translations))]
    public void Translation_is_not_a_copy_of_English(string resourcePath)
    {
        var english = Rows(Languages.Fallback.ResourcePath);
        var translated = Rows(resourcePath);
        var filled = 0;
        var same = new List<int>();
        for (var i = 0; i < Math.Min(english.Length, translated.Length); i++)
        {
            var enText = Field(english[i], 0);
            if (enText.Length == 0) continue;
            filled++;
            if (enText == Field(translated[i], 0)) same.Add(i + 1);
        }
        // Short words such as "OK" may well be the same; whole stretches of English may not.
        Assert.True(same.Count * 20 < filled, $"{resourcePath} repeats English on rows {string.Join(", ", same)}");
    }

    /// <summary>Rows that code fills with words or appends to a key name, with the placeholders
    /// that code supplies. A row used as a word for another row must have none, or the next word
    /// would be written into it.</summary>
    [Theory]
    [InlineData(2, "{0}")]     // rebinding refused: the key's name
    [InlineData(34, "")]       // key lines: key name + row
    [InlineData(38, "")]
    [InlineData(41, "")]       // also follows the use-in-hand key of the phone
    [InlineData(47, "")]
    [InlineData(48, "")]
    [InlineData(51, "{0}")]    // door: interact key
    [InlineData(57, "{0}")]    // inventory hint: drop key
    [InlineData(60, "{0}{1}")] // hiding: interact key, then row 61
    [InlineData(61, "")]
    [InlineData(62, "{0}")]
    [InlineData(63, "{0}")]
    [InlineData(65, "{0}")]
    [InlineData(140, "{0}")]
    [InlineData(141, "{0}")]
    [InlineData(158, "{0}")]   // exam: filled with row 159
    [InlineData(159, "")]
    [InlineData(160, "{0}")]
    [InlineData(172, "{0}{1}")] // door with help: interact key, help key
    [InlineData(233, "")]       // dots are appended to it
    public void Rows_filled_by_code_carry_exactly_the_placeholders_code_supplies(int row, string placeholders)
    {
        foreach (var l in Languages.All)
        {
            var text = Field(Rows(l.ResourcePath)[row - 1], 0);
            Assert.True(Sorted(Placeholder, text) == placeholders,
                $"{l.ResourcePath} row {row} \"{text}\" has {List(Placeholder, text)}, code fills {placeholders}");
        }
    }

    /// <summary>Key lines are written straight after the key's name ("E" + row), so each must
    /// open with a space in every language.</summary>
    [Theory]
    [InlineData(34)] [InlineData(35)] [InlineData(36)] [InlineData(37)] [InlineData(38)]
    [InlineData(39)] [InlineData(40)] [InlineData(41)] [InlineData(42)] [InlineData(43)]
    [InlineData(45)] [InlineData(46)] [InlineData(47)] [InlineData(48)] [InlineData(49)]
    [InlineData(157)]
    public void Key_lines_start_with_a_space_after_the_key_name(int row)
    {
        foreach (var l in Languages.All)
        {
            var text = Field(Rows(l.ResourcePath)[row - 1], 0);
            Assert.True(text.Length > 1 && text[0] == ' ' && !char.IsWhiteSpace(text[1]),
                $"{l.ResourcePath} row {row} \"{text}\" would run into the key name");
        }
    }

    private static string[] Rows(string resourcePath)
    {
        var text = File.ReadAllText(PathOf(resourcePath), StrictUtf8);
        return text.Split('\n');
    }

    private static string Field(string line, int index)
    {
        var fields = line.Split(';');
        return index < fields.Length ? fields[index] : "";
    }

    private static string List(Regex regex, string text) =>
        string.Concat(regex.Matches(text).Select(m => m.Value));

    private static string Sorted(Regex regex, string text) =>
        string.Concat(regex.Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal));

    private static bool SameMultiset(Regex regex, string a, string b) =>
        regex.Matches(a).Select(m => m.Value).Order(StringComparer.Ordinal)
            .SequenceEqual(regex.Matches(b).Select(m => m.Value).Order(StringComparer.Ordinal));

    private static string PathOf(string resourcePath) =>
        Path.Combine(AssetsFolder.Value, resourcePath.Replace('/', Path.DirectorySeparatorChar) + ".txt");

    private static readonly Lazy<string> AssetsFolder = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "Languages"))) return candidate;
        }
        throw new DirectoryNotFoundException("No assets/Languages folder above " + AppContext.BaseDirectory);
    });
}
