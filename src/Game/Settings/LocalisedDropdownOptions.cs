using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>Keeps the options of a settings drop-down in the current language. Each entry is a
/// row number; 0 leaves the authored text of that option (numbers such as "60" or "4x").</summary>
public sealed class LocalisedDropdownOptions : Component
{
    public int[] numbersOfRows = Array.Empty<int>();

    private Dropdown? _dropdown;

    protected override void OnCreate()
    {
        _dropdown = GetComponent<Dropdown>();
        LanguageSetting.OnLanguageChanged?.Subscribe(this, Redraw);
    }

    protected override void OnStart() => Redraw();

    public void Redraw()
    {
        if (_dropdown == null || numbersOfRows == null) return;
        var count = Math.Min(numbersOfRows.Length, _dropdown.options.Count);
        for (var i = 0; i < count; i++)
            if (numbersOfRows[i] > 0) _dropdown.options[i].text = LanguageSetting.GETRowData(numbersOfRows[i], null);
        _dropdown.RefreshShownValue();
    }
}
