/*
 * Checks LanguageTable on short texts held in memory, and the Languages lookups that turn a number
 * or a system language into a choice of file. Read replaces the rows of a table and GetRow fetches
 * one and fills its placeholders, while the static helpers need no table. Bad input is expected to
 * give a fixed text or a fallback value instead of an exception, in several cases with a log line.
 */
using QuietHalls.Game;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Localisation;

public sealed class LanguageTableTests : EngineTestBase
{
    private static LanguageTable TwoLineTable()
    {
        var t = new LanguageTable();
        t.Read("Hello;a comment for translators\nPress {0} to open {0};\n");
        return t;
    }

    [Fact]
    public void Rows_count_from_the_filler_and_keep_only_the_first_field()
    {
        var t = TwoLineTable();
        // Four rows come from two lines: the filler, the two texts, and the empty string that the
        // final newline leaves behind.
        Assert.Equal(4, t.Count);
        Assert.Equal(LanguageTable.FillerRow, t.GetRow(0, null));
        Assert.Equal("Hello", t.GetRow(1, null));
        Assert.Equal("Press {0} to open {0}", t.GetRow(2, null));
        Assert.Equal("", t.GetRow(3, null));
    }

    [Theory]
    [InlineData(2, new[] { "E" }, "Press E to open E")]
    [InlineData(2, new string[0], "Press {0} to open {0}")]
    [InlineData(99, null, LanguageTable.WrongRowText)]
    [InlineData(-1, null, LanguageTable.WrongRowText)]
    public void Row_lookup_fills_placeholders_or_reports_a_wrong_row(int row, string[]? words, string expected)
        => Assert.Equal(expected, TwoLineTable().GetRow(row, words));

    [Fact]
    public void Words_replace_in_order_and_a_word_can_bring_a_later_placeholder()
    {
        Assert.Equal("B A B", LanguageTable.ReplaceDataInRow("{1} {0} {1}", new[] { "A", "B" }));
        // Words go in one after another over the whole text: "{0} {1}" becomes "{1} {1}" after the
        // first word, and the second word then fills both places.
        Assert.Equal("x x", LanguageTable.ReplaceDataInRow("{0} {1}", new[] { "{1}", "x" }));
        Assert.Equal(LanguageTable.ErrorAtReplaceText, LanguageTable.ReplaceDataInRow(null, new[] { "A" }));
        Assert.True(LogContains("Ошибка: "));
    }

    [Fact]
    public void Carriage_return_stays_in_a_crlf_file_until_cleaned()
    {
        var t = new LanguageTable();
        t.Read("Plain line\r\nWith field;note\r\n");
        // Lines are split at the newline alone, so the carriage return stays on a line without a
        // semicolon. In the next row it falls into the dropped second field.
        Assert.Equal("Plain line\r", t.GetRow(1, null));
        Assert.Equal("With field", t.GetRow(2, null));
        Assert.Equal("Plain line", LanguageTable.ClearStringOfInvisibleCharacters(t.GetRow(1, null)));
        Assert.Equal("ab", LanguageTable.ClearStringOfInvisibleCharacters("a\t\nb"));
    }

    [Fact]
    public void Missing_file_leaves_only_the_filler_and_logs()
    {
        var t = TwoLineTable();
        // The table is filled beforehand, so a count of 1 shows that a missing file also clears
        // the old rows.
        t.Read(null);
        Assert.Equal(1, t.Count);
        Assert.True(LogContains(LanguageTable.MissingFileLog));
    }

    [Fact]
    public void Prompt_description_gives_row_and_stored_words()
    {
        var stored = new Dictionary<string, string> { ["Button_Interact"] = "E" };
        string Lookup(string k) => stored.GetValueOrDefault(k, "");
        void Check(string raw, int row, string[] words)
        {
            var (r, w) = LanguageTable.ParsePromptDescription(raw, Lookup);
            Assert.Equal(row, r);
            Assert.Equal(words, w);
        }
        Check("41;Button_Interact", 41, new[] { "E" });
        // A button with nothing stored still takes its place as an empty word, so later words
        // would keep their positions.
        Check("41;Button_Jump", 41, new[] { "" });
        Check("7", 7, Array.Empty<string>());
        Assert.Equal(new[] { "Button_Interact" }, LanguageTable.ButtonNames("41;Button_Interact"));
        var (row, _) = LanguageTable.ParsePromptDescription("open;Button_Interact", Lookup);
        Assert.Equal(-1, row);
        Assert.True(LogContains("does not start with a row number"));
    }

    /// <summary>
    /// Number 14 still has its own file, while 20 and -3 lie outside the table and share the
    /// English fallback.
    /// </summary>
    [Theory]
    [InlineData(4, "Languages/ES", "ES")]
    [InlineData(14, "Languages/HU", "HU")]
    [InlineData(20, "Languages/Eng", "Default-Eng")]
    [InlineData(-3, "Languages/Eng", "Default-Eng")]
    public void Language_numbers_map_to_files_and_log_texts(int number, string path, string logText)
    {
        var e = Languages.ForNumber(number);
        Assert.Equal(path, e.ResourcePath);
        Assert.Equal(logText, e.LogText);
    }

    /// <summary>
    /// Null means that no language matches; choosing a default is left to the caller.
    /// </summary>
    [Theory]
    [InlineData("Spanish", 4)]
    [InlineData("Belarusian", 1)]
    [InlineData("ChineseTraditional", 13)]
    [InlineData("Polish", null)]
    public void System_language_chooses_the_first_language(string system, int? expected)
        => Assert.Equal(expected, Languages.ForSystemLanguage(system));
}
