namespace QuietHalls.Game;

/// <summary>Shows one row of the language table on its object's labels.</summary>
public sealed class StaticLanguageChanger : LocalisedLabel
{
    public int numberOfRow;

    /// <summary>Setting it does not redraw; the new row shows from the next language change on.</summary>
    public int NumberOfRow { get => numberOfRow; set => numberOfRow = value; }

    public void changeLanguageAndFontOfTextLabel()
    {
        WriteText(LanguageSetting.GETRowData(numberOfRow, null));
        ApplyFonts();
    }

    protected override void Redraw() => changeLanguageAndFontOfTextLabel();
}
