namespace QuietHalls.Game;

/// <summary>
/// Shows the difficulty the game is played at ("Difficulty: Classic") on its object's label, in
/// the current language; the ending screen carries one. It redraws at its first frame, whenever it
/// is shown again and when the language changes.
/// </summary>
public sealed class DifficultyLabel : LocalisedLabel
{
    public const int Row = 241;

    private readonly string[] _words = new string[1];

    protected override void OnEnable()
    {
        if (isCreated) Redraw();
    }

    /// <summary>Shows the difficulty again (the settings page calls it after a change).</summary>
    public void Refresh() => Redraw();

    protected override void Redraw()
    {
        _words[0] = LanguageSetting.GETRowData(Difficulty.Current.rowOfName, null);
        WriteText(LanguageSetting.GETRowData(Row, _words));
        ApplyFonts();
    }
}
