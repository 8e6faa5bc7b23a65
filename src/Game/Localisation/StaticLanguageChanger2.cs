/*
 * Builds a label's text from a template and a ";" list of row numbers. Creation takes the template
 * from the screen label; each redraw looks the rows up, fills the template, strips one outer pair
 * of quotes, then writes both labels and their fonts. The setters only store, so a caller that
 * changes them must redraw itself.
 */
using System.Globalization;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// Fills a template written in the label itself: "{0}", "{1}", ... stand for the texts of the rows
/// listed in <see cref="arrayNumbersOfRowsToReplace"/>. The task list is built on it and changes
/// the template and the list, then calls the redraw.
/// </summary>
public sealed class StaticLanguageChanger2 : LocalisedLabel
{
    public string arrayNumbersOfRowsToReplace = "";
    public string structureOfText = "";

    public string ArrayNumbersOfRowsToReplace { get => arrayNumbersOfRowsToReplace; set => arrayNumbersOfRowsToReplace = value ?? ""; }
    public string StructureOfText { get => structureOfText; set => structureOfText = value ?? ""; }

    protected override void OnCreate()
    {
        base.OnCreate();
        // Must be read before the first redraw, which overwrites the label with the filled text.
        if (_screenLabel != null) structureOfText = _screenLabel.text;
        else Log.Error($"{sceneObject.Path}: the template needs a screen text label");
    }

    /// <summary>
    /// "3;8;12" gives 2; an empty list still splits into one empty piece and gives 0.
    /// </summary>
    public int GETLastIndexNumberOfArrayNumbersOfRowsToReplace() => arrayNumbersOfRowsToReplace.Split(';').Length - 1;

    public void changeLanguageAndFontOfTextLabel()
    {
        var pieces = arrayNumbersOfRowsToReplace.Split(';');
        var words = new string[pieces.Length];
        // A piece that is not a number keeps its place as the wrong-row text, so later words still
        // match their placeholders.
        for (var i = 0; i < pieces.Length; i++)
            words[i] = int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var row)
                ? LanguageSetting.GETRowData(row, null)
                : LanguageTable.WrongRowText;
        Log.Info("Список Данных: " + words[0]);

        var text = LanguageSetting.ReplaceDataInRow(structureOfText, words);
        if (text.Length > 0)
        {
            Log.Info("Первый символ:" + text[0]);
            Log.Info("Последний символ:" + text[^1]);
            // The length test keeps a lone quote from counting as both ends, where the slice below
            // would throw.
            if (text.Length >= 2 && text[0] == '"' && text[^1] == '"')
            {
                Log.Info("Зашел удалить " + text[0]);
                text = text[1..^1];
            }
        }
        Log.Info("Выходная строка:" + text);
        WriteText(text);
        ApplyFonts();
    }

    protected override void Redraw() => changeLanguageAndFontOfTextLabel();
}
