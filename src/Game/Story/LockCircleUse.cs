/*
 * Draws a code for the configured locks, shows its numbers on world labels and lets the player
 * dial it in close-up. OnCreate makes the codes and switches the object off; StartUseLockCircle
 * switches it on, resets the dial, enters the close-up and starts Dialling, which calls ReadInput
 * once a frame. ReadInput feeds Move and EnterNumber, which share the position, the label index
 * and the text entered so far. Leaving goes through EndMode, or through OnDisable when something
 * else switches the object off.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// A combination dial (positions 0 to 39) in close-up. The player turns it with the mouse wheel
/// (the slider on phones) and enters each two-digit number with the left button (the enter
/// button on phones); the numbers are the clues written around the level, drawn afresh for every
/// lock at the start. The right sequence fires the lock's event once; a full wrong sequence
/// throws the player out to start over. A second "Interact" leaves.
/// </summary>
public sealed class LockCircleUse : Component
{
    public const int MaxPosition = 39;
    /// <summary>
    /// The 40 positions of 9 degrees make one full turn of 360.
    /// </summary>
    public const float DegreesPerPosition = 9f;
    public static readonly Color GreyFrame = new(0.31f, 0.31f, 0.31f, 1f);

    [SceneData]
    public sealed class CodeLockCircleSet
    {
        public SceneObject? codeLockCircle;
        public WorldText[] textMeshToWrite = Array.Empty<WorldText>();
        /// <summary>
        /// Two digits per entry of textMeshToWrite, in array order: 07, 31 and 12 give "073112".
        /// With no entries it is empty, and StartUseLockCircle refuses the lock.
        /// </summary>
        public string passwordOfLock = "";
    }

    // ---- scene-set ---------------------------------------------------------------------------
    public SceneObject? ExtraForDestopToSetActive;
    public SceneObject? ExtraForMobileToSetActive;
    public AudioClip[] _audioClips = Array.Empty<AudioClip>();
    public SceneObject? _activeElementInHead;
    public SceneObject? _notMainCanvas;
    /// <summary>One label per number of the combination, each on a frame with an image and an animator.</summary>
    public TextLabel[] _textsOfPassword = Array.Empty<TextLabel>();
    public List<CodeLockCircleSet> _listOfCodeLockCircleSet = new();
    /// <summary>The frame of the label being set.</summary>
    public Color activeFrameColor = new(1f, 0.82f, 0.35f, 1f);

    // ---- runtime -----------------------------------------------------------------------------
    private SceneObject? _activeElementInGameObject;
    private GlobalManager? _globalManager;
    private MouseLook? _mouseLook;
    private PlayerMovement? _playerMovement;
    private SceneObject? _mainCanvas;
    private AudioSource? _audioSource;
    /// <summary>
    /// Counter for the turning clicks; the code here keeps it from 1 to 4, where 4 means the next
    /// click starts over at clip 1.
    /// </summary>
    public int audioClipNumber = 1;
    private int _passwordOneNumber;
    private int _numberOfText;
    private string _enteredPassword = "";
    private string _fullPassword = "";
    private bool _unlocked;
    private SceneObject? _actualLock;
    private Routine? _coroutine;
    public bool mouseClick;
    private bool isMobileEntered;
    public float mouseScroll;
    public int mobileSliderValue;
    private CloseUpMode? _closeUp;

    public bool IsMobileEntered { set => isMobileEntered = value; }
    public int Position => _passwordOneNumber;
    public string EnteredPassword => _enteredPassword;
    public bool Unlocked => _unlocked;
    public int CurrentLabel => _numberOfText;
    public CloseUpMode CloseUp => _closeUp ??= new CloseUpMode(this);
    /// <summary>Every click played, in order (clip indices).</summary>
    public List<int> PlayedClips { get; } = new();

    protected override void OnCreate()
    {
        _globalManager = SceneObject.FindWithTag("GlobalManager", includeInactive: true)?.GetComponent<GlobalManager>();
        _mouseLook = _globalManager?.mouseLook;
        _playerMovement = _globalManager?.playerMovement;
        _mainCanvas = _globalManager?.mainCanvas;
        _notMainCanvas ??= _globalManager?.notMainCanvas;
        _audioSource = sceneObject.parent?.GetComponent<AudioSource>() ?? GetComponent<AudioSource>();
        _closeUp ??= new CloseUpMode(this);
        foreach (var set in _listOfCodeLockCircleSet)
        {
            if (set == null) continue;
            var code = new StringBuilder();
            foreach (var label in set.textMeshToWrite)
            {
                // A first digit of 0 to 3 and a second of 0 to 9 give 00 to 39, just the numbers
                // the dial can reach. As text, 07 keeps its zero and matches the two-digit labels.
                var number = Random2("0123") + Random2("0123456789");
                if (label != null) label.text = number;
                code.Append(number);
            }
            set.passwordOfLock = code.ToString();
        }
        sceneObject.SetActive(false);
    }

    private string Random2(string characters) =>
        _globalManager != null ? _globalManager.RandomStringGenerator(1, characters) : characters[RandomSource.Range(0, characters.Length)].ToString();

    protected override void OnDisable()
    {
        // EndMode releases the close-up before it switches the object off, so this body is for a
        // dial disabled in mid-use by something else: it gives back the player's view and the
        // lock's collider.
        if (_closeUp is { IsActive: true })
        {
            _closeUp.Release();
            SetLockCollider(!_unlocked);
        }
    }

    /// <summary>The mobile slider: its value, truncated, is where the dial turns to.</summary>
    public void SetMobileSliderValue(Slider slider) => mobileSliderValue = (int)slider.value;

    public void StartUseLockCircle(SceneObject lockCircle)
    {
        if (lockCircle == null) return;
        if (CloseUp.IsActive)
        {
            Log.Info($"{sceneObject.Path}: already dialling");
            return;
        }
        var set = _listOfCodeLockCircleSet.Find(s => s?.codeLockCircle == lockCircle);
        if (set == null || set.passwordOfLock.Length == 0)
        {
            Log.Warning($"{sceneObject.Path}: {lockCircle.name} is not one of this dial's locks");
            return;
        }
        if (!sceneObject.activeSelf) sceneObject.SetActive(true);
        _actualLock = lockCircle;
        SetLockCollider(false);
        foreach (var label in _textsOfPassword)
        {
            if (label == null) continue;
            label.text = "00";
            Frame(label)?.SetActive(false);
        }
        if (_textsOfPassword.Length > 0 && _textsOfPassword[0] != null) Frame(_textsOfPassword[0])?.SetActive(true);
        _enteredPassword = "";
        // The position and both rotations below go back to zero together, since Move only turns
        // the dials relative to where they are.
        _passwordOneNumber = 0;
        _numberOfText = 0;
        _unlocked = false;
        isMobileEntered = false;
        mobileSliderValue = 0;
        // Needs _numberOfText at 0 already, as that index makes it grey all the frames before it
        // colours the first.
        FrameAnimation(true);
        _activeElementInGameObject = lockCircle.FindChild("Active", includeInactive: true);
        _fullPassword = set.passwordOfLock;
        if (_activeElementInHead != null) _activeElementInHead.transform.localRotation = Quaternion.Identity;
        if (_activeElementInGameObject != null) _activeElementInGameObject.transform.localRotation = Quaternion.Identity;
        CloseUp.Enter(_globalManager, _mouseLook, _playerMovement, _mainCanvas, _notMainCanvas, confineCursor: false, null, null);
        var mobile = _globalManager?.isMobileVersion ?? false;
        ExtraForDestopToSetActive?.SetActive(!mobile);
        ExtraForMobileToSetActive?.SetActive(mobile);
        // Comes after CloseUp.Enter, because Dialling stops on its first pass if the close-up is
        // not active.
        _coroutine = StartRoutine(Dialling());
    }

    /// <summary>Leaves the dial at once (the close button of the close-up overlay).</summary>
    public void CloseLockCircle()
    {
        if (CloseUp.IsActive) EndMode();
    }

    private IEnumerator Dialling()
    {
        while (true)
        {
            ReadInput();
            if (!CloseUp.IsActive) yield break; // a wrong sequence ended it
            if (ActionKeys.Pressed(_globalManager, "Interact") || _unlocked)
            {
                // An opened lock leaves at once. Otherwise Interact leaves only when the close-up
                // is armed; before that the press goes to ExitPress.
                if (_unlocked || CloseUp.IsArmed)
                {
                    EndMode();
                    yield break;
                }
                CloseUp.ExitPress();
            }
            yield return null;
        }
    }

    /// <summary>
    /// Reached from Dialling, EnterNumber and CloseLockCircle. Release goes first so that
    /// OnDisable, set off by the last line, finds the close-up inactive. An opened lock keeps its
    /// collider off.
    /// </summary>
    private void EndMode()
    {
        CloseUp.Release();
        if (_coroutine != null) StopRoutine(_coroutine);
        _coroutine = null;
        ExtraForDestopToSetActive?.SetActive(false);
        ExtraForMobileToSetActive?.SetActive(false);
        SetLockCollider(!_unlocked);
        sceneObject.SetActive(false);
    }

    private void SetLockCollider(bool on)
    {
        var collider = _actualLock?.GetComponent<Collider>();
        if (collider != null) collider.enabled = on;
    }

    private void ReadInput()
    {
        // Only the sign of step matters: a frame moves the dial one position at most, however far
        // the wheel or slider went.
        var step = 0f;
        var enter = false;
        if (!(_globalManager?.isMobileVersion ?? false))
        {
            var scroll = ActionKeys.Action(_globalManager, "Scroll");
            mouseScroll = scroll != null && scroll.WasPressedThisFrame() ? scroll.ReadValue<float>() : 0f;
            if (mouseScroll > 0f) step = 0.1f;
            else if (mouseScroll < 0f) step = -0.1f;
            mouseClick = ActionKeys.Pressed(_globalManager, "Attack");
            enter = mouseClick;
        }
        else
        {
            // The dial follows the slider one position a frame: from 0 to a slider at 5 takes five
            // frames.
            var target = Math.Clamp(mobileSliderValue, 0, MaxPosition);
            if (_passwordOneNumber < target) step = 0.1f;
            else if (_passwordOneNumber > target) step = -0.1f;
            // A press on the enter button waits in the flag until this read, then is cleared so
            // that it enters one number.
            enter = isMobileEntered;
            isMobileEntered = false;
        }
        // There is no wrap-around: the dial stops at 0 and 39. The move comes before the entry, so
        // a number entered in the same frame is the new position.
        if (step < 0f && _passwordOneNumber > 0) Move(-1);
        else if (step > 0f && _passwordOneNumber <= MaxPosition - 1) Move(+1);
        if (enter) EnterNumber();
    }

    private void Move(int by)
    {
        // Counting up turns by -9 degrees, so position 5 stands at -45. Both dials get the same
        // turn and stay in step.
        var degrees = by < 0 ? DegreesPerPosition : -DegreesPerPosition;
        Turn(_activeElementInHead, degrees);
        Turn(_activeElementInGameObject, degrees);
        _passwordOneNumber += by;
        RotationClick();
        WritePosition();
    }

    private static void Turn(SceneObject? dial, float degrees)
    {
        if (dial == null) return;
        var t = dial.transform;
        t.localRotation *= VectorMath.AngleAxis(degrees, Vector3.UnitZ);
    }

    private void RotationClick()
    {
        // Positions 1 to 38 click; arriving at 0 or 39 is silent.
        if (_passwordOneNumber < 1 || _passwordOneNumber > MaxPosition - 1) return;
        if (audioClipNumber > 3)
        {
            audioClipNumber = 1;
            Play(1);
        }
        else
        {
            Play(audioClipNumber);
            audioClipNumber++;
        }
    }

    private void Play(int clip)
    {
        // Recorded even when no sound can play. The uint cast below turns a negative index into a
        // huge one, so one comparison covers both ends.
        PlayedClips.Add(clip);
        if (_audioSource == null || (uint)clip >= (uint)_audioClips.Length || _audioClips[clip] == null) return;
        _audioSource.PlayOneShot(_audioClips[clip]);
    }

    private string PositionText => _passwordOneNumber.ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    private void WritePosition()
    {
        if ((uint)_numberOfText < (uint)_textsOfPassword.Length && _textsOfPassword[_numberOfText] != null)
            _textsOfPassword[_numberOfText].text = PositionText;
    }

    private void EnterNumber()
    {
        // With the counter at 1 to 4 this plays clip 3 to 6.
        Play(audioClipNumber + 2);
        var current = (uint)_numberOfText < (uint)_textsOfPassword.Length ? _textsOfPassword[_numberOfText] : null;
        _enteredPassword += current?.text ?? PositionText;
        if (_enteredPassword == _fullPassword)
        {
            _unlocked = true;
            var relay = _activeElementInGameObject?.GetComponent<CallScriptEvent>();
            if (relay != null)
            {
                // Fired and then destroyed, so dialling the same lock again cannot fire it a
                // second time.
                relay.CallVoid.Invoke();
                Destroy(relay);
            }
            Log.Info($"{_actualLock?.name}: the dial lock opens");
        }
        else if (_enteredPassword.Length >= _fullPassword.Length)
        {
            // A mistake shows only at full length: for "073112" the entries 07 and 30 pass without
            // a sign, and the third ends the mode.
            Log.Info($"{_actualLock?.name}: wrong combination");
            FrameAnimation(false);
            EndMode();
            return;
        }
        // The old frame is greyed before the index moves on and the new one lit after, as
        // FrameAnimation works on _numberOfText.
        FrameAnimation(false);
        // With fewer labels than numbers, the last label is used again for the rest.
        if (_enteredPassword.Length < _fullPassword.Length && _numberOfText < _textsOfPassword.Length - 1)
        {
            _numberOfText++;
            if (_textsOfPassword[_numberOfText] != null) Frame(_textsOfPassword[_numberOfText])?.SetActive(true);
            FrameAnimation(true);
        }
        // The dial is not reset between numbers, so the next label starts from the current
        // position.
        WritePosition();
    }

    private static SceneObject? Frame(TextLabel label) => label.sceneObject.parent ?? label.sceneObject;

    private void FrameAnimation(bool on)
    {
        if ((uint)_numberOfText >= (uint)_textsOfPassword.Length || _textsOfPassword[_numberOfText] == null) return;
        var frame = Frame(_textsOfPassword[_numberOfText]);
        if (!on) SetFrameColor(frame, GreyFrame);
        // At the first label all frames are greyed and their animators stopped, which clears what
        // an earlier try left. The first frame is among them, so its own animator and colour must
        // be set after the loop.
        if (_numberOfText == 0)
            foreach (var label in _textsOfPassword)
            {
                if (label == null) continue;
                var f = Frame(label);
                var animator = f?.GetComponent<Animator>();
                if (animator != null) animator.enabled = false;
                SetFrameColor(f, GreyFrame);
            }
        var own = frame?.GetComponent<Animator>();
        if (own != null) own.enabled = on;
        if (on) SetFrameColor(frame, activeFrameColor);
    }

    private static void SetFrameColor(SceneObject? frame, Color c)
    {
        var image = frame?.GetComponent<Image>();
        if (image != null) image.color = c;
    }
}
