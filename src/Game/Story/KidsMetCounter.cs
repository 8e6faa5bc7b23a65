using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// Under the task list: how many of the children the player has met of the number the day needs
/// ("Children met: 4 of 10"). The "Kids" line is struck at the fourth child, but the day goes on
/// counting every child after that, so without this a player who has done everything else would
/// not know why the sleep task does not come. Written again only when the count or the language
/// changes.
/// </summary>
public sealed class KidsMetCounter : Component
{
    /// <summary>The language row with {0} for the children met and {1} for the number needed.</summary>
    public int row = 690;
    /// <summary>How many children the day needs met: three to start with and seven more.</summary>
    public int needed = 10;

    private TextLabel? _label;
    private GlobalManager? _globalManager;
    private int _shown = -1;

    protected override void OnCreate()
    {
        _label = GetComponent<TextLabel>();
        _globalManager = SceneObject.FindWithTag("GlobalManager", includeInactive: true)?.GetComponent<GlobalManager>();
        if (_label == null) Log.Warning($"{sceneObject.Path}: the children's counter needs a TextLabel on the same object");
        LanguageSetting.OnLanguageChanged?.Subscribe(this, Refresh);
    }

    protected override void OnUpdate()
    {
        var met = Math.Min(_globalManager?.KidsMeet ?? 0, needed);
        if (met != _shown) Write(met);
    }

    private void Refresh() => Write(Math.Min(_globalManager?.KidsMeet ?? 0, needed));

    private void Write(int met)
    {
        _shown = met;
        if (_label == null) return;
        _label.text = LanguageSetting.GETRowData(row, null)
            .Replace("{0}", met.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Replace("{1}", needed.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
