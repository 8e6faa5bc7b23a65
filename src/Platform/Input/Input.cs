using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>Direct reads of the current engine's devices: keys, mouse buttons (0 left, 1 right,
/// 2 middle), mouse position and movement, scroll, touches and the named axes.</summary>
public static class Input
{
    private static InputSystem System => Engine.Current.Module<InputSystem>();

    public static bool GetKey(Key key) => System.GetKey(key);
    public static bool GetKeyDown(Key key) => System.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => System.GetKeyUp(key);
    public static bool GetKey(string keyName) => Keys.TryParse(keyName, out var k) ? System.GetKey(k) : UnknownKey(keyName);
    public static bool GetKeyDown(string keyName) => Keys.TryParse(keyName, out var k) ? System.GetKeyDown(k) : UnknownKey(keyName);
    public static bool GetMouseButton(int button) => System.GetKey(MouseKey(button));
    public static bool GetMouseButtonDown(int button) => System.GetKeyDown(MouseKey(button));
    public static bool GetMouseButtonUp(int button) => System.GetKeyUp(MouseKey(button));
    public static bool anyKey => System.anyKey;
    /// <summary>The held key with the lowest value, or <see cref="Key.None"/>.</summary>
    public static Key FirstKeyHeld() => System.FirstKeyHeld();
    public static bool anyKeyDown => System.anyKeyDown;
    /// <summary>Window pixels from the lower left, y up.</summary>
    public static Vector2 mousePosition => System.mousePosition;
    public static Vector2 mouseScrollDelta => System.mouseScrollDelta;
    public static float GetAxis(string axisName) => System.GetAxis(axisName);
    public static float GetAxisRaw(string axisName) => System.GetAxisRaw(axisName);
    public static int touchCount => System.Touches.Count;
    public static TouchPoint GetTouch(int index) => System.Touches[index];

    private static Key MouseKey(int button) => button is >= 0 and <= 4 ? Key.Mouse0 + button : Key.None;

    private static bool UnknownKey(string name)
    {
        Log.Warning($"\"{name}\" is not a key name");
        return false;
    }
}
