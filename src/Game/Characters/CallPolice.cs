/*
 * Runs two routines while a collider tagged "Player" is inside the trigger: one calls the guard
 * and advances _watchingTime, the other turns a model and switches the hum. Both loops end on that
 * one counter, so the turning relies on the calling routine to run out. Entering starts them
 * afresh and leaving stops them. Guard, manager and sounds are looked up once in OnCreate, and the
 * watch goes on without any that are missing.
 */
using System.Collections;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The field of view of a security camera: while the player stands in it the camera asks the
/// guard to come, once a second for at most two minutes (he comes only for a player with a
/// forbidden item), sounds the alarm when the player carries one, and turns its model after him
/// with a working hum.
/// </summary>
public sealed class CallPolice : Component
{
    public const int MaxWatchingSeconds = 120;
    public const float TurnDegreesPerSecond = 150f;

    public SceneObject[] securityList = Array.Empty<SceneObject>();
    public bool _isNeedToRotateAnotherGameObjectToFpp;
    public SceneObject? _gameObjectToRotateToFpp;

    private int _watchingTime;
    private AudioSource? _audioSource;
    private SceneObject? _soundOfCameraWorking;
    private GlobalManager? _globalManager;
    private Bot_CatchChildren? _guard;
    private Routine? _callRoutine, _lookRoutine;

    private static readonly WaitForSeconds WaitSecond = new(1f);
    private static readonly WaitForSeconds WaitTurnStep = new(0.02f);

    public int WatchingTime => _watchingTime;

    protected override void OnCreate()
    {
        _soundOfCameraWorking = transform.parent?.sceneObject.FindChild("SoundOfCameraWorking", true);
        _audioSource = GetComponent<AudioSource>();
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        // Only the first entry of the list is ever called; further guards have no effect here.
        _guard = securityList.Length > 0 ? securityList[0]?.GetComponent<Bot_CatchChildren>() : null;
        if (_guard == null) Log.Warning($"{sceneObject.Path}: the first of its guards has no Bot_CatchChildren; nobody answers this camera");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.sceneObject.tag != "Player") return;
        // Coming back in must not leave an older CallRoutine running, as two of them would advance
        // the counter twice a second.
        StopAllRoutines();
        // Started before LookRoutine so that the counter is back at 0 first; a stale 120 would end
        // the turning at once.
        _callRoutine = StartRoutine(CallRoutine());
        if (_isNeedToRotateAnotherGameObjectToFpp && _gameObjectToRotateToFpp != null) _lookRoutine = StartRoutine(LookRoutine());
        if (_globalManager?.FastInventory is { IsHavingProhibitedItems: true }) _audioSource?.Play();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.sceneObject.tag != "Player") return;
        StopRoutine(_callRoutine);
        StopRoutine(_lookRoutine);
        _callRoutine = _lookRoutine = null;
        // A stopped LookRoutine never reaches its own last line, so the hum is silenced here.
        _soundOfCameraWorking?.SetActive(false);
    }

    private IEnumerator CallRoutine()
    {
        _watchingTime = 0;
        while (_watchingTime < MaxWatchingSeconds)
        {
            if (Alive(_guard)) _guard!.callPoliceToFppPosition();
            yield return WaitSecond;
            _watchingTime++;
        }
    }

    private IEnumerator LookRoutine()
    {
        var model = _gameObjectToRotateToFpp!.transform;
        while (_watchingTime < MaxWatchingSeconds)
        {
            var fpp = _globalManager?.Fpp;
            var turning = false;
            if (fpp != null)
            {
                var to = fpp.transform.position - model.position;
                // Closer than about 0.00001 units there is no usable direction to look along.
                if (to.LengthSquared() > 1e-10f)
                {
                    var goal = VectorMath.LookRotation(to);
                    var yawGoal = VectorMath.ToEuler(goal).Y;
                    // Only yaw decides whether to turn, and DeltaAngle wraps: from 350 to 10
                    // degrees counts as 20, not 340.
                    if (MathF.Abs(Mathf.DeltaAngle(model.eulerAngles.Y, yawGoal)) > 0.1f)
                    {
                        model.rotation = VectorMath.RotateTowards(model.rotation, goal, Time.deltaTime * TurnDegreesPerSecond);
                        turning = true;
                    }
                }
            }
            // Switches only on a change, not at every step.
            if (_soundOfCameraWorking != null && _soundOfCameraWorking.activeSelf != turning) _soundOfCameraWorking.SetActive(turning);
            yield return WaitTurnStep;
        }
        _soundOfCameraWorking?.SetActive(false);
    }
}
