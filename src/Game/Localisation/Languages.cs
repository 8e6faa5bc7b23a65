namespace QuietHalls.Game;

/// <summary>The game's 15 languages: number (also the language drop-down's item index), the
/// resource path of its file and the text logged when it loads.</summary>
public static class Languages
{
    public readonly record struct Entry(int Number, string ResourcePath, string LogText, string DisplayName);

    public static readonly Entry[] All =
    {
        new(0, "Languages/Eng", "Eng", "English"),
        new(1, "Languages/Rus", "Rus", "Русский"),
        new(2, "Languages/DE", "DE", "Deutsch"),
        new(3, "Languages/ES-419", "ES-419", "Español (Latinoamérica)"),
        new(4, "Languages/ES", "ES", "Español (España)"),
        new(5, "Languages/FR", "FR", "Français"),
        new(6, "Languages/ID", "ID", "Bahasa Indonesia"),
        new(7, "Languages/IT", "IT", "Italiano"),
        new(8, "Languages/JA", "JA", "日本語"),
        new(9, "Languages/KO", "KO", "한국어"),
        new(10, "Languages/PT", "PT", "Português"),
        new(11, "Languages/TH", "TH", "ไทย"),
        new(12, "Languages/TR", "TR", "Türkçe"),
        new(13, "Languages/ZH-CN", "ZH-CN", "简体中文"),
        new(14, "Languages/HU", "HU", "Magyar"),
    };

    public static readonly Entry Fallback = new(0, "Languages/Eng", "Default-Eng", "English");

    /// <summary>The entry of a stored language number; any number outside 0..14 falls back to English.</summary>
    public static Entry ForNumber(int number) => (uint)number < (uint)All.Length ? All[number] : Fallback;

    /// <summary>The language chosen at the very first start for a system language, or null when
    /// the game does not speak it (English is then used without being stored).</summary>
    public static int? ForSystemLanguage(string systemLanguage) => systemLanguage switch
    {
        "English" or "Unknown" => 0,
        "Russian" or "Belarusian" => 1,
        "German" => 2,
        "Spanish" => 4,
        "French" => 5,
        "Indonesian" => 6,
        "Italian" => 7,
        "Japanese" => 8,
        "Korean" => 9,
        "Portuguese" => 10,
        "Thai" => 11,
        "Turkish" => 12,
        "Chinese" or "ChineseSimplified" or "ChineseTraditional" => 13,
        "Hungarian" => 14,
        _ => null,
    };
}
