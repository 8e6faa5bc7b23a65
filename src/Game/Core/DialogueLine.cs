using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// A line of the language table typed into the hub's dialogue panel, for scenes that play a line
/// from a scene event (a button, a trigger, the start of a scene) rather than from a character.
/// </summary>
public sealed class DialogueLine : Component
{
    public int numberOfRow;
    /// <summary>The row the phone build types instead (its controls are a stick and buttons, not
    /// keys and a mouse); 0 types the same row in both builds.</summary>
    public int numberOfRowOnPhone;
    /// <summary>Seconds between letters; 0 or less types at a tenth of a second.</summary>
    public float pauseBeforeNextChar = 0.04f;

    private GlobalManager? _globalManager;

    protected override void OnCreate() => _globalManager = SceneObject.FindWithTag("GlobalManager", includeInactive: true)?.GetComponent<GlobalManager>();

    public void Play()
    {
        if (_globalManager == null) { Log.Error($"{sceneObject.Path}: no hub to type the dialogue line into"); return; }
        // Somebody talking to the player has the panel: the line waits for the talk to end.
        if (SomebodyTalking()) { StartRoutine(PlayAfterTheTalk()); return; }
        _globalManager.playDialoguePublic(LanguageSetting.GETRowData(Row, null), pauseBeforeNextChar);
    }

    private int Row => numberOfRowOnPhone > 0 && _globalManager is { isMobileVersion: true } ? numberOfRowOnPhone : numberOfRow;

    private static bool SomebodyTalking()
    {
        foreach (var d in SceneObject.FindObjectsOfType<Dialogue>()) if (d.IsTalking) return true;
        return false;
    }

    private System.Collections.IEnumerator PlayAfterTheTalk()
    {
        var wait = new WaitForSeconds(0.25f);
        while (SomebodyTalking()) yield return wait;
        yield return new WaitForSeconds(0.5f);
        _globalManager?.playDialoguePublic(LanguageSetting.GETRowData(Row, null), pauseBeforeNextChar);
    }
}
