using System.Collections;
using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// Drawers, cupboard doors, lids: the player's press slides or turns the object by its configured
/// offset, and a second press during the movement reverses it from where it is. The movement
/// drives the object's kinematic rigid body in physics steps, so whatever lies in a drawer rides
/// along with it.
/// </summary>
public sealed class OpenCloseObjects : Component
{
    public bool isMoving;
    public float speedMoving = 1f;
    /// <summary>Open position, a point in the object's own local space at creation.</summary>
    public Vector3 localPositionOffsetAfterOpen;
    public bool isRotating;
    public float speedRotation = 300f;
    /// <summary>Open rotation relative to the rotation at creation.</summary>
    public Quaternion localQuaternionAfterOpen = Quaternion.Identity;
    public SceneEvent callVoidOnOpen = new();
    public SceneEvent callVoidOnClose = new();
    public SceneEvent callVoidOnStop = new();

    private RigidBody? rb;
    private AudioSource? audioSource;
    private bool isOpen;
    private Vector3 worldPositionBeforeOpen, worldPositionAfterOpen;
    private Quaternion worldQuaternionBeforeOpen = Quaternion.Identity, worldQuaternionAfterOpen = Quaternion.Identity;
    private bool _soundStopper;
    private Routine? _movement;

    public bool IsOpen => isOpen;
    public Vector3 WorldPositionAfterOpen => worldPositionAfterOpen;
    public Vector3 WorldPositionBeforeOpen => worldPositionBeforeOpen;
    public Quaternion WorldQuaternionAfterOpen => worldQuaternionAfterOpen;
    public bool IsMovingNow => _movement != null;

    protected override void OnCreate()
    {
        rb = sceneObject.GetComponent<RigidBody>();
        audioSource = sceneObject.GetComponent<AudioSource>();
        if (rb == null) Log.Warning($"{sceneObject.name}: an openable needs a rigid body of its own");
        worldPositionBeforeOpen = transform.position;
        worldQuaternionBeforeOpen = transform.rotation;
        worldPositionAfterOpen = transform.TransformPoint(localPositionOffsetAfterOpen);
        worldQuaternionAfterOpen = transform.rotation * localQuaternionAfterOpen;
    }

    public void OpenOrClose()
    {
        if (!isRotating && !isMoving) return;
        if (!isOpen)
        {
            callVoidOnOpen.Invoke();
            StartSound();
            _movement = isRotating ? StartRoutine(Turn(worldQuaternionAfterOpen)) : StartRoutine(Slide(worldPositionAfterOpen));
            isOpen = true;
        }
        else
        {
            callVoidOnClose.Invoke();
            StartSound();
            _movement = isRotating ? StartRoutine(Turn(worldQuaternionBeforeOpen)) : StartRoutine(Slide(worldPositionBeforeOpen));
            isOpen = false;
        }
    }

    private void StartSound()
    {
        StopAllRoutines();
        _movement = null;
        audioSource?.Stop();
        _soundStopper = true;
        audioSource?.Play();
    }

    private Vector3 CurrentPosition => rb != null ? rb.position : transform.position;
    private Quaternion CurrentRotation => rb != null ? rb.rotation : transform.rotation;

    private IEnumerator Slide(Vector3 target)
    {
        while (true)
        {
            var now = CurrentPosition;
            if (Vector3.Distance(now, target) <= 0.001f) break;
            var next = VectorMath.MoveTowards(now, target, speedMoving * Time.deltaTime);
            if (rb != null) rb.MovePosition(next);
            else transform.position = next;
            yield return WaitForPhysicsStep.Instance;
        }
        Stopped();
    }

    private IEnumerator Turn(Quaternion target)
    {
        while (true)
        {
            var now = CurrentRotation;
            // Arrived: the same pose, whichever sign the quaternion carries.
            if (MathF.Abs(now.W - target.W) <= 1e-6f || VectorMath.AngleBetween(now, target) == 0f) break;
            var next = VectorMath.RotateTowards(now, target, speedRotation * Time.deltaTime);
            if (rb != null) rb.MoveRotation(next);
            else transform.rotation = next;
            yield return WaitForPhysicsStep.Instance;
        }
        Stopped();
    }

    private void Stopped()
    {
        _movement = null;
        _soundStopper = false;
        callVoidOnStop.Invoke();
    }
}
