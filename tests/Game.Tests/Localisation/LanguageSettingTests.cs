using QuietHalls.Game;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Localisation;

/// <summary>The language setting against the game's real language files.</summary>
public sealed class LanguageSettingTests : EngineTestBase
{
    private LanguageSetting MakeSetting(Dropdown? dropdown = null)
    {
        var hub = Make("GlobalManager");
        hub.tag = "GlobalManager";
        var ls = hub.AddComponent<LanguageSetting>();
        ls.serializeDropDownWithLanguages = dropdown;
        Step();
        return ls;
    }

    private static string FirstLineOf(string file) =>
        File.ReadAllText(Path.Combine(QuietHalls.Platform.Data.Assets.Root, "Languages", file)).Split('\n')[1].Split(';')[0];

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
        SceneObject.Destroy(doomed);
        Step();

        dropdown.SetValueWithoutNotify(1);
        ls.changeLanguage(dropdown);
        Assert.Equal(1, Prefs.GetInt(LanguageSetting.LanguageNumberKey, -1));
        Assert.Equal(FirstLineOf("Rus.txt"), text.text);
        Assert.Same(FontLibrary.GetFont(1, 1), text.font);
        Assert.Equal(1, LanguageSetting.OnLanguageChanged!.Count);
    }

    [Fact]
    public void Template_labels_fill_rows_in_placeholder_order_and_lose_wrapping_quotes()
    {
        MakeSetting();
        var o = Make("Tasks");
        o.SetActive(false);
        var label = o.AddComponent<TextLabel>();
        label.text = "\"{1} / {0}\"";
        var c = o.AddComponent<StaticLanguageChanger2>();
        c.arrayNumbersOfRowsToReplace = "1;2";
        o.SetActive(true);
        Step();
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
