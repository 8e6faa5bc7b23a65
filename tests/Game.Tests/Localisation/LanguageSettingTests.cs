/*
 * Runs LanguageSetting first against the real language files, then against a temporary folder
 * whose Spanish file is damaged in known ways. A test that needs a certain language sets the
 * stored number or the system language before it adds the component and steps the engine, because
 * the start takes the language from there. Results are read back through the static lookups, Prefs
 * and the captured log. The second class redirects the static asset root, so its constructor and
 * Dispose must stay a pair.
 */
using QuietHalls.Game;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Localisation;

/// <summary>The language setting against the game's real language files.</summary>
public sealed class LanguageSettingTests : EngineTestBase
{
    /// <summary>
    /// The drop-down is assigned before the first step, so the component already holds it when that
    /// step runs; after the step the language is loaded.
    /// </summary>
    private LanguageSetting MakeSetting(Dropdown? dropdown = null)
    {
        var hub = Make("GlobalManager");
        hub.tag = "GlobalManager";
        var ls = hub.AddComponent<LanguageSetting>();
        ls.serializeDropDownWithLanguages = dropdown;
        Step();
        return ls;
    }

    /// <summary>
    /// Index 1 after the split is the file's second line, cut at its first semicolon. Row 2 must
    /// return the same text, because row 0 of a table is a filler and line index 1 therefore
    /// becomes row 2.
    /// </summary>
    private static string FirstLineOf(string file) =>
        File.ReadAllText(Path.Combine(QuietHalls.Platform.Data.Assets.Root, "Languages", file)).Split('\n')[1].Split(';')[0];

    /// <summary>
    /// Polish has no language of its own here, so it ends on number 0 and the English file, and
    /// that 0 is stored like the other choices.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Spanish, 4, "ES.txt")]
    [InlineData(SystemLanguage.Japanese, 8, "JA.txt")]
    [InlineData(SystemLanguage.Polish, 0, "Eng.txt")]
    public void First_start_takes_the_system_language(SystemLanguage system, int stored, string file)
    {
        AppInfo.systemLanguage = system;
        MakeSetting();
        Assert.Equal(stored, Prefs.GetInt(LanguageSetting.LanguageNumberKey, -1));
        Assert.Equal(FirstLineOf(file), LanguageSetting.GETRowData(2, null));
    }

    [Fact]
    public void A_stored_number_outside_the_table_loads_english_with_the_default_log_text()
    {
        Prefs.SetInt(LanguageSetting.LanguageNumberKey, 20);
        MakeSetting();
        Assert.True(LogContains("Default-Eng"));
        Assert.Equal(0, LanguageSetting.FontNumber);
        Assert.Equal(FirstLineOf("Eng.txt"), LanguageSetting.GETRowData(2, null));
        Assert.Same(LanguageSetting.GETFont(-1).font, LanguageSetting.GETFont(0).font);
    }

    [Fact]
    public void Changing_language_from_the_drop_down_stores_it_and_redraws_live_labels_only()
    {
        Prefs.SetInt(LanguageSetting.LanguageNumberKey, 0);
        var dropdown = Make("Languages").AddComponent<Dropdown>();
        // An option's index serves as the language number: value 1, chosen below, stores 1 and
        // loads Rus.txt.
        for (var i = 0; i < 15; i++) dropdown.options.Add(new DropdownOption(Languages.All[i].DisplayName));
        var ls = MakeSetting(dropdown);

        var label = Make("Label");
        var text = label.AddComponent<TextLabel>();
        var changer = label.AddComponent<StaticLanguageChanger>();
        changer.numberOfRow = 2;
        changer.numberOfFont = 1;
        var doomed = Make("Doomed");
        doomed.AddComponent<TextLabel>();
        var gone = doomed.AddComponent<StaticLanguageChanger>();
        Step();
        Assert.Equal(FirstLineOf("Eng.txt"), text.text);
        // The step after Destroy lets the removal finish, so the doomed label is gone before the
        // language changes.
        SceneObject.Destroy(doomed);
        Step();

        dropdown.SetValueWithoutNotify(1);
        ls.changeLanguage(dropdown);
        Assert.Equal(1, Prefs.GetInt(LanguageSetting.LanguageNumberKey, -1));
        Assert.Equal(FirstLineOf("Rus.txt"), text.text);
        Assert.Same(FontLibrary.GetFont(1, 1), text.font);
        // Two changers were started, but only the live label's is still listed once the other
        // object is destroyed.
        Assert.Equal(1, LanguageSetting.OnLanguageChanged!.Count);
    }

    [Fact]
    public void Template_labels_fill_rows_in_placeholder_order_and_lose_wrapping_quotes()
    {
        MakeSetting();
        var o = Make("Tasks");
        // The object stays inactive until the template and the row list are set, so the changer
        // finds both in place when it wakes.
        o.SetActive(false);
        var label = o.AddComponent<TextLabel>();
        label.text = "\"{1} / {0}\"";
        var c = o.AddComponent<StaticLanguageChanger2>();
        c.arrayNumbersOfRowsToReplace = "1;2";
        o.SetActive(true);
        Step();
        // The list "1;2" gives row 1 to {0} and row 2 to {1}. The template names {1} first, so row
        // 2 comes out first.
        Assert.Equal($"{LanguageSetting.GETRowData(2, null)} / {LanguageSetting.GETRowData(1, null)}", label.text);
        Assert.Equal(1, c.GETLastIndexNumberOfArrayNumbersOfRowsToReplace());
    }

    [Fact]
    public void Counters_count_up_and_rewrite_the_text()
    {
        MakeSetting();
        var o = Make("Counter");
        var label = o.AddComponent<TextLabel>();
        var c = o.AddComponent<StaticLanguageChangerWithDynamicReplace>();
        c.numberOfRow = 2;
        c.arrayForDynamicReplace = new[] { "3", "7" };
        Step();
        c.plusOneToSelectedPositionInArrayForDynamicReplace(0);
        Assert.Equal(new[] { "4", "7" }, c.arrayForDynamicReplace);
        // Position 5 lies past the two counters, so it is logged and the array keeps the "4" and
        // "7" it had.
        c.plusOneToSelectedPositionInArrayForDynamicReplace(5);
        Assert.True(LogContains("no counter at position 5"));
        Assert.Equal(new[] { "4", "7" }, c.arrayForDynamicReplace);
    }

    [Fact]
    public void Set_row_fills_a_single_word_first_and_a_missing_slot_falls_back_to_slot_0()
    {
        MakeSetting();
        var label = Make("L").AddComponent<TextLabel>();
        // Row 2 of every language holds the interact prompt with its {0}.
        LanguageSetting.SETRowData(label, 2, null, "E");
        Assert.DoesNotContain("{0}", label.text);
        Assert.Contains("E", label.text);
        var (font, _) = LanguageSetting.GETFont(7);
        Assert.Same(LanguageSetting.GETFont(0).font, font);
        Assert.True(LogContains("Ошибка шрифта: "));
    }
}

/// <summary>Language files that are empty, cut short or saved in another encoding are reported
/// and never shown; the English rows stand in for them.</summary>
public sealed class DamagedLanguageFileTests : EngineTestBase
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "qh-lang-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Four lines with a final newline split into five rows, the last one empty. That is the 5
    /// which the cut-short case expects in its report; the filler is not counted.
    /// </summary>
    private const string English = "Play;menu\nKeys {0};prompt\nQuit;menu\nBack;menu\n";
    private const string Spanish = "Jugar;menu\nTeclas {0};prompt\nSalir;menu\nVolver;menu\n";

    public DamagedLanguageFileTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Languages"));
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "Languages", "Eng.txt"), English);
        QuietHalls.Platform.Data.Assets.Root = _root;
    }

    /// <summary>
    /// The asset root is put back before the folder goes. An IOException while deleting is dropped,
    /// so a file still in use cannot fail a test that has passed.
    /// </summary>
    public override void Dispose()
    {
        QuietHalls.Platform.Data.Assets.Reset();
        base.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The third value is the reason expected in the log, or null for a readable file. UTF-16
    /// without its mark puts a zero byte beside each of these letters, which is valid UTF-8 but
    /// full of zero characters. The Latin-1 "ó" is one byte, F3, and UTF-8 does not allow an "n"
    /// straight after it.
    /// </summary>
    public static TheoryData<string, byte[], string?> SpanishFiles => new()
    {
        { "sound", System.Text.Encoding.UTF8.GetBytes(Spanish), null },
        { "sound, with a byte-order mark", new byte[] { 0xEF, 0xBB, 0xBF }.Concat(System.Text.Encoding.UTF8.GetBytes(Spanish)).ToArray(), null },
        { "sound, UTF-16 with its mark", System.Text.Encoding.Unicode.GetPreamble().Concat(System.Text.Encoding.Unicode.GetBytes(Spanish)).ToArray(), null },
        { "empty", Array.Empty<byte>(), "the file is empty" },
        { "blank", System.Text.Encoding.UTF8.GetBytes("\n\n \n"), "the file holds no text" },
        { "cut short", System.Text.Encoding.UTF8.GetBytes("Jugar;menu\nTeclas {0};pro"), "it has 2 rows where the English file has 5" },
        { "Latin-1", System.Text.Encoding.Latin1.GetBytes("Jugar;menu\nTeclas {0};pulsación\nSalir;menu\nVolver;menu\n"), "it is not UTF-8 text" },
        { "UTF-16 without its mark", System.Text.Encoding.Unicode.GetBytes(Spanish), "it holds zero characters" },
        { "zero bytes", new byte[200], "it holds zero characters" },
    };

    [Theory]
    [MemberData(nameof(SpanishFiles))]
    public void A_damaged_translation_is_reported_and_the_english_rows_are_shown(string what, byte[] content, string? problem)
    {
        File.WriteAllBytes(Path.Combine(_root, "Languages", "ES.txt"), content);
        Prefs.SetInt(LanguageSetting.LanguageNumberKey, 4);
        var hub = Make("GlobalManager");
        hub.tag = "GlobalManager";
        hub.AddComponent<LanguageSetting>();
        Step();
        if (problem == null)
        {
            Assert.Equal("Teclas E", LanguageSetting.GETRowData(2, new[] { "E" }));
            Assert.False(LogContains("is damaged"), what);
            return;
        }
        Assert.True(LogContains($"Language file Languages/ES is damaged ({problem}"), what + ": " + string.Join("\n", Logged.Select(l => l.Message)));
        // In the cut-short file row 2 still reads "Teclas {0}", yet the English row is expected: a
        // damaged file is dropped whole, not row by row.
        Assert.Equal("Keys E", LanguageSetting.GETRowData(2, new[] { "E" }));
        Assert.Equal("Back", LanguageSetting.GETRowData(4, null));
    }
}
