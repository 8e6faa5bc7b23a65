using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// A label that names keys: it shows a prompt description ("51;Button_Interact" — a row and the
/// bindings whose stored keys fill it) and redraws when the language or a binding changes, so a
/// rebound key shows up at once.
/// </summary>
public sealed class KeyPromptLabel : LocalisedLabel
{
    public string promptDescription = "";

    protected override void OnCreate()
    {
        base.OnCreate();
        ButtonPressController.OnBindingChanged.Subscribe(this, Redraw);
    }

    protected override void Redraw()
    {
        var (row, words) = LanguageSetting.GETTextAndPrefsFromSerializeField(promptDescription ?? "");
        WriteText(LanguageSetting.ForBuild(LanguageSetting.GETRowData(row, words)));
        ApplyFonts();
    }
}
