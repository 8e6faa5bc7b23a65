using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// Base of the components that keep the labels of their object in the current language: it takes
/// the screen label and the world label of the object at creation, redraws them at the first
/// frame and whenever the language changes.
/// </summary>
public abstract class LocalisedLabel : Component
{
    public int numberOfFont = -1;

    protected TextLabel? _screenLabel;
    protected WorldText? _worldLabel;

    protected override void OnCreate()
    {
        _screenLabel = GetComponent<TextLabel>();
        _worldLabel = GetComponent<WorldText>();
        LanguageSetting.OnLanguageChanged?.Subscribe(this, Redraw);
    }

    protected override void OnStart() => Redraw();

    protected abstract void Redraw();

    /// <summary>Writes a text into the world label, then the screen label.</summary>
    protected void WriteText(string text)
    {
        if (_worldLabel != null) _worldLabel.text = text;
        if (_screenLabel != null) _screenLabel.text = text;
    }

    protected void ApplyFonts()
    {
        LanguageSetting.ApplyFont(_worldLabel, numberOfFont);
        LanguageSetting.ApplyFont(_screenLabel, numberOfFont);
    }
}
