using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// What a child of the home says: fills the <see cref="Dialogue"/> on the same object with the
/// rows of the language table in the current language (again whenever the language changes),
/// and the first time the player talks to the child counts the child as met on the hub.
/// </summary>
public sealed class ChildTalk : Component
{
    /// <summary>The rows the child says, in order.</summary>
    public int[] rows = Array.Empty<int>();
    /// <summary>Whether talking to this child counts towards the task of meeting the children.</summary>
    public bool countsAsMeeting = true;

    private Dialogue? _dialogue;
    private GlobalManager? _globalManager;
    private bool _met;

    public bool IsMet => _met;

    protected override void OnCreate()
    {
        _dialogue = GetComponent<Dialogue>();
        _globalManager = SceneObject.FindWithTag("GlobalManager", includeInactive: true)?.GetComponent<GlobalManager>();
        if (_dialogue == null) Log.Warning($"{sceneObject.Path}: a child's talk needs a Dialogue on the same object");
        Fill();
        LanguageSetting.OnLanguageChanged?.Subscribe(this, Fill);
    }

    private void Fill()
    {
        // A change of language mid-line would swap the line being typed under the player's eyes.
        if (_dialogue == null || _dialogue.IsTalking) return;
        if (_dialogue.lines.Length != rows.Length) _dialogue.lines = new string[rows.Length];
        for (var i = 0; i < rows.Length; i++) _dialogue.lines[i] = LanguageSetting.GETRowData(rows[i], null);
    }

    protected override void OnUpdate()
    {
        if (_met || _dialogue == null || !_dialogue.IsTalking) return;
        _met = true;
        if (countsAsMeeting) _globalManager?.KidsMeetPlus(1);
    }
}
