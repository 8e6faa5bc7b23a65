using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// The bunker door's code for this night: drawn once as the night begins (four digits) into the
/// hub's <see cref="GlobalManager.BunkerLockPassword"/>, before the keypad lock takes its copy when
/// it is first used, and written on the notes that give it away (a row with "{0}" for the code),
/// again whenever the language changes. A code the scene already holds is kept.
/// </summary>
public sealed class BunkerCodeNote : Component
{
    public const string Digits = "0123456789";
    public const int CodeLength = 4;

    public int numberOfRow;
    public int numberOfFont = 1;
    public WorldText[] notes = Array.Empty<WorldText>();

    private GlobalManager? _globalManager;
    private readonly string[] _words = new string[1];

    public string Code => _words[0] ?? "";

    protected override void OnCreate()
    {
        _globalManager = SceneObject.FindWithTag("GlobalManager", includeInactive: true)?.GetComponent<GlobalManager>();
        if (_globalManager == null)
        {
            Log.Warning($"{sceneObject.Path}: no hub in the scene; the bunker has no code tonight");
            return;
        }
        if (string.IsNullOrEmpty(_globalManager.BunkerLockPassword))
            _globalManager.BunkerLockPassword = _globalManager.RandomStringGenerator(CodeLength, Digits);
        _words[0] = _globalManager.BunkerLockPassword!;
        LanguageSetting.OnLanguageChanged?.Subscribe(this, Write);
        Write();
    }

    private void Write()
    {
        if (_words[0] == null) return;
        foreach (var note in notes)
            LanguageSetting.SETRowDataAndFont(note, numberOfRow, _words, numberOfFont);
    }
}
