using System.Globalization;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// The age panel: a slider chooses the player's age, shown on this component's label, and the
/// agree button stores it under "ageOfPlayer", which the interstitial controller reads to treat
/// players under 13 as age-restricted. The panel's group hides itself while the interstitial
/// controller reports consent as accepted. The same component, without a group, serves the age
/// row of the settings menu, where the player can give or change the age at any time; there the
/// slider starts at the stored age.
/// </summary>
public sealed class GDPR_actions : Component
{
    public SceneObject? GDPR_group;
    public SceneEvent _sceneEventGDPROnAgree = new();
    /// <summary>The slider to set to the stored age when the row opens (the settings menu's row).</summary>
    public Slider? ageSlider;

    private TextLabel? _label;

    private TextLabel? Label => _label ??= GetComponent<TextLabel>();

    protected override void OnEnable()
    {
        if (ageSlider == null) return;
        var stored = Prefs.GetInt(InterstitialAdController.AgeKey, 0);
        if (stored > 0) ageSlider.SetValueWithoutNotify(stored);
        if (Label != null) Label.text = ((int)MathF.Round(ageSlider.value)).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnStart()
    {
        var controller = InterstitialAdController.InterstitialControllerStatic;
        if (controller != null && controller.IsGdprAccepted) GDPR_group?.SetActive(false);
    }

    /// <summary>The slider's value-changed event: shows the age.</summary>
    public void setTextFromSlider(Slider slider)
    {
        if (Label == null || slider == null) return;
        Label.text = ((int)MathF.Round(slider.value)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The agree button: stores the shown age and fires the agree event.</summary>
    public void AgreeGDPR()
    {
        var text = Label?.text ?? "";
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var age) || age < 0)
        {
            Log.Error($"The age \"{text}\" is not a whole number; nothing is stored");
            return;
        }
        Prefs.SetInt(InterstitialAdController.AgeKey, age);
        Prefs.Save();
        _sceneEventGDPROnAgree.Invoke();
    }
}
