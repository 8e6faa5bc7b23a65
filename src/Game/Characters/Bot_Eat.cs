using System.Collections;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// Eating at a canteen table: the character sits on the table's spot, its tray goes from the hands
/// onto the table, it eats for 15 to 29 seconds with chewing sounds and a moving mouth, then puts
/// everything back, stands up beside the chair and walks on.
/// </summary>
public sealed class Bot_Eat : CharacterRoutine
{
    public SceneObject? _foodInHand;
    public Animator? _faceAnimator;
    public AudioClip?[] _eatingSounds = Array.Empty<AudioClip?>();

    private AudioSource? _audioSource;
    private SceneObject? _trayInHand;
    private SceneObject? _gameObjectRotateToAngle;
    private SceneObject? _trayOnTable;
    private SceneObject? _foodToDeactivateOnTray;
    private int _numberOfEatingSound;
    private Routine? _eatingRoutine;

    internal int NumberOfEatingSound => _numberOfEatingSound;

    protected override void OnCreate()
    {
        TakeReferences();
        _audioSource = sceneObject.GetComponent<AudioSource>();
        _trayInHand = sceneObject.GetComponent<Bot_CarryTray>()?.trayInHand;
    }

    public void callEventFromPointToEat(isPointFree point, SceneObject rta)
    {
        TakeReferences();
        _trayInHand ??= sceneObject.GetComponent<Bot_CarryTray>()?.trayInHand;
        _isPointFree = point;
        _gameObjectRotateToAngle = rta;
        _trayOnTable = point.sceneObject.FindChild("Tray");
        _foodToDeactivateOnTray = _trayOnTable?.FindChild("Food_ToEat");
        if (_trayOnTable == null) Log.Warning($"{point.sceneObject.Path}: an eating place without a \"Tray\" child shows no tray on the table");
        _isBusy = true;
        if (_eatingRoutine != null) StopRoutine(_eatingRoutine);
        _eatingRoutine = StartRoutine(Eating());
    }

    private IEnumerator Eating()
    {
        yield return UntilStopped();
        SetAgent(false);
        CopyPose(_gameObjectRotateToAngle);
        SetBool("is_eating", true);
        _foodToDeactivateOnTray?.SetActive(false);
        SetBool("is_carrying", false);
        _trayInHand?.SetActive(false);
        _trayOnTable?.SetActive(true);
        _foodInHand?.SetActive(true);
        yield return Seconds(RandomSource.Range(15, 30));
        stopEating();
    }

    private void stopEating()
    {
        _eatingRoutine = null;
        _foodInHand?.SetActive(false);
        _foodToDeactivateOnTray?.SetActive(true);
        _trayOnTable?.SetActive(false);
        SetBool("is_eating", false);
        if (_navMeshAgent != null) _navMeshAgent.speed = 2.5f;
        // Up from the chair: the eating place itself is on the walkable floor.
        if (_isPointFree != null) transform.position = _isPointFree.transform.position;
        var point = _isPointFree;
        SetAgent(true);
        _isBusy = false;
        _aINavMesh?.GoToPosition2Public();
        ReleaseIfMine(point);
        _isPointFree = null;
        _trayOnTable = null;
        _foodToDeactivateOnTray = null;
    }

    /// <summary>Animation event while eating: one chewing sound at a time, the mouth moving with it.</summary>
    public void playSoundOfEating()
    {
        _numberOfEatingSound++;
        if (_audioSource == null || _audioSource.isPlaying) return;
        _faceAnimator?.SetBool("isSpeaking", true);
        if (_numberOfEatingSound >= _eatingSounds.Length - 1) _numberOfEatingSound = 0;
        if (_eatingSounds.Length > 0 && _eatingSounds[_numberOfEatingSound] is { } clip) _audioSource.PlayOneShot(clip);
        // Three seconds on, the mouth stops (stopFaceAnimation): timed by the face's own wait,
        // which runs for the life of the component, so chewing makes no garbage.
        _faceStopsAt = Time.time + 3f;
    }

    private float _faceStopsAt = -1f;
    private WaitUntil? _faceDue;

    protected override void OnEnable()
    {
        _faceDue ??= new WaitUntil(() => _faceStopsAt >= 0f && Time.time >= _faceStopsAt);
        StartRoutine(FaceTimer());
    }

    private IEnumerator FaceTimer()
    {
        while (true)
        {
            yield return _faceDue;
            _faceStopsAt = -1f;
            stopFaceAnimation();
        }
    }

    public void stopFaceAnimation() => _faceAnimator?.SetBool("isSpeaking", false);

    public void stopAllInEat()
    {
        if (_eatingRoutine != null) { StopRoutine(_eatingRoutine); _eatingRoutine = null; }
        _foodInHand?.SetActive(false);
        if (_foodToDeactivateOnTray != null) { _foodToDeactivateOnTray.SetActive(true); _foodToDeactivateOnTray = null; }
        if (_trayOnTable != null) { _trayOnTable.SetActive(false); _trayOnTable = null; }
        SetBool("is_eating", false);
        if (_navMeshAgent != null) _navMeshAgent.speed = 2.5f;
        SetAgent(true);
        _isBusy = false;
        if (_isPointFree != null) { ReleaseIfMine(_isPointFree); _isPointFree = null; }
    }
}
