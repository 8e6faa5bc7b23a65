using System.Globalization;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// The settings menu's page of comfort, accessibility and difficulty. Its controls are found by
/// name among the page's objects (each control is named as the setting it keeps), show the
/// stored values when the page is made, and store a change at once through the operations their
/// change events call; the settings take effect where they are read. A slider's value label is the
/// object named as the slider followed by "Value".
/// </summary>
public sealed class ComfortMenu : Component
{
    private readonly Dictionary<string, TextLabel> _valueLabels = new();

    protected override void OnCreate() => LoadIntoControls();

    /// <summary>Every control shows what is stored (or its default).</summary>
    public void LoadIntoControls()
    {
        foreach (var (key, byDefault) in ComfortSettings.Switches)
            sceneObject.FindDescendant(key)?.GetComponent<Toggle>()?.SetIsOnWithoutNotify(ComfortSettings.Switch(key, byDefault));
        foreach (var (key, min, max, byDefault) in ComfortSettings.Sliders)
        {
            var slider = sceneObject.FindDescendant(key)?.GetComponent<Slider>();
            if (slider == null) continue;
            var stored = Prefs.GetFloat(key, byDefault);
            // The camera's own field of view shows as the default of 60 degrees.
            if (!float.IsFinite(stored)) stored = byDefault;
            if (key == ComfortSettings.FieldOfViewKey && stored <= 0f) stored = 60f;
            slider.SetValueWithoutNotify(Math.Clamp(stored, min, max));
            ShowValue(key, slider.value);
        }
        sceneObject.FindDescendant(Difficulty.Key)?.GetComponent<Dropdown>()?.SetValueWithoutNotify(Difficulty.CurrentIndex);
    }

    /// <summary>Bound to a switch's change: stores "T" or "F" under the control's name.</summary>
    public void setSwitchFromToggle(SceneObject? control)
    {
        var toggle = control?.GetComponent<Toggle>();
        if (toggle == null) return;
        ComfortSettings.SetSwitch(control!.name, toggle.isOn);
    }

    /// <summary>Bound to a slider's change: stores its value under the control's name.</summary>
    public void setSliderFromSlider(SceneObject? control)
    {
        var slider = control?.GetComponent<Slider>();
        if (slider == null) return;
        ComfortSettings.SetSlider(control!.name, slider.value);
        ShowValue(control.name, slider.value);
    }

    /// <summary>Bound to the difficulty drop-down: the catchers use the new preset from their next sample.</summary>
    public void setDifficultyFromDropdown(SceneObject? control)
    {
        var dropdown = control?.GetComponent<Dropdown>();
        if (dropdown == null) return;
        Difficulty.Set(dropdown.value);
        sceneObject.GetComponentInChildren<DifficultyLabel>(true)?.Refresh();
    }

    private void ShowValue(string key, float value)
    {
        if (!_valueLabels.TryGetValue(key, out var label))
        {
            label = sceneObject.FindDescendant(key + "Value")?.GetComponent<TextLabel>()!;
            if (label == null) return;
            _valueLabels[key] = label;
        }
        label.text = value.ToString("0", CultureInfo.InvariantCulture);
    }
}
