using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>
/// The keyboard, mouse, touch screen and gamepad as the backend reads them. The input system
/// calls <see cref="Poll"/> once per frame, first thing, and the device writes what it sees into
/// the frame. Positions are window pixels from the lower left corner with y up (as the UI and
/// the cameras' screen points have them); deltas are pixels with up positive.
/// </summary>
public interface IInputDevices
{
    string Name { get; }
    void Poll(InputDeviceFrame frame);
}

/// <summary>No devices: nothing is ever pressed. Tests drive input through <see cref="ScriptedInput"/>.</summary>
public sealed class NullInputDevices : IInputDevices
{
    public static readonly NullInputDevices Instance = new();
    public string Name => "none";
    public void Poll(InputDeviceFrame frame) { }
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen, as the device reports it this frame: position and movement
/// in window pixels from the lower left, y up.</summary>
public readonly record struct TouchPoint(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);

/// <summary>The writer a device fills during <see cref="IInputDevices.Poll"/>.</summary>
public sealed class InputDeviceFrame
{
    private readonly InputSystem _system;
    internal readonly List<TouchPoint> _touches = new();
    internal int _layer;

    internal InputDeviceFrame(InputSystem system) => _system = system;

    /// <summary>The key (or mouse button) is held now.</summary>
    public void SetKey(Key key, bool down) => _system.KeyControl(key)?.Write(_layer, down ? Vector2.UnitX : Vector2.Zero);

    /// <summary>The key went down and up again between two polls: it still counts as pressed this frame.</summary>
    public void TapKey(Key key) => _system.KeyControl(key)?.Tap(_layer);

    public void SetMousePosition(Vector2 position) => _system.Control("<Mouse>/Position").Write(_layer, position);
    public void AddMouseDelta(Vector2 delta) => _system.Control("<Mouse>/Delta").Add(_layer, delta);
    /// <summary>Wheel movement in notches; y positive is away from the player.</summary>
    public void AddScroll(Vector2 scroll) => _system.Control("<Mouse>/Scroll").Add(_layer, scroll);

    /// <summary>The device reports the mouse as a finger too (the mobile flavour on the desktop):
    /// the pointers then list the finger only, so the UI does not see one press twice.</summary>
    public bool mouseIsFinger { get; set; }

    /// <summary>A finger on the screen this frame; the first one also drives the &lt;Touch&gt; controls.</summary>
    public void AddTouch(TouchPoint touch) => _touches.Add(touch);

    /// <summary>Any other control by path (gamepad sticks and buttons).</summary>
    public void SetControl(string path, Vector2 value)
    {
        if (_system.TryControl(path, out var c, out _)) c.Write(_layer, value);
    }

    public void SetControl(string path, float value) => SetControl(path, new Vector2(value, 0f));
}
