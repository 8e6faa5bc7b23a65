namespace QuietHalls.Platform;

/// <summary>
/// The base of UI widgets that drive an input control, so that the actions bound to
/// "&lt;OnScreen&gt;/Button_Interact" fire exactly as a key would. Values sent during a frame reach the
/// actions in the next early update, in order, so a click (1 then 0) is one press and one release.
/// </summary>
public abstract class OnScreenControl : Component
{
    /// <summary>The control this widget drives, e.g. "&lt;OnScreen&gt;/Button_Jump".</summary>
    public string m_ControlPath = "";

    public string controlPath
    {
        get => m_ControlPath;
        set => m_ControlPath = value;
    }

    protected void SendValueToControl(float value)
    {
        if (string.IsNullOrEmpty(m_ControlPath)) { Log.Warning($"{sceneObject.Path}: on-screen control has no control path"); return; }
        engine.Module<InputSystem>().SendControlValue(m_ControlPath, value);
    }
}

/// <summary>A plain on-screen button: held while the pointer is down, or clicked in one go.</summary>
public class OnScreenButton : OnScreenControl
{
    public void PointerDown() => SendValueToControl(1f);
    public void PointerUp() => SendValueToControl(0f);

    /// <summary>One press and release: one pressed-this-frame for the bound actions.</summary>
    public void Click()
    {
        SendValueToControl(1f);
        SendValueToControl(0f);
    }
}
