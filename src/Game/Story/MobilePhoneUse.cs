using System.Collections;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The player's mobile phone held up to the face. Its keypad dials up to the last eight keys;
/// "Call" rings and three numbers are answered with their own recordings, any other number with
/// a generic answer; "Stop" hangs up. Outside the areas with reception the display reads
/// "No Signal" and the keypad does nothing. U or G puts the phone away (the first press only arms).
/// </summary>
public sealed class MobilePhoneUse : Component
{
    public const string NoSignal = "No Signal";
    public const int DisplayLength = 8;
    public const int ClipCall = 0, ClipStop = 2, ClipStar = 9, ClipHash = 11, ClipRinging = 12,
        ClipAfterAnswer = 16, ClipGenericAnswer = 15;
    public static readonly (string number, int clip)[] Numbers = { ("26#2891", 13), ("35#9565", 14), ("49#1023", 17) };
    public static readonly string[] CallingTexts =
    {
        "Call<color=#00000000>.</color><color=#00000000>.</color><color=#00000000>.</color>",
        "Call.<color=#00000000>.</color><color=#00000000>.</color>",
        "Call..<color=#00000000>.</color>",
        "Call...",
    };
    private static readonly WaitForSeconds OneSecond = new(1f);

    // ---- scene-set ---------------------------------------------------------------------------
    public bool inHead;
    public MouseLook? mouseLook;
    public PlayerMovement? playerMovement;
    public SceneObject? mainCanvas;
    public SceneObject? notMainCanvas;
    public WorldText? phoneText;
    public AudioClip[] audioClip = Array.Empty<AudioClip>();
    public AudioSource? audioSource;
    /// <summary>The caption row of each clip (same indices as <see cref="audioClip"/>; 0 for none):
    /// the recordings are captioned in the player's language while they play.</summary>
    public int[] captionRows = Array.Empty<int>();

    // ---- runtime -----------------------------------------------------------------------------
    private string _lastButtonPressed = "";
    private string _prevButtonPressed = "";
    private string _dialled = "";
    private GlobalManager? _globalManager;
    private CloseUpMode? _closeUp;
    private ClipQueue? _sounds;
    private Routine? _calling;

    public CloseUpMode CloseUp => _closeUp ??= new CloseUpMode(this);
    public ClipQueue Sounds => _sounds ??= new ClipQueue(this, () => audioSource);
    public string Display => phoneText?.text ?? "";
    public string Dialled => _dialled;
    public bool IsCalling => _calling is { IsRunning: true };

    protected override void OnCreate()
    {
        _globalManager = SceneObject.FindWithTag("GlobalManager", includeInactive: true)?.GetComponent<GlobalManager>();
        _closeUp ??= new CloseUpMode(this);
        _sounds ??= new ClipQueue(this, () => audioSource);
        _sounds.Started = Caption;
    }

    private void Caption(AudioClip clip)
    {
        for (var i = 0; i < audioClip.Length && i < captionRows.Length; i++)
            if (captionRows[i] > 0 && (audioClip[i] == clip || VoiceClips.InLanguage(audioClip[i]) == clip))
            {
                _globalManager?.playDialoguePublic(LanguageSetting.GETRowData(captionRows[i], null), TakeTask.TypingPause);
                return;
            }
    }

    protected override void OnDisable()
    {
        // Put away by any means (the pocket, a catch, the scene ending): the player gets the controls back.
        _closeUp?.Release();
        inHead = false;
    }

    public void StartUsePhone()
    {
        if (!isActiveAndEnabled) sceneObject.SetActive(true);
        if (Display != NoSignal) SetDisplay("");
        if (CloseUp.Enter(_globalManager, mouseLook, playerMovement, mainCanvas, notMainCanvas, confineCursor: true,
                () => Input.GetKeyDown(Key.U) || Input.GetKeyDown(Key.G), PutAway))
            inHead = true;
    }

    /// <summary>Puts the phone away at once (the close button of the close-up overlay).</summary>
    public void PutPhoneAway() => CloseUp.Leave();

    private void PutAway()
    {
        inHead = false;
        sceneObject.SetActive(false);
    }

    /// <summary>One keypad press: "0" to "9", "*", "#", "Call" or "Stop".</summary>
    public void UseScript(string text)
    {
        if (Display == NoSignal) return;
        text ??= "";
        var isKey = text.Length == 1 && (char.IsAsciiDigit(text[0]) || text[0] == '*' || text[0] == '#');
        if (!isKey && text != "Call" && text != "Stop")
        {
            Log.Warning($"{sceneObject.Path}: \"{text}\" is not a key of the phone");
            return;
        }
        _lastButtonPressed = text;
        if (text != "Call" && _calling != null)
        {
            StopRoutine(_calling);
            _calling = null;
        }
        if (text != _prevButtonPressed && _prevButtonPressed == "Call") SetDisplay("");
        _prevButtonPressed = text;

        if (text == "Call")
        {
            // A second "Call" while the phone is already calling is no new number.
            if (Display.Length == 0 || Display == "Call.." || IsCalling) return;
            Sounds.playSound(Clip(ClipCall), false);
            _dialled = Display;
            _calling = StartRoutine(CallingAnimation());
            Sounds.playSound(Clip(ClipRinging), true);
            var answer = AnswerOf(_dialled);
            if (answer >= 0)
            {
                Sounds.playSound(Clip(answer), true);
                Sounds.playSound(Clip(ClipAfterAnswer), true);
            }
            else Sounds.playSound(Clip(ClipGenericAnswer), true);
            Log.Info("Phone call: " + _dialled);
            return;
        }
        if (text == "Stop")
        {
            Sounds.playSound(Clip(ClipStop), false);
            SetDisplay("");
            return;
        }
        var tone = text[0] switch { '*' => ClipStar, '#' => ClipHash, var c => c - '0' };
        Sounds.playSound(Clip(tone), false);
        var shown = Display;
        SetDisplay(shown.Length < DisplayLength ? shown + text : shown[(shown.Length - DisplayLength + 1)..] + text);
    }

    /// <summary>The recording that answers a number, or -1 for the generic answer.</summary>
    public static int AnswerOf(string number)
    {
        foreach (var (n, clip) in Numbers) if (n == number) return clip;
        return -1;
    }

    private AudioClip? Clip(int i)
    {
        if ((uint)i < (uint)audioClip.Length) return VoiceClips.InLanguage(audioClip[i]);
        Log.Warning($"{sceneObject.Path}: the phone has no sound {i}");
        return null;
    }

    private void SetDisplay(string text)
    {
        if (phoneText != null) phoneText.text = text;
    }

    private IEnumerator CallingAnimation()
    {
        var i = 0;
        while (_lastButtonPressed == "Call")
        {
            SetDisplay(CallingTexts[i]);
            yield return OneSecond;
            if (_lastButtonPressed != "Call") break;
            if (audioSource == null || (!audioSource.isPlaying && Sounds.Waiting == 0))
            {
                SetDisplay("");
                break;
            }
            i = i == CallingTexts.Length - 1 ? 1 : i + 1;
        }
        _calling = null;
    }
}
