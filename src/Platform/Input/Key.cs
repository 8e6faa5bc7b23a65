namespace QuietHalls.Platform;

/// <summary>
/// Every key and mouse button a binding can name. The order is fixed and ascending by value:
/// the rebinding menu walks <see cref="Keys.All"/> in this order and takes the first held key,
/// so when two keys go down together the one with the lower value wins. Bindings are stored by
/// name (<c>Key.E.ToString()</c> is "E"), so never rename a member; new keys go at the end of
/// their block. Printable keys use their ASCII code; other keys start at 256; mouse buttons at 400.
/// </summary>
public enum Key
{
    None = 0,
    Backspace = 8,
    Tab = 9,
    Return = 13,
    Escape = 27,
    Space = 32,
    Quote = 39,
    Comma = 44,
    Minus = 45,
    Period = 46,
    Slash = 47,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Semicolon = 59,
    Equals = 61,
    LeftBracket = 91,
    Backslash = 92,
    RightBracket = 93,
    BackQuote = 96,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete = 127,
    Keypad0 = 256, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod = 266,
    KeypadDivide = 267,
    KeypadMultiply = 268,
    KeypadMinus = 269,
    KeypadPlus = 270,
    KeypadEnter = 271,
    UpArrow = 273,
    DownArrow = 274,
    RightArrow = 275,
    LeftArrow = 276,
    Insert = 277,
    Home = 278,
    End = 279,
    PageUp = 280,
    PageDown = 281,
    F1 = 282, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    CapsLock = 301,
    RightShift = 303,
    LeftShift = 304,
    RightControl = 305,
    LeftControl = 306,
    RightAlt = 307,
    LeftAlt = 308,
    Mouse0 = 400, Mouse1, Mouse2, Mouse3, Mouse4,
}

/// <summary>Key names, display strings and the fixed rebinding order.</summary>
public static class Keys
{
    /// <summary>Every key except <see cref="Key.None"/>, ascending by value.</summary>
    public static IReadOnlyList<Key> All { get; } = Enum.GetValues<Key>().Where(k => k != Key.None).OrderBy(k => (int)k).Distinct().ToArray();

    public const int Capacity = 512;

    public static bool IsMouseButton(Key k) => k >= Key.Mouse0 && k <= Key.Mouse4;

    /// <summary>Parses a stored key name ("E", "LeftShift", "Mouse0"); case is ignored.</summary>
    public static bool TryParse(string? name, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrWhiteSpace(name)) return false;
        var n = name.Trim();
        if (n.Length == 1 && char.IsDigit(n[0])) n = "Alpha" + n;
        return Enum.TryParse(n, ignoreCase: true, out key) && Enum.IsDefined(key) && !int.TryParse(n, out _);
    }

    /// <summary>What a prompt shows for the key: "E", "Space", "Left Shift", "Left Button".</summary>
    public static string DisplayName(Key k) => k switch
    {
        >= Key.A and <= Key.Z => k.ToString(),
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (k - Key.Alpha0))).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (k - Key.Keypad0),
        Key.Mouse0 => "Left Button",
        Key.Mouse1 => "Right Button",
        Key.Mouse2 => "Middle Button",
        Key.Mouse3 => "Back Button",
        Key.Mouse4 => "Forward Button",
        Key.Return => "Enter",
        Key.Escape => "Esc",
        Key.UpArrow => "Up Arrow",
        Key.DownArrow => "Down Arrow",
        Key.LeftArrow => "Left Arrow",
        Key.RightArrow => "Right Arrow",
        Key.Quote => "'",
        Key.Comma => ",",
        Key.Minus => "-",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Equals => "=",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.BackQuote => "`",
        _ => SplitWords(k.ToString()),
    };

    private static string SplitWords(string s)
    {
        var sb = new System.Text.StringBuilder(s.Length + 4);
        for (var i = 0; i < s.Length; i++)
        {
            if (i > 0 && char.IsUpper(s[i]) && !char.IsUpper(s[i - 1])) sb.Append(' ');
            sb.Append(s[i]);
        }
        return sb.ToString();
    }
}
