using System.Globalization;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>Shows one row with replacement words that scene events can count up (for example "3 of 7").</summary>
public sealed class StaticLanguageChangerWithDynamicReplace : LocalisedLabel
{
    public int numberOfRow;
    public string[] arrayForDynamicReplace = Array.Empty<string>();

    public int NumberOfRow { get => numberOfRow; set => numberOfRow = value; }

    public void changeLanguageAndFontOfTextLabel()
    {
        WriteText(LanguageSetting.GETRowData(numberOfRow, arrayForDynamicReplace));
        ApplyFonts();
    }

    protected override void Redraw() => changeLanguageAndFontOfTextLabel();

    /// <summary>Adds one to the counter word at the index and rewrites the text (fonts unchanged).
    /// An index outside the words or a word that is not a number is logged and changes nothing.</summary>
    public void plusOneToSelectedPositionInArrayForDynamicReplace(int numberOfArrayToAdd)
    {
        if ((uint)numberOfArrayToAdd >= (uint)arrayForDynamicReplace.Length
            || !int.TryParse(arrayForDynamicReplace[numberOfArrayToAdd], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
        {
            Log.Error($"{sceneObject.Path}: no counter at position {numberOfArrayToAdd}");
            return;
        }
        arrayForDynamicReplace[numberOfArrayToAdd] = (n + 1).ToString(CultureInfo.InvariantCulture);
        WriteText(LanguageSetting.GETRowData(numberOfRow, arrayForDynamicReplace));
    }
}
