using System.Collections;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// A fixed sequence of lines a character or object says when talked to. The lines are typed into
/// the dispatcher's dialogue panel letter by letter; the left mouse button completes the line
/// being typed, then moves on, and after the last line closes the panel. The player stands still
/// and cannot look around meanwhile.
/// </summary>
public sealed class Dialogue : Component
{
    public string[] lines = Array.Empty<string>();
    /// <summary>Seconds between two typed letters.</summary>
    public float textSpeed = 0.04f;
    /// <summary>When given, the lines are these rows of the language table in the player's
    /// language, read again at every start.</summary>
    public int[] rowsOfLines = Array.Empty<int>();

    private TextLabel? _textComponent;
    private SceneObject? _dialogPanel;
    private int _index;
    private bool _isTalking;
    private MouseLook? _mouseLook;
    private PlayerMovement? _playerMovement;
    private Routine? _typing;
    private GlobalManager? _globalManager;
    private bool _wasBusy;

    public bool IsTalking => _isTalking;
    public int Index => _index;

    protected override void OnCreate() =>
        _globalManager = SceneObject.FindWithTag("GlobalManager", includeInactive: true)?.GetComponent<GlobalManager>();

    public void StartDialogue(SceneObject? dialogPanel, TextLabel? textComponent, PlayerMovement? playerMovement, MouseLook? mouseLook)
    {
        if (_isTalking) return;
        if (rowsOfLines is { Length: > 0 })
        {
            lines = new string[rowsOfLines.Length];
            for (var i = 0; i < lines.Length; i++) lines[i] = LanguageSetting.GETRowData(rowsOfLines[i], null);
        }
        if (lines == null || lines.Length == 0 || textComponent == null)
        {
            Log.Warning($"{sceneObject.Path}: a dialogue needs lines and a text label; nothing is said");
            enabled = false;
            return;
        }
        _mouseLook = mouseLook;
        _playerMovement = playerMovement;
        if (_mouseLook != null) _mouseLook.status = false;
        if (_playerMovement != null) _playerMovement.stopMove = true;
        // Clicking through the lines must not also throw what the player holds.
        if (_globalManager != null)
        {
            _wasBusy = _globalManager.UseAnything;
            _globalManager.UseAnything = true;
        }
        _isTalking = true;
        _textComponent = textComponent;
        _dialogPanel = dialogPanel;
        _dialogPanel?.SetActive(true);
        _textComponent.sceneObject.SetActive(true);
        _index = 0;
        _typing = StartRoutine(TypeLine());
    }

    // The line is laid out once and its letters shown one by one, so typing makes no garbage.
    private IEnumerator TypeLine()
    {
        var line = lines[_index] ?? "";
        _textComponent!.text = line;
        _textComponent.maxVisibleCharacters = 0;
        var wait = new WaitForSeconds(textSpeed);
        var shown = 0;
        foreach (var ch in line)
        {
            if (!char.IsWhiteSpace(ch)) _textComponent.maxVisibleCharacters = ++shown;
            yield return wait;
        }
        _textComponent.maxVisibleCharacters = -1;
        _typing = null;
    }

    protected override void OnUpdate()
    {
        if (!_isTalking || _textComponent == null || !Input.GetMouseButtonDown(0)) return;
        var typed = _textComponent.maxVisibleCharacters < 0;
        // The last line ends the talk by its place, not by the panel's text: a hint typed into the
        // shared panel meanwhile would otherwise keep the player talking for ever.
        if (typed && _index >= lines.Length - 1) Close();
        else if (typed)
        {
            if (_index < lines.Length - 1)
            {
                _index++;
                _typing = StartRoutine(TypeLine());
            }
        }
        else
        {
            if (_typing != null) StopRoutine(_typing);
            _typing = null;
            _textComponent.maxVisibleCharacters = -1;
        }
    }

    private void Close()
    {
        _dialogPanel?.SetActive(false);
        enabled = false;
    }

    protected override void OnDisable()
    {
        // However the dialogue ends, the player gets looking and walking back.
        if (!_isTalking) return;
        _isTalking = false;
        if (_textComponent is { isDestroyed: false }) _textComponent.maxVisibleCharacters = -1;
        if (_mouseLook != null) _mouseLook.status = true;
        if (_playerMovement != null) _playerMovement.stopMove = false;
        if (_globalManager != null) _globalManager.UseAnything = _wasBusy;
        if (_dialogPanel is { isDestroyed: false }) _dialogPanel.SetActive(false);
    }
}
