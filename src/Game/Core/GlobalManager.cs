using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// The per-scene hub on the object tagged "GlobalManager". This file carries only the members the
/// input routing and the on-screen buttons reach (build flag, input objects, button registry and
/// activation list); the full hub replaces it.
/// </summary>
public class GlobalManager : Component
{
    /// <summary>Copied from <see cref="isMobileVersion"/> by every hub at its creation.</summary>
    public static bool isMobileVersionStatic;

    public bool isMobileVersion;
    public bool IsMobileVersion { get => isMobileVersion; set => isMobileVersion = value; }

    public PlayerInput? playerInput;
    public InputController? inputController;

    public Joystick? _joystick;
    public Joystick? Joystick { get => _joystick; set => _joystick = value; }
    public SceneObject? _joystickTouchField;
    public SceneObject? JoystickTouchField { get => _joystickTouchField; set => _joystickTouchField = value; }

    /// <summary>Every on-screen button, under its own name; buttons enter themselves at their first frame.</summary>
    public Dictionary<string, MobileButtonVoids> mobileButtonsVoids = new();

    public List<string> _mobileButtonsToActivate = new();
    public List<string> MobileButtonsToActivate { get => _mobileButtonsToActivate; set => _mobileButtonsToActivate = value; }

    protected override void OnCreate()
    {
        isMobileVersionStatic = isMobileVersion;
    }

    /// <summary>Lights the button at once; the name goes on the list before the lookup, so a name
    /// nobody registered still fails here.</summary>
    public void AddToActivateMobileButton(string buttonName)
    {
        if (_mobileButtonsToActivate.Contains(buttonName)) return;
        _mobileButtonsToActivate.Add(buttonName);
        mobileButtonsVoids[buttonName].EnableButton();
    }

    public void RemoveFromActivateMobileButton(string buttonName) => _mobileButtonsToActivate.Remove(buttonName);

    public void ClearActivateMobileButton() => _mobileButtonsToActivate.Clear();
}
