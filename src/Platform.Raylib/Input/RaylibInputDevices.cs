/*
 * Fills an InputDeviceFrame from raylib's polled state each time Poll runs, going through keys,
 * mouse buttons, pointer, gamepad and touches in that order. Presses that the end-of-frame state
 * no longer shows come from two other sources, raylib's key queue and the raw clicks of
 * X11ButtonClicks, and are passed on as taps. Touch phases and movement are worked out by
 * comparing the current fingers with those remembered in _fingersDown and _lastFinger. Close ends
 * the raw-click connection and should come before the window goes.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace QuietHalls.Platform.Raylib;

/// <summary>
/// Keyboard, mouse, touch and the first gamepad as raylib sees them. With
/// <see cref="mouseActsAsFinger"/> (the mobile flavour on the desktop) the left mouse button is
/// also reported as a finger, so on-screen sticks and the look field work with the mouse.
/// </summary>
public sealed class RaylibInputDevices : IInputDevices
{
    private static readonly (Key key, KeyboardKey raylib)[] KeyMap = BuildKeyMap();
    /// <summary>
    /// Ids of the fingers down at the end of the last poll. It holds the same ids as _lastFinger:
    /// Finger adds to both and PollTouches removes from both, so looking up a known id there cannot
    /// fail.
    /// </summary>
    private readonly HashSet<int> _fingersDown = new();
    private readonly Dictionary<int, Vector2> _lastFinger = new();

    /// <summary>
    /// May change while running: if it is turned off with the mouse finger down, the next poll no
    /// longer sees finger 0 and reports it as ended.
    /// </summary>
    public bool mouseActsAsFinger { get; set; }
    public string Name => "raylib";

    public RaylibInputDevices(bool mouseActsAsFinger = false) => this.mouseActsAsFinger = mouseActsAsFinger;

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        // The offset works only while both enums list the run in the same unbroken order: Key.C is
        // two past Key.A, so it maps to KeyboardKey.A + 2.
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++) list.Add((k, KeyboardKey.Zero + (k - Key.Alpha0)));
        for (var k = Key.Keypad0; k <= Key.Keypad9; k++) list.Add((k, KeyboardKey.Kp0 + (k - Key.Keypad0)));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        // Keys outside those runs are paired by hand; a key missing from the map is not reported
        // by Poll.
        list.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Return, KeyboardKey.Enter),
            (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Quote, KeyboardKey.Apostrophe),
            (Key.Comma, KeyboardKey.Comma), (Key.Minus, KeyboardKey.Minus), (Key.Period, KeyboardKey.Period),
            (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon), (Key.Equals, KeyboardKey.Equal),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.Backslash, KeyboardKey.Backslash),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.BackQuote, KeyboardKey.Grave), (Key.Delete, KeyboardKey.Delete),
            (Key.KeypadPeriod, KeyboardKey.KpDecimal), (Key.KeypadDivide, KeyboardKey.KpDivide),
            (Key.KeypadMultiply, KeyboardKey.KpMultiply), (Key.KeypadMinus, KeyboardKey.KpSubtract),
            (Key.KeypadPlus, KeyboardKey.KpAdd), (Key.KeypadEnter, KeyboardKey.KpEnter),
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down), (Key.RightArrow, KeyboardKey.Right),
            (Key.LeftArrow, KeyboardKey.Left), (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home),
            (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.CapsLock, KeyboardKey.CapsLock), (Key.RightShift, KeyboardKey.RightShift), (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.RightControl, KeyboardKey.RightControl), (Key.LeftControl, KeyboardKey.LeftControl),
            (Key.RightAlt, KeyboardKey.RightAlt), (Key.LeftAlt, KeyboardKey.LeftAlt),
        });
        return list.ToArray();
    }

    // Keys pressed since the last frame, from raylib's queue of presses: a key that went down and
    // up again between two frames is in it although its state says up.
    private readonly HashSet<int> _pressedKeys = new();
    /// <summary>
    /// Null until the first poll, where raw events are not available, and after Close; raylib's own
    /// button state is then used alone.
    /// </summary>
    private X11ButtonClicks? _clicks;
    /// <summary>
    /// Stays true after a failed attempt and after Close, so the connection is not tried again
    /// every frame.
    /// </summary>
    private bool _clicksTried;

    public void Poll(InputDeviceFrame frame)
    {
        if (!RL.IsWindowReady()) return;
        _pressedKeys.Clear();
        // Each call takes one key off the queue and 0 means it is empty, so the loop leaves
        // nothing behind for the next poll.
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed()) _pressedKeys.Add(k);
        foreach (var (key, rk) in KeyMap)
        {
            var down = RL.IsKeyDown(rk);
            // A key up now but found in the queue becomes a tap; a held key goes through SetKey,
            // so its press is not also sent as a tap.
            if (!down && (RL.IsKeyPressed(rk) || _pressedKeys.Contains((int)rk))) frame.TapKey(key);
            else frame.SetKey(key, down);
        }
        if (!_clicksTried) { _clicksTried = true; _clicks = X11ButtonClicks.TryOpen(); }
        // Runs even when the window is not focused: clicks made elsewhere would otherwise wait and
        // be counted once focus returns.
        _clicks?.Drain();
        // Raw presses are the whole display's: only those meant for this window count.
        var ours = RL.IsWindowFocused() && (RL.IsCursorHidden() || InsideWindow(RL.GetMousePosition()));
        // One index serves raylib's button, the raw count and the offset from Key.Mouse0, so all
        // three must keep the same order.
        for (var b = 0; b < 5; b++)
        {
            var mb = (MouseButton)b;
            var down = RL.IsMouseButtonDown(mb);
            // The window test guards only the raw count, since && binds tighter than ||.
            var pressed = RL.IsMouseButtonPressed(mb) || ours && _clicks != null && _clicks.PressesOf(b) > 0;
            if (!down && pressed) frame.TapKey(Key.Mouse0 + b);
            else frame.SetKey(Key.Mouse0 + b, down);
        }
        // raylib counts y down from the top; the engine counts up from the bottom.
        var height = RL.GetScreenHeight();
        var raw = RL.GetMousePosition();
        // With a height of 720, a raw y of 100 becomes 620.
        var mouse = new Vector2(raw.X, height - raw.Y);
        frame.SetMousePosition(mouse);
        var d = RL.GetMouseDelta();
        // A difference needs only its sign turned, not the height.
        frame.AddMouseDelta(new Vector2(d.X, -d.Y));
        frame.AddScroll(RL.GetMouseWheelMoveV());
        PollGamepad(frame);
        PollTouches(frame, mouse);
    }

    private static void PollGamepad(InputDeviceFrame frame)
    {
        if (!RL.IsGamepadAvailable(0)) return;
        // raylib gives a stick pushed up as negative y, so y is negated to make up positive.
        Vector2 Stick(GamepadAxis x, GamepadAxis y) => new(RL.GetGamepadAxisMovement(0, x), -RL.GetGamepadAxisMovement(0, y));
        frame.SetControl("<Gamepad>/LeftStick", DeadZone(Stick(GamepadAxis.LeftX, GamepadAxis.LeftY)));
        frame.SetControl("<Gamepad>/RightStick", DeadZone(Stick(GamepadAxis.RightX, GamepadAxis.RightY)));
        // Triggers run from -1 at rest to 1 fully pressed; this maps them to 0 to 1, with halfway
        // at 0.5.
        frame.SetControl("<Gamepad>/LeftTrigger", (RL.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f);
        frame.SetControl("<Gamepad>/RightTrigger", (RL.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f);
        void Button(string path, GamepadButton b) => frame.SetControl(path, RL.IsGamepadButtonDown(0, b) ? 1f : 0f);
        Button("<Gamepad>/ButtonSouth", GamepadButton.RightFaceDown);
        Button("<Gamepad>/ButtonEast", GamepadButton.RightFaceRight);
        Button("<Gamepad>/ButtonWest", GamepadButton.RightFaceLeft);
        Button("<Gamepad>/ButtonNorth", GamepadButton.RightFaceUp);
        Button("<Gamepad>/LeftShoulder", GamepadButton.LeftTrigger1);
        Button("<Gamepad>/RightShoulder", GamepadButton.RightTrigger1);
        Button("<Gamepad>/LeftStickPress", GamepadButton.LeftThumb);
        Button("<Gamepad>/RightStickPress", GamepadButton.RightThumb);
        Button("<Gamepad>/Start", GamepadButton.MiddleRight);
        Button("<Gamepad>/Select", GamepadButton.MiddleLeft);
        // Opposite directions cancel to 0, and a diagonal gives (1, 1), not scaled to unit length.
        var dpad = new Vector2(
            (RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight) ? 1 : 0) - (RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft) ? 1 : 0),
            (RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp) ? 1 : 0) - (RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown) ? 1 : 0));
        frame.SetControl("<Gamepad>/Dpad", dpad);
    }

    /// <summary>
    /// Expects raylib's own top-down coordinates, not the flipped ones; the right and bottom limits
    /// are exclusive.
    /// </summary>
    private static bool InsideWindow(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X < RL.GetScreenWidth() && p.Y < RL.GetScreenHeight();

    /// <summary>Closes the connection the raw clicks are read on.</summary>
    public void Close()
    {
        _clicks?.Dispose();
        _clicks = null;
    }

    /// <summary>
    /// Measures the whole stick, not each axis: (0.1, 0.1) has length 0.14 and becomes zero, while
    /// (0.14, 0.14) has 0.2 and passes unscaled.
    /// </summary>
    private static Vector2 DeadZone(Vector2 v) => v.Length() < 0.15f ? Vector2.Zero : v;

    // Reused every frame so that reading the devices allocates nothing.
    private readonly HashSet<int> _seen = new();
    private readonly List<int> _ended = new();

    private void PollTouches(InputDeviceFrame frame, Vector2 mouse)
    {
        var seen = _seen;
        seen.Clear();
        // On desktops raylib reports the mouse as a touch; only phones and the mobile flavour count it.
        var real = OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();
        if (real)
        {
            var count = RL.GetTouchPointCount();
            for (var i = 0; i < count; i++)
            {
                var p = RL.GetTouchPosition(i);
                // The id, not the index i, identifies a finger between frames, as the index can
                // shift when another finger lifts.
                Finger(frame, RL.GetTouchPointId(i), new Vector2(p.X, RL.GetScreenHeight() - p.Y), seen);
            }
        }
        else if (mouseActsAsFinger)
        {
            frame.mouseIsFinger = true;
            if (RL.IsMouseButtonDown(MouseButton.Left)) Finger(frame, 0, mouse, seen);
        }
        _ended.Clear();
        // Ids are gathered first so that the removal below does not change the set being walked.
        foreach (var id in _fingersDown) if (!seen.Contains(id)) _ended.Add(id);
        foreach (var id in _ended)
        {
            // A lifted finger has no current position, so its last one is reported, read before
            // the entry is removed.
            frame.AddTouch(new TouchPoint(id, _lastFinger[id], Vector2.Zero, TouchPhase.Ended));
            _fingersDown.Remove(id);
            _lastFinger.Remove(id);
        }
    }

    private void Finger(InputDeviceFrame frame, int id, Vector2 pos, HashSet<int> seen)
    {
        seen.Add(id);
        // Add returns true only for an id not yet in the set, which marks a new touch.
        var began = _fingersDown.Add(id);
        // Must be read before the position is overwritten: from (100, 200) to (103, 198) gives (3,
        // -2) and Moved, and no change gives Stationary.
        var delta = began ? Vector2.Zero : pos - _lastFinger[id];
        _lastFinger[id] = pos;
        var phase = began ? TouchPhase.Began : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        frame.AddTouch(new TouchPoint(id, pos, delta, phase));
    }
}
