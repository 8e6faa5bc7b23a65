namespace QuietHalls.Platform;

/// <summary>The device's language as the game sees it. The language table maps some of these to
/// its own languages; the rest (and <see cref="Unknown"/>) fall back to English there.</summary>
public enum SystemLanguage
{
    Unknown,
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan,
    Chinese, ChineseSimplified, ChineseTraditional,
    Czech, Danish, Dutch, English, Estonian, Faroese, Finnish, French, German, Greek, Hebrew,
    Hindi, Hungarian, Icelandic, Indonesian, Italian, Japanese, Korean, Latvian, Lithuanian,
    Norwegian, Polish, Portuguese, Romanian, Russian, SerboCroatian, Slovak, Slovenian, Spanish,
    Swedish, Thai, Turkish, Ukrainian, Vietnamese,
}
