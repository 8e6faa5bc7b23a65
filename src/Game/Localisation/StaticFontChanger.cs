namespace QuietHalls.Game;

/// <summary>Gives its object's labels the current language's font of a slot, nothing else.</summary>
public sealed class StaticFontChanger : LocalisedLabel
{
    public void changeFontOfTextLabel() => ApplyFonts();

    protected override void Redraw() => changeFontOfTextLabel();
}
