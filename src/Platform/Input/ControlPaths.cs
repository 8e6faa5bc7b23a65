/*
 * Turns control path text into a ControlAddress, and a Key back into path text. TryParse cuts the
 * text at '>' into device and control, takes off a trailing "/x" or "/y", and looks the rest up in
 * that device's table, or in Keys for the keyboard. The tables match names in any case and hand
 * back one fixed spelling, so "<mouse>/delta" and "<Mouse>/Delta" give the same Control string.
 * KeyPath goes the other way, for rebinding an action to a key.
 */
namespace QuietHalls.Platform;

/// <summary>A parsed control path: the control's own path and which part of it is read.</summary>
public readonly record struct ControlAddress(string Control, InputControlKind Kind, bool IsDelta, int Component, string Display, Key Key);

/// <summary>
/// Control paths name one control of one device: "&lt;Keyboard&gt;/E", "&lt;Mouse&gt;/LeftButton",
/// "&lt;Mouse&gt;/Delta", "&lt;Mouse&gt;/Scroll/y", "&lt;Gamepad&gt;/LeftStick", "&lt;Touch&gt;/Position",
/// "&lt;OnScreen&gt;/Button_Interact". Device and control names ignore case; a trailing "/x" or "/y"
/// reads one part of a 2D control. Keyboard controls are named after <see cref="Key"/>.
/// </summary>
public static class ControlPaths
{
    /// <summary>
    /// The name repeats the dictionary key because TryGetValue does not return the stored spelling.
    /// KeyPath searches the last column, so a mouse button Key without a row here would make it
    /// throw.
    /// </summary>
    private static readonly Dictionary<string, (string name, InputControlKind kind, bool delta, string display, Key key)> Mouse = new(StringComparer.OrdinalIgnoreCase)
    {
        ["LeftButton"] = ("LeftButton", InputControlKind.Button, false, "Left Button", Key.Mouse0),
        ["RightButton"] = ("RightButton", InputControlKind.Button, false, "Right Button", Key.Mouse1),
        ["MiddleButton"] = ("MiddleButton", InputControlKind.Button, false, "Middle Button", Key.Mouse2),
        ["BackButton"] = ("BackButton", InputControlKind.Button, false, "Back Button", Key.Mouse3),
        ["ForwardButton"] = ("ForwardButton", InputControlKind.Button, false, "Forward Button", Key.Mouse4),
        ["Delta"] = ("Delta", InputControlKind.Vector2, true, "Mouse Delta", Key.None),
        ["Scroll"] = ("Scroll", InputControlKind.Vector2, true, "Scroll Wheel", Key.None),
        ["Position"] = ("Position", InputControlKind.Vector2, false, "Mouse Position", Key.None),
    };

    private static readonly Dictionary<string, (string name, InputControlKind kind, bool delta, string display)> Touch = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Press"] = ("Press", InputControlKind.Button, false, "Touch"),
        ["Position"] = ("Position", InputControlKind.Vector2, false, "Touch Position"),
        ["Delta"] = ("Delta", InputControlKind.Vector2, true, "Touch Delta"),
    };

    /// <summary>
    /// There is no delta column, as TryParse passes false for the gamepad. Triggers are Axis, so
    /// "LeftTrigger/x" is refused while "LeftStick/x" is accepted.
    /// </summary>
    private static readonly Dictionary<string, (string name, InputControlKind kind, string display)> Gamepad = new(StringComparer.OrdinalIgnoreCase)
    {
        ["LeftStick"] = ("LeftStick", InputControlKind.Vector2, "Left Stick"),
        ["RightStick"] = ("RightStick", InputControlKind.Vector2, "Right Stick"),
        ["Dpad"] = ("Dpad", InputControlKind.Vector2, "D-Pad"),
        ["ButtonSouth"] = ("ButtonSouth", InputControlKind.Button, "A"),
        ["ButtonEast"] = ("ButtonEast", InputControlKind.Button, "B"),
        ["ButtonWest"] = ("ButtonWest", InputControlKind.Button, "X"),
        ["ButtonNorth"] = ("ButtonNorth", InputControlKind.Button, "Y"),
        ["LeftShoulder"] = ("LeftShoulder", InputControlKind.Button, "LB"),
        ["RightShoulder"] = ("RightShoulder", InputControlKind.Button, "RB"),
        ["LeftTrigger"] = ("LeftTrigger", InputControlKind.Axis, "LT"),
        ["RightTrigger"] = ("RightTrigger", InputControlKind.Axis, "RT"),
        ["LeftStickPress"] = ("LeftStickPress", InputControlKind.Button, "LS"),
        ["RightStickPress"] = ("RightStickPress", InputControlKind.Button, "RS"),
        ["Start"] = ("Start", InputControlKind.Button, "Start"),
        ["Select"] = ("Select", InputControlKind.Button, "Select"),
    };

    /// <summary>
    /// Key.Mouse1 gives "&lt;Mouse&gt;/RightButton" and Key.E gives "&lt;Keyboard&gt;/E". Key.None
    /// gets no special treatment, so the caller has to rule it out first.
    /// </summary>
    public static string KeyPath(Key k) => Keys.IsMouseButton(k)
        ? "<Mouse>/" + Mouse.Values.First(m => m.key == k).name
        : "<Keyboard>/" + k;

    /// <summary>
    /// Callers must go by the return value: when the last check fails, address is already filled
    /// in. The error names no file or action, so callers add their own context.
    /// </summary>
    public static bool TryParse(string? path, out ControlAddress address, out string error)
    {
        address = default;
        error = "";
        if (string.IsNullOrWhiteSpace(path)) { error = "the control path is empty"; return false; }
        var p = path.Trim();
        var close = p.IndexOf('>');
        // A missing '>' (-1) and an empty device name ("<>/E" has it at 1) both fall under close <
        // 2. The length test must stand before p[close + 1]: "<Mouse>" has '>' at 6 and length 7,
        // so reading index 7 would throw.
        if (!p.StartsWith('<') || close < 2 || close + 2 > p.Length || p[close + 1] != '/')
        {
            error = $"\"{path}\" is not a control path (expected <Device>/Control)";
            return false;
        }
        var device = p[1..close];
        var rest = p[(close + 2)..];
        var component = -1;
        // The suffix goes before the lookup, since the tables hold whole controls: "Scroll/y"
        // becomes "Scroll" with component 1. The slash is part of the match, so "<Keyboard>/X"
        // stays whole.
        if (rest.EndsWith("/x", StringComparison.OrdinalIgnoreCase)) { component = 0; rest = rest[..^2]; }
        else if (rest.EndsWith("/y", StringComparison.OrdinalIgnoreCase)) { component = 1; rest = rest[..^2]; }
        switch (device.ToLowerInvariant())
        {
            case "keyboard":
                if (!Keys.TryParse(rest, out var key) || Keys.IsMouseButton(key)) { error = $"\"{rest}\" is not a key"; return false; }
                address = new ControlAddress("<Keyboard>/" + key, InputControlKind.Button, false, -1, Keys.DisplayName(key), key);
                break;
            case "mouse":
                if (!Mouse.TryGetValue(rest, out var m)) { error = $"the mouse has no control \"{rest}\""; return false; }
                address = new ControlAddress("<Mouse>/" + m.name, m.kind, m.delta, component, m.display, m.key);
                break;
            case "touch":
                if (!Touch.TryGetValue(rest, out var t)) { error = $"touch has no control \"{rest}\""; return false; }
                address = new ControlAddress("<Touch>/" + t.name, t.kind, t.delta, component, t.display, Key.None);
                break;
            case "gamepad":
                if (!Gamepad.TryGetValue(rest, out var g)) { error = $"the gamepad has no control \"{rest}\""; return false; }
                address = new ControlAddress("<Gamepad>/" + g.name, g.kind, false, component, g.display, Key.None);
                break;
            case "onscreen":
                // On-screen names have no table: a non-empty name without a slash is accepted,
                // keeps the case it was typed in and doubles as the display text.
                if (rest.Length == 0 || rest.Contains('/')) { error = $"\"{rest}\" is not an on-screen control name"; return false; }
                address = new ControlAddress("<OnScreen>/" + rest, InputControlKind.Button, false, -1, rest, Key.None);
                return true;
            default:
                error = $"unknown device \"{device}\" (Keyboard, Mouse, Touch, Gamepad, OnScreen)";
                return false;
        }
        // The kind is known only after the lookup, so this check follows the switch. It also stops
        // "<Keyboard>/E/x", whose address was built with component -1.
        if (component >= 0 && address.Kind != InputControlKind.Vector2) { error = $"\"{path}\" reads a part of a control that has none"; return false; }
        // Kind stays Vector2 when one part is read, so a reader has to look at Component too.
        if (component >= 0) address = address with { Display = address.Display + (component == 0 ? " X" : " Y") };
        return true;
    }
}
