using System.Collections;
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// The classroom exam, on its trigger. Walking in seats the player, hands the view to the second
/// camera and the second canvas, and runs one routine a frame: the camera's centre ray ticks answer
/// boxes (the first tick of a question stands), turns pages and finishes the exam, which counts the
/// right answers, strikes "Exam" and stands the player up at the exit point.
/// </summary>
/// <remarks>
/// Answer boxes are tagged "Answer" and named so that the first character names the question and
/// the last digit the option; a box's child "Marker" is its tick. A classmate's sheet named
/// "StopCheating" fires its relay while the second camera is zoomed in (field of view below 30).
/// </remarks>
public sealed class ExamInClassrom : Component
{
    public const string AnswerTag = "Answer";
    public const float CheatingFieldOfView = 30f;
    public const int HintRow = 158;
    public const int HintKeysRow = 159;

    // ---- scene-set ---------------------------------------------------------------------------
    public SceneObject? pointForCamera;
    public SceneObject? pointForFppAfterExam;
    public SceneObject? pointForFppAtExam;
    public SceneObject? lookAtAfterExit;
    public List<Renderer> skinnedMeshRenderersOfFpp = new();
    public AudioSource? _audioSource;
    public AudioSource? _audioSourceForMarker;
    public List<SceneObject> listOfPages = new();
    public TextLabel? tmpNumberOfPage;
    public SceneObject? goNextButton;
    public SceneObject? goBackButton;
    public List<string> listOfTrueAnswers = new();
    public List<SceneObject> minusesGameObjects = new();
    public List<AudioClip> listOfAudioClips = new();
    public AINavMesh? aINavMeshTeacher;
    public SceneEvent callVoidOnExamStart = new();
    public SceneEvent callVoidOnExamEnd = new();

    // ---- runtime -----------------------------------------------------------------------------
    public List<string> listOfAnswers = new();
    public string nameOfAnswer = "";
    public RaycastHit hit;
    public float _maxDistanceRay = 8f;
    private int _actualPageNumber;
    private int _maxPageNumber;
    public bool isExamFinished;
    private int _playerRating;
    public Routine? examCoroutine;
    private bool _seated;

    private GlobalManager? _globalManager;
    private TextLabel? _secondCameraSmallHint;
    private SceneObject? _fpp;
    private SceneObject? _secondCamera;
    private Camera? _secondCameraCamera;
    private CameraController? _secondCameraController;
    private SceneObject? _mainCamera;
    private MouseLook? _mouseLook;
    private PlayerMovement? _playerMovement;
    private SceneObject? _mainCanvas;
    private SceneObject? _notMainCanvas;

    private static readonly string[] DesktopOnlyButtons = { "Button_Crouch", "Button_Drop", "Button_Jump", "Button_UseInHand" };

    // ---- properties --------------------------------------------------------------------------
    public List<string> ListOfTrueAnswers => listOfTrueAnswers;
    public bool IsExamFinished => isExamFinished;
    public List<SceneObject> ListOfPages => listOfPages;
    public SceneObject? SecondCamera => _secondCamera;
    /// <summary>The score: right answers counted at the finish.</summary>
    public int PlayerRating => _playerRating;
    public int ActualPageNumber => _actualPageNumber;
    /// <summary>True from the seating to the way back.</summary>
    public bool IsSeated => _seated;

    protected override void OnStart() => TakeReferences();

    private void TakeReferences()
    {
        _globalManager ??= SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        var gm = _globalManager;
        if (gm == null) { Log.Error($"{sceneObject.Path}: the exam found no hub"); return; }
        _secondCameraSmallHint = gm.secondCameraSmallHint;
        _fpp = gm.fpp;
        _secondCamera = gm.secondCamera;
        _secondCameraCamera = _secondCamera?.GetComponent<Camera>();
        _secondCameraController = _secondCamera?.GetComponent<CameraController>();
        _mainCamera = gm.mainCamera;
        _mouseLook = gm.mouseLook;
        _playerMovement = gm.playerMovement;
        _mainCanvas = gm.mainCanvas;
        _notMainCanvas = gm.notMainCanvas;
        _maxPageNumber = listOfPages.Count;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isExamFinished && !_seated && other.sceneObject.CompareTag("Player")) StartExam();
    }

    public void StartExam()
    {
        if (_globalManager == null) TakeReferences();
        var gm = _globalManager;
        if (gm == null || isExamFinished || _seated) return;
        var keys = LanguageSetting.ClearStringOfInvisibleCharacters(LanguageSetting.GETRowData(HintKeysRow, null));
        LanguageSetting.SETRowDataAndFont(_secondCameraSmallHint, HintRow, new[] { keys }, 1);
        callVoidOnExamStart.Invoke();
        if (gm.UseAnything) return;
        if (_secondCamera == null || _mainCamera == null || _fpp == null)
        {
            Log.Warning($"{sceneObject.Path}: the hub lacks the player or a camera; the exam does not start");
            return;
        }

        if (gm.isMobileVersion)
        {
            gm.AddToActivateMobileButton("Button_Interact");
            gm.AddToActivateMobileButton("Button_Zoom");
            foreach (var name in DesktopOnlyButtons) SetButtonShown(gm, name, false);
            SetButtonShown(gm, "Button_Zoom", true);
            gm._joystickTouchFieldFullScreen?.SetActive(true);
            gm._joystickTouchField?.SetActive(false);
        }

        gm.UseAnything = true;
        gm.PlayerControl.Take(this, PlayerControlParts.Freeze);
        SetRenderers(false);

        if (pointForFppAtExam != null) _fpp.transform.position = pointForFppAtExam.transform.position;
        if (lookAtAfterExit != null)
        {
            var target = lookAtAfterExit.transform.position;
            _fpp.transform.LookAt(new Vector3(target.X, _fpp.transform.position.Y, target.Z));
            _mainCamera.transform.LookAt(target);
        }
        Physics.SyncTransforms();

        if (_secondCameraCamera != null) _secondCameraCamera.depth = 0f;
        _secondCameraController?.SetCameraToPointAndLimitsForAxis(pointForCamera, 145f, 90f, 0f);
        if (_secondCameraController != null) _secondCameraController.status = true;

        _mainCamera.SetActive(false);
        _secondCamera.SetActive(true);
        _mainCanvas?.SetActive(false);
        _notMainCanvas?.SetActive(true);
        _seated = true;
        ShowPage(_actualPageNumber);
        examCoroutine = StartRoutine(mainExamInClassrom());
    }

    private static void SetButtonShown(GlobalManager gm, string name, bool shown)
    {
        if (gm.mobileButtonsVoids.TryGetValue(name, out var button) && Alive(button)) button.sceneObject.SetActive(shown);
    }

    private IEnumerator mainExamInClassrom()
    {
        while (!isExamFinished)
        {
            if (_secondCamera != null && Physics.Raycast(_secondCamera.transform.position, _secondCamera.transform.forward, out hit, _maxDistanceRay))
            {
                var target = hit.sceneObject;
                if (target.name == "StopCheating" && _secondCameraCamera != null && _secondCameraCamera.fieldOfView < CheatingFieldOfView)
                    target.GetComponent<CallScriptEvent>()?.CallVoid.Invoke();
                if (ActionKeys.Pressed(_globalManager, "Interact") || ActionKeys.Pressed(_globalManager, "Attack"))
                {
                    if (Press(target)) yield break;
                }
            }
            yield return null;
        }
    }

    // A seated player stays at his desk. His body is still the walking capsule, held still: somebody
    // walking down the row (the teacher on her rounds passes the free desk) would shove it out
    // from behind the desk, and the camera with it, until the sheet was out of reach. Where the
    // body came to rest in the seat is where it is kept.
    protected override void OnLateUpdate()
    {
        if (!_seated || _fpp == null) { _heldAt = null; return; }
        var at = _fpp.transform.position;
        if (_heldAt is not { } held) { _heldAt = at; return; }
        if (Vector3.DistanceSquared(at, held) < 1e-6f) return;
        _fpp.transform.position = held;
        Physics.SyncTransforms();
    }

    private Vector3? _heldAt;

    /// <summary>What a press on the object under the camera's centre does; true when it finished the exam.</summary>
    private bool Press(SceneObject target)
    {
        if (target.CompareTag(AnswerTag)) Tick(target);
        else if (target.name == "GoNext") TurnPage(+1);
        else if (target.name == "GoBack") TurnPage(-1);
        else if (target.name == "FinishExam")
        {
            FinishExam();
            return true;
        }
        return false;
    }

    private void Tick(SceneObject box)
    {
        nameOfAnswer = box.name;
        if (nameOfAnswer.Length == 0) return;
        var question = nameOfAnswer[0];
        foreach (var a in listOfAnswers)
            if (a.Length > 0 && a[0] == question) return; // the first tick of a question stands
        playSoundOfMarker(_audioSourceForMarker, null);
        listOfAnswers.Add(nameOfAnswer);
        box.transform.Find("Marker")?.sceneObject.SetActive(true);
    }

    private void TurnPage(int step)
    {
        var next = _actualPageNumber + step;
        if (next < 0 || next >= _maxPageNumber) return;
        playSoundOfPaperFlipping(_audioSource, null);
        listOfPages[_actualPageNumber]?.SetActive(false);
        _actualPageNumber = next;
        ShowPage(_actualPageNumber);
    }

    private void ShowPage(int page)
    {
        if (_maxPageNumber == 0) return;
        for (var i = 0; i < listOfPages.Count; i++) listOfPages[i]?.SetActive(i == page);
        SetNumberOfPage(page + 1);
        goBackButton?.SetActive(page > 0);
        goNextButton?.SetActive(page < _maxPageNumber - 1);
    }

    public void SetNumberOfPage(int n)
    {
        if (tmpNumberOfPage != null) tmpNumberOfPage.text = n + "/" + _maxPageNumber;
    }

    private void FinishExam()
    {
        foreach (var a in listOfAnswers)
            if (listOfTrueAnswers.Contains(a)) _playerRating++;
        isExamFinished = true;
        if (_fpp != null && pointForFppAfterExam != null)
        {
            _fpp.transform.position = pointForFppAfterExam.transform.position;
            Physics.SyncTransforms();
        }
        callVoidOnExamEnd.Invoke();
        if (_secondCameraSmallHint != null) _secondCameraSmallHint.text = "";
        _globalManager?.TasksAtUI?.EditTaskUIText("Edit_S", "Exam", "", -1);
        Log.Info($"The exam is over: {_playerRating} of {listOfTrueAnswers.Count} right");
        OnExamEnd();
    }

    private void OnExamEnd()
    {
        var gm = _globalManager;
        if (gm != null)
        {
            gm.UseAnything = false;
            gm.PlayerControl.Give(this);
        }
        _mainCanvas?.SetActive(true);
        _notMainCanvas?.SetActive(false);
        if (_secondCameraCamera != null) _secondCameraCamera.depth = -2f;
        if (_secondCameraController != null) _secondCameraController.status = false;
        _secondCamera?.SetActive(false);
        _mainCamera?.SetActive(true);
        SetRenderers(true);
        _seated = false;
        examCoroutine = null;
        if (gm is { isMobileVersion: true })
        {
            gm.RemoveFromActivateMobileButton("Button_Interact");
            gm.RemoveFromActivateMobileButton("Button_Zoom");
            foreach (var name in DesktopOnlyButtons) SetButtonShown(gm, name, true);
            SetButtonShown(gm, "Button_Zoom", false);
            gm._joystickTouchFieldFullScreen?.SetActive(false);
            gm._joystickTouchField?.SetActive(true);
        }
    }

    // Switched off mid-exam (a scene change, a script), the player gets his view back.
    protected override void OnDisable()
    {
        if (_seated) OnExamEnd();
    }

    private void SetRenderers(bool on)
    {
        foreach (var r in skinnedMeshRenderersOfFpp)
            if (Alive(r)) r.enabled = on;
    }

    /// <summary>The grade letter of the score, as the report card shows it.</summary>
    public static string Grade(int score) => score switch
    {
        >= 9 => "- A ",
        >= 7 => "- B ",
        >= 5 => "- C ",
        >= 3 => "- D ",
        _ => "- E ",
    };

    public void setResultOfTestToTMP(TextLabel? label)
    {
        if (label != null) label.text = Grade(_playerRating);
    }

    public void minusActivate()
    {
        foreach (var minus in minusesGameObjects)
        {
            if (minus != null && !minus.activeSelf)
            {
                minus.SetActive(true);
                return;
            }
        }
    }

    public void playSoundOfPaperFlipping(AudioSource? source, AudioClip? clip)
    {
        if (clip == null && listOfAudioClips.Count > 1)
            clip = listOfAudioClips[RandomSource.Range(1, Math.Min(4, listOfAudioClips.Count))];
        _globalManager?.playSound(clip, false, source);
    }

    public void playSoundOfMarker(AudioSource? source, AudioClip? clip)
    {
        if (clip == null && listOfAudioClips.Count > 0) clip = listOfAudioClips[0];
        _globalManager?.playSound(clip, false, source);
    }
}
