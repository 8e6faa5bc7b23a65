using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// Key names as the player reads them in the current language: "Left Shift", "Левый Shift",
/// "Linke Maustaste" rather than the stored names ("LeftShift", "Mouse0"). Keys whose name is the
/// same everywhere (letters, digits, Tab, Esc, F1...) keep the engine's display name.
/// </summary>
public static class KeyNames
{
    /// <summary>The language row of the first named key; the others follow in <see cref="Named"/>'s order.</summary>
    public const int FirstRow = 590;

    private static readonly Key[] Named =
    {
        Key.LeftShift, Key.RightShift, Key.LeftControl, Key.RightControl, Key.LeftAlt, Key.RightAlt,
        Key.Space, Key.Return, Key.Backspace, Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow,
        Key.Mouse0, Key.Mouse1, Key.Mouse2,
    };

    public static string Of(Key key)
    {
        var i = Array.IndexOf(Named, key);
        return i >= 0 ? LanguageSetting.GETRowData(FirstRow + i, null) : Keys.DisplayName(key);
    }

    /// <summary>A stored key binding's word for a prompt; a stored text that is no key stays as it is.</summary>
    public static string OfStored(string stored) => Keys.TryParse(stored, out var key) ? Of(key) : stored;

    /// <summary>What the current language's table looks like now: changes when the language does.</summary>
    internal static object? LanguageStamp
    {
        get
        {
            var rows = LanguageSetting.RowData.Rows;
            return rows.Count > FirstRow ? rows[FirstRow] : rows;
        }
    }
}
