using System.Globalization;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// The language of the game. It loads the table of the chosen language from its file, picks the
/// language from the stored preferences or, at the very first start, from the system language,
/// fills placeholders, and hands out the fonts of the language. The table, the fonts and the
/// language-changed event are class-wide: they outlive scenes. Listeners of the event are kept
/// with the component that subscribed, and a listener whose component is gone (its scene was
/// unloaded) is dropped instead of called.
/// </summary>
public sealed class LanguageSetting : Component
{
    public const string LanguageNumberKey = "Language_number";

    public Dropdown? serializeDropDownWithLanguages;
    public CustomFontsForLanguage[] fontsForLanguages = Array.Empty<CustomFontsForLanguage>();
    public string? csvData;

    private static LanguageTable _rowData = new();
    private static ClassWideEvent? _onLanguageChanged = new();
    private static int _fontNumber;
    private static CustomFontsForLanguage[] fontsForLanguagesStatic = Array.Empty<CustomFontsForLanguage>();

    static LanguageSetting() => GameStatics.OnReset(() =>
    {
        _rowData = new LanguageTable();
        _onLanguageChanged = new ClassWideEvent();
        _fontNumber = 0;
        fontsForLanguagesStatic = Array.Empty<CustomFontsForLanguage>();
    });

    /// <summary>Raised after every load caused by a language choice.</summary>
    public static ClassWideEvent? OnLanguageChanged => _onLanguageChanged;
    public static LanguageTable RowData => _rowData;
    public static int FontNumber => _fontNumber;

    // ---- lifecycle -------------------------------------------------------------------------

    protected override void OnCreate()
    {
        fontsForLanguagesStatic = fontsForLanguages ?? Array.Empty<CustomFontsForLanguage>();
        LoadTable("Languages/Eng");
    }

    protected override void OnStart()
    {
        try { setDeviceLanguageInGame(); }
        catch (Exception) { Log.Error("Ошибка при назначении языка"); }
        LoadLanguageFromPrefs(serializeDropDownWithLanguages);
    }

    // ---- choosing and loading --------------------------------------------------------------

    /// <summary>At the very first start, stores the language that matches the system language.</summary>
    public void setDeviceLanguageInGame()
    {
        if (Prefs.HasKey(LanguageNumberKey)) return;
        var number = Languages.ForSystemLanguage(AppInfo.systemLanguage.ToString());
        if (number is int n) Prefs.SetInt(LanguageNumberKey, n);
    }

    public void LoadLanguageFromPrefs(Dropdown? dropDownWithLanguages)
    {
        changeLanguage(null);
        if (dropDownWithLanguages != null) dropDownWithLanguages.value = Prefs.GetInt(LanguageNumberKey, 0);
        Log.Info("Загружаем язык по умолчанию");
    }

    /// <summary>Loads the language of the drop-down (and stores it), or the stored one.</summary>
    public void changeLanguage(Dropdown? dropDownWithLanguages)
    {
        int number;
        if (dropDownWithLanguages != null)
        {
            number = dropDownWithLanguages.value;
            Prefs.SetInt(LanguageNumberKey, number);
        }
        else if (!Prefs.HasKey(LanguageNumberKey))
        {
            Prefs.SetInt(LanguageNumberKey, 0);
            Log.Info("Eng");
            _fontNumber = 0;
            LoadTable("Languages/Eng");
            LanguageChange();
            return;
        }
        else number = Prefs.GetInt(LanguageNumberKey, 0);

        var entry = Languages.ForNumber(number);
        Log.Info(entry.LogText);
        _fontNumber = entry.Number;
        LoadTable(entry.ResourcePath);
        LanguageChange();
    }

    /// <summary>Loads a language's table. A damaged file (empty, cut short, in another encoding)
    /// is reported and never used: the English rows stand in for it.</summary>
    private void LoadTable(string resourcePath)
    {
        var asset = Resources.Load<TextAsset>(resourcePath);
        if (asset != null)
        {
            var english = resourcePath == Languages.Fallback.ResourcePath ? null : Resources.Load<TextAsset>(Languages.Fallback.ResourcePath);
            var expected = english != null && LanguageTable.Damage(english.bytes, english.text, 0) == null ? LanguageTable.RowCount(english.text) : 0;
            if (LanguageTable.Damage(asset.bytes, asset.text, expected) is { } problem)
            {
                if (english != null && expected > 0)
                {
                    Log.Error($"Language file {resourcePath} is damaged ({problem}); the English rows are used");
                    asset = english;
                }
                else
                {
                    Log.Error($"Language file {resourcePath} is damaged ({problem}); no rows are shown");
                    csvData = null;
                    _rowData.Clear();
                    return;
                }
            }
        }
        csvData = asset?.text;
        _rowData.Read(csvData);
    }

    /// <summary>Tells every text on screen to redraw itself.</summary>
    public static void LanguageChange() => _onLanguageChanged?.Raise();

    // ---- rows ------------------------------------------------------------------------------

    public static string GETRowData(int numberOfRow, string[]? wordsToReplace) => _rowData.GetRow(numberOfRow, wordsToReplace);

    public static string ReplaceDataInRow(string? rowWithText, string[]? wordsToReplace) => LanguageTable.ReplaceDataInRow(rowWithText, wordsToReplace);

    public static string ClearStringOfInvisibleCharacters(string? textToClean) => LanguageTable.ClearStringOfInvisibleCharacters(textToClean);

    /// <summary>Row number and replacement words of a prompt description "ROW;Name;Name". The
    /// phone's buttons carry no key names, so there the words are empty (see <see cref="ForBuild"/>).</summary>
    public static (int, string[]) GETTextAndPrefsFromSerializeField(string rawText)
        => LanguageTable.ParsePromptDescription(rawText, key => GlobalManager.isMobileVersionStatic ? "" : KeyNames.OfStored(Prefs.GetString(key, "")));

    // The last few prompts and their phone wording: the use prompt is written every frame.
    private static readonly (string text, int language, string shown)[] PhoneWordings = new (string, int, string)[8];
    private static int _nextPhoneWording;

    /// <summary>A prompt as the running build shows it. The desktop names the keys ("E — unlock");
    /// on the phone, where the buttons show pictures and the prompts get no key names, a line
    /// begins with the action itself ("Unlock").</summary>
    public static string ForBuild(string text)
    {
        if (!GlobalManager.isMobileVersionStatic || string.IsNullOrEmpty(text)) return text;
        var language = _fontNumber;
        foreach (var w in PhoneWordings)
            if (w.language == language && string.Equals(w.text, text, StringComparison.Ordinal)) return w.shown;
        var code = (uint)language < (uint)FontLibrary.LanguageCodes.Count ? FontLibrary.LanguageCodes[language] : "Eng";
        var culture = code switch { "Eng" => "en", "Rus" => "ru", _ => code };
        CultureInfo info;
        try { info = CultureInfo.GetCultureInfo(culture); }
        catch (CultureNotFoundException) { info = CultureInfo.InvariantCulture; }
        var shown = LanguageTable.WithoutKeys(text, info);
        PhoneWordings[_nextPhoneWording] = (text, language, shown);
        _nextPhoneWording = (_nextPhoneWording + 1) % PhoneWordings.Length;
        return shown;
    }

    public static string[] GETButtonNamesFromSerializeField(string rawText) => LanguageTable.ButtonNames(rawText);

    /// <summary>Writes the row into the label; a single word, if given, fills every "{0}" first.</summary>
    public static void SETRowData(TextLabel? textLabelToUpdate, int numberOfRow, string[]? wordsToReplace, string? oneStringToReplace = null)
    {
        if (textLabelToUpdate == null) return;
        textLabelToUpdate.text = RowText(numberOfRow, wordsToReplace, oneStringToReplace);
    }

    public static void SETRowData(WorldText? textLabelToUpdate, int numberOfRow, string[]? wordsToReplace, string? oneStringToReplace = null)
    {
        if (textLabelToUpdate == null) return;
        textLabelToUpdate.text = RowText(numberOfRow, wordsToReplace, oneStringToReplace);
    }

    private static string RowText(int numberOfRow, string[]? words, string? oneString)
    {
        var text = _rowData.GetRow(numberOfRow, null);
        if (oneString != null) text = LanguageTable.Fill(text, new[] { oneString });
        return LanguageTable.Fill(text, words);
    }

    /// <summary>Writes the row, then gives the label the font of the slot (only when it differs).</summary>
    public static void SETRowDataAndFont(TextLabel? textLabelToUpdate, int numberOfRow, string[]? wordsToReplace, int numberOfFont)
    {
        if (textLabelToUpdate == null) return;
        try
        {
            textLabelToUpdate.text = _rowData.GetRow(numberOfRow, wordsToReplace);
            var (font, _) = GETFont(numberOfFont);
            if (textLabelToUpdate.font != font) textLabelToUpdate.font = font;
        }
        catch (Exception e) { Log.Error(e.Message); }
    }

    public static void SETRowDataAndFont(WorldText? textLabelToUpdate, int numberOfRow, string[]? wordsToReplace, int numberOfFont)
    {
        if (textLabelToUpdate == null) return;
        try
        {
            textLabelToUpdate.text = _rowData.GetRow(numberOfRow, wordsToReplace);
            ApplyFont(textLabelToUpdate, numberOfFont);
        }
        catch (Exception e) { Log.Error(e.Message); }
    }

    // ---- fonts -----------------------------------------------------------------------------

    /// <summary>The font of a slot of the current language; -1 is slot 0. Scenes may set their own
    /// fonts per language; where they do not, the game's font library serves the language.</summary>
    public static (Font font, Material? material) GETFont(int numberOfFont)
    {
        if (numberOfFont == -1) numberOfFont = 0;
        var set = (uint)_fontNumber < (uint)fontsForLanguagesStatic.Length ? fontsForLanguagesStatic[_fontNumber] : null;
        if (set != null && set.fonts.Count > 0)
        {
            if ((uint)numberOfFont < (uint)set.fonts.Count && set.fonts[numberOfFont].font != null)
                return (set.fonts[numberOfFont].font!, set.fonts[numberOfFont].material);
            Log.Error("Ошибка шрифта: " + $"slot {numberOfFont} is not in the font list of language {_fontNumber}");
            return (set.fonts[0].font ?? FontLibrary.GetFont(_fontNumber, 0), set.fonts[0].material);
        }
        if ((uint)numberOfFont >= FontLibrary.SlotCount)
        {
            Log.Error("Ошибка шрифта: " + $"slot {numberOfFont} is not in the font list of language {_fontNumber}");
            numberOfFont = 0;
        }
        return (FontLibrary.GetFont(_fontNumber, numberOfFont), null);
    }

    public static void ApplyFont(TextLabel? label, int numberOfFont)
    {
        if (label == null) return;
        var (font, _) = GETFont(numberOfFont);
        if (label.font != font) label.font = font;
    }

    public static void ApplyFont(WorldText? label, int numberOfFont)
    {
        if (label == null) return;
        var (font, _) = GETFont(numberOfFont);
        if (label.fontPath != font.path) label.fontPath = font.path;
    }
}
