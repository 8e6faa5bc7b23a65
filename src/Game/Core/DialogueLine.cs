using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// A line of the language table typed into the hub's dialogue panel, for scenes that play a line
/// from a scene event (a button, a trigger, the start of a scene) rather than from a character.
/// </summary>
public sealed class DialogueLine : Component
{
    public int numberOfRow;
    /// <summary>Seconds between letters; 0 or less types at a tenth of a second.</summary>
    public float pauseBeforeNextChar = 0.04f;

    private GlobalManager? _globalManager;

    protected override void OnCreate() => _globalManager = SceneObject.FindWithTag("GlobalManager", includeInactive: true)?.GetComponent<GlobalManager>();

    public void Play()
    {
        if (_globalManager == null) { Log.Error($"{sceneObject.Path}: no hub to type the dialogue line into"); return; }
        _globalManager.playDialoguePublic(LanguageSetting.GETRowData(numberOfRow, null), pauseBeforeNextChar);
    }
}
