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
    /// <summary>True from the start of a movement's sound until the movement arrives.</summary>
    public bool SoundStopper => _soundStopper;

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

    // What lies in a drawer: woken before the drawer moves and carried at the drawer's own speed
    // while it slides, so nothing is left behind or squeezed through its walls. Things lying
    // still sleep a hair above the bottom, out of reach of the drawer's own contacts.
    private static readonly List<Collider> Nearby = new(16);
    private readonly List<Collider> _own = new(8);
    private readonly List<RigidBody> _carried = new(8);

    private void GatherContents()
    {
        _carried.Clear();
        if (rb == null) return;
        if (_own.Count == 0) _own.AddRange(sceneObject.GetComponentsInChildren<Collider>());
        var inside = new Bounds(transform.position, Vector3.Zero);
        var first = true;
        foreach (var c in _own)
        {
            if (!c.enabled || c.isTrigger) continue;
            var b = c.bounds;
            if (first) { inside = b; first = false; }
            else inside.Encapsulate(b);
        }
        if (first) return;
        var n = Physics.OverlapBoxNonAlloc(inside.center, inside.extents + new Vector3(0.05f), Nearby, Quaternion.Identity);
        for (var i = 0; i < n; i++)
        {
            var body = Nearby[i].attachedRigidbody;
            if (body == null || body == rb || body.isKinematic || _carried.Contains(body)) continue;
            body.WakeUp();
            // Only what lies within the drawer's outline rides along; a thing touching it from
            // outside is pushed by its walls as usual.
            var p = body.position;
            if (isMoving && !isRotating && p.X >= inside.min.X && p.X <= inside.max.X && p.Z >= inside.min.Z && p.Z <= inside.max.Z
                && p.Y >= inside.min.Y - 0.02f && p.Y <= inside.max.Y + 0.05f)
                _carried.Add(body);
        }
    }

    private void Carry(Vector3 velocity)
    {
        for (var i = _carried.Count - 1; i >= 0; i--)
        {
            var body = _carried[i];
            if (!Alive(body) || body.isKinematic || !body.isActiveAndEnabled) { _carried.RemoveAt(i); continue; }
            var v = body.velocity;
            body.velocity = new Vector3(velocity.X, v.Y, velocity.Z);
            body.WakeUp();
        }
    }

    /// <summary>The bodies riding in the drawer now.</summary>
    public IReadOnlyList<RigidBody> Carried => _carried;

    private void StartSound()
    {
        StopAllRoutines();
        _movement = null;
        GatherContents();
        audioSource?.Stop();
        _soundStopper = true;
        audioSource?.Play();
    }

    private Vector3 CurrentPosition => rb != null ? rb.position : transform.position;
    private Quaternion CurrentRotation => rb != null ? rb.rotation : transform.rotation;

    private IEnumerator Slide(Vector3 target)
    {
        Collider? heldBy = null;
        while (true)
        {
            var now = CurrentPosition;
            if (Vector3.Distance(now, target) <= 0.001f) break;
            var dt = Time.deltaTime;
            var next = VectorMath.MoveTowards(now, target, speedMoving * dt);
            // A drawer pulled out into the player stops at him; it goes on once he steps back.
            var blocker = LeafSwing.Blocker(sceneObject, next, CurrentRotation);
            if (blocker != null)
            {
                if (heldBy != blocker) Log.Info($"{sceneObject.name}: held by {blocker.sceneObject.name} in its way");
                heldBy = blocker;
                Carry(Vector3.Zero);
                yield return WaitForPhysicsStep.Instance;
                continue;
            }
            heldBy = null;
            if (rb != null) rb.MovePosition(next);
            else transform.position = next;
            Carry(dt > 0f ? (next - now) / dt : Vector3.Zero);
            yield return WaitForPhysicsStep.Instance;
        }
        Carry(Vector3.Zero);
        _carried.Clear();
        Stopped();
    }

    private IEnumerator Turn(Quaternion target)
    {
        Collider? heldBy = null;
        while (true)
        {
            var now = CurrentRotation;
            // Arrived: the same pose, whichever sign the quaternion carries.
            if (MathF.Abs(now.W - target.W) <= 1e-6f || VectorMath.AngleBetween(now, target) == 0f) break;
            var next = VectorMath.RotateTowards(now, target, speedRotation * Time.deltaTime);
            // A cupboard door swung into the player waits at him.
            var blocker = LeafSwing.Blocker(sceneObject, CurrentPosition, next);
            if (blocker != null)
            {
                if (heldBy != blocker) Log.Info($"{sceneObject.name}: held by {blocker.sceneObject.name} in its way");
                heldBy = blocker;
                yield return WaitForPhysicsStep.Instance;
                continue;
            }
            heldBy = null;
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
