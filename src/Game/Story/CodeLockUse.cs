/*
 * Runs a keypad whose typed digits live only in its labels: a key name reaches
 * EditMobileCodeLockText, which reads the entry back from the first label, decides, and updates
 * the labels, the status colour and the sound. OnCreate has to copy the hub's code first, because
 * an empty code matches nothing. A changed code stays in this component and is not written to the
 * hub. StartUseCodeLock takes the player's controls through CloseUpMode; leaving hands them back
 * and then switches the object off.
 */
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// A four-digit keypad lock in close-up. "Enter" turns its status light green for the right code
/// and red for a wrong one; a player who knows the code can change it ("ChangePassword" with the
/// code on the display, then four new digits and "Enter"). A second "Interact" leaves the close-up.
/// </summary>
public sealed class CodeLockUse : Component
{
    public const int CodeLength = 4;
    public const string DoneText = "Done";
    public static readonly Color RightColor = new(0.3058824f, 0.7490196f, 0.2745098f, 0.1568628f);
    public static readonly Color WrongColor = new(0.8862745f, 0.2901961f, 0.2470588f, 0.1568628f);
    public static readonly Color CancelledColor = new(0.2257921f, 0.8006748f, 0.8113207f, 0.1568628f);
    public static readonly Color ChangeAllowedColor = new(0.8862745f, 0.8548548f, 0.2470587f, 0.1568628f);

    // ---- scene-set ---------------------------------------------------------------------------
    public MouseLook? mouseLook;
    public PlayerMovement? playerMovement;
    public SceneObject? mainCanvas;
    public SceneObject? notMainCanvas;
    public GlobalManager? globalManager;
    public WorldText[] codeLockText = Array.Empty<WorldText>();
    public AudioClip[] audioClip = Array.Empty<AudioClip>();
    public AudioSource? audioSource;
    public Material? materialOfLockStatus;
    /// <summary>What the right code opens (scene data).</summary>
    public SceneEvent onRightCode = new();

    // ---- runtime -----------------------------------------------------------------------------
    private string? _passwordOfLock;
    public Color tempColor;
    public bool isChangingPassword;
    private CloseUpMode? _closeUp;
    private ClipQueue? _sounds;

    /// <summary>
    /// Created on first use, so a caller that comes before OnCreate gets the instance that OnCreate
    /// then keeps.
    /// </summary>
    public CloseUpMode CloseUp => _closeUp ??= new CloseUpMode(this);
    public ClipQueue Sounds => _sounds ??= new ClipQueue(this, () => audioSource);
    /// <summary>
    /// The labels store the entry: SetEntry writes them all and this reads the first, so without a
    /// first label the entry stays empty and digits do not add up.
    /// </summary>
    public string Entry => codeLockText.Length > 0 && codeLockText[0] != null ? codeLockText[0].text : "";
    public string? PasswordOfLock => _passwordOfLock;

    protected override void OnCreate()
    {
        globalManager ??= SceneObject.FindWithTag("GlobalManager", includeInactive: true)?.GetComponent<GlobalManager>();
        // Copied once: a code the hub gets after this point does not reach the lock.
        _passwordOfLock = globalManager?.BunkerLockPassword;
        if (string.IsNullOrEmpty(_passwordOfLock)) Log.Warning($"{sceneObject.Path}: the hub holds no code for this lock; no code opens it");
        _closeUp ??= new CloseUpMode(this);
        _sounds ??= new ClipQueue(this, () => audioSource);
    }

    /// <summary>
    /// On a normal leave the controls are already back when the object is switched off, so Release
    /// does nothing; it matters when the object is disabled mid-use.
    /// </summary>
    protected override void OnDisable() => _closeUp?.Release();

    public void StartUseCodeLock()
    {
        // Comes before Enter, which starts the exit-key routine on this component.
        if (!isActiveAndEnabled) sceneObject.SetActive(true);
        CloseUp.Enter(globalManager, mouseLook, playerMovement, mainCanvas, notMainCanvas, confineCursor: true,
            () => ActionKeys.Pressed(globalManager, "Interact"), () => sceneObject.SetActive(false));
    }

    /// <summary>Leaves the keypad at once (the close button of the close-up overlay).</summary>
    public void CloseCodeLock() => CloseUp.Leave();

    public void UseScript(string text) => EditMobileCodeLockText(text);

    /// <summary>One keypad press: a digit, "Enter", "Cancel" or "ChangePassword".</summary>
    public void EditMobileCodeLockText(string text)
    {
        text ??= "";
        var entry = Entry;
        if (text.Length == 1 && char.IsAsciiDigit(text[0]))
        {
            // The text "Done" also counts as four characters, so after a code change digits are
            // ignored until "Cancel" empties the display.
            if (entry.Length > 3) return;
            Sounds.playSound(Clip(0), false);
            SetEntry(entry + text);
            return;
        }
        switch (text)
        {
            case "Cancel":
                Sounds.playSound(Clip(0), false);
                SetStatus(CancelledColor);
                SetEntry("");
                break;
            case "ChangePassword":
                if (isChangingPassword) return;
                if (entry.Length == CodeLength && IsCode(entry))
                {
                    isChangingPassword = true;
                    SetStatus(ChangeAllowedColor);
                    SetEntry("");
                }
                else
                {
                    Sounds.playSound(Clip(1), false);
                    SetStatus(WrongColor);
                }
                break;
            case "Enter":
                // Tested before the code itself: with code 1234 and a change under way, entering
                // 1234 stores it again and does not invoke onRightCode. With fewer than four
                // digits the change stays open and the press is judged as an ordinary code.
                if (entry.Length == CodeLength && isChangingPassword)
                {
                    Sounds.playSound(Clip(2), false);
                    SetStatus(RightColor);
                    _passwordOfLock = entry;
                    SetEntry("");
                    SetEntry(DoneText);
                    isChangingPassword = false;
                    Log.Info($"{sceneObject.Path}: the lock has a new code");
                }
                else if (IsCode(entry))
                {
                    Sounds.playSound(Clip(2), false);
                    SetStatus(RightColor);
                    onRightCode.Invoke();
                }
                else
                {
                    Sounds.playSound(Clip(1), false);
                    SetStatus(WrongColor);
                }
                break;
            default:
                Log.Warning($"{sceneObject.Path}: \"{text}\" is not a key of the lock");
                break;
        }
    }

    /// <summary>
    /// Without the empty test, "Enter" on a blank display would match a blank code.
    /// </summary>
    private bool IsCode(string entry) => !string.IsNullOrEmpty(_passwordOfLock) && entry == _passwordOfLock;

    /// <summary>
    /// The cast turns -1 into 4294967295, so one comparison rejects both ends; playSound ignores
    /// the null.
    /// </summary>
    private AudioClip? Clip(int i) => (uint)i < (uint)audioClip.Length ? audioClip[i] : null;

    private void SetEntry(string text)
    {
        foreach (var label in codeLockText) if (label != null) label.text = text;
    }

    private void SetStatus(Color c)
    {
        tempColor = c;
        if (materialOfLockStatus == null) return;
        materialOfLockStatus.SetColor("_Color", c);
        materialOfLockStatus.SetColor("_EmissionColor", c);
    }
}
