using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>Switches a light on and off with each use (the flashlight's use event in hand).
/// The light may sit on this object or below it.</summary>
public sealed class LightSwitch : Component
{
    public Light? lightToSwitch;
    public bool isOn;

    protected override void OnCreate()
    {
        lightToSwitch ??= sceneObject.GetComponentInChildren<Light>(includeInactive: true);
        Apply();
    }

    public void Switch()
    {
        isOn = !isOn;
        Apply();
    }

    public void SetOn(bool on)
    {
        isOn = on;
        Apply();
    }

    private void Apply()
    {
        if (lightToSwitch == null) Log.Warning($"{sceneObject.name}: no light to switch");
        else lightToSwitch.enabled = isOn;
    }
}
