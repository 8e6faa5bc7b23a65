/*
 * Drives one dish through two coroutine phases. While the tray has room, DoOutline lights the
 * outline and, unless a look is already running, starts RotateWhenLook, which lifts and spins the
 * dish until the view ray leaves it and then brings it back to the pose saved in OnCreate. useFood
 * ends that phase for good: it sets isUsed, stops the routines and starts MoveToTarget, which
 * flies the waypoints, lets physics settle the dish and parents it to the tray. Both phases write
 * the same transform, so they must not run together.
 */
using System.Collections;
using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// A dish on the canteen counter. Looked at, it rises and turns on the spot; taken, it flies along
/// its path to the next free place on the tray, settles there under gravity for a second and
/// becomes part of the tray. A taken dish never goes back to the counter.
/// </summary>
public sealed class SelectFood : Component
{
    /// <summary>
    /// A blend rate, not units per second: RotateWhenLook covers deltaTime * 4 of the remaining way
    /// each frame, 8% at 0.02 s, so the rise slows toward the top.
    /// </summary>
    public const float RiseSpeed = 4f;
    public const float TurnDegreesPerSecond = 30f;
    public const float ReturnSpeed = 2f;
    public const float FlightSpeed = 4f;
    public const float AngularSpeed = 300f;

    // ---- scene-set ---------------------------------------------------------------------------
    public TrayTake? trayTake;
    /// <summary>The path from the counter toward the tray; the chosen tray place is added when the dish is taken.</summary>
    public List<SceneObject> Waypoints = new();
    public float offsetUpOnLook = 0.2f;

    // ---- runtime -----------------------------------------------------------------------------
    public bool isUsed;
    /// <summary>
    /// True only while the dish is held up; it is false again on the way back, so DoOutline can
    /// start a new look before the dish is home.
    /// </summary>
    public bool isRotationAndLook;
    private Vector3 startPosition;
    private Quaternion startQuaternion;
    public bool _soundStopper;
    private interactive? _interactiveGameObject;
    private BoxCollider? _trigger;
    private AudioSource? _audioSource;
    private RigidBody? _rigidBody;
    private Outline? _outline;
    private GlobalManager? _globalManager;
    private bool _raised;
    /// <summary>
    /// Number of the newest look routine; an older one compares its own number with it and gives up
    /// its way back.
    /// </summary>
    private int _lookRoutines;

    public TrayTake? TrayTake => trayTake;
    public bool IsUsed => isUsed;
    /// <summary>True once the dish has settled on the tray.</summary>
    public bool IsOnTray { get; private set; }

    protected override void OnCreate()
    {
        startPosition = transform.position;
        startQuaternion = transform.rotation;
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        foreach (var box in GetComponents<BoxCollider>())
            if (box.isTrigger) { _trigger = box; break; }
        if (_trigger != null) _trigger.enabled = false;
        _audioSource = GetComponent<AudioSource>();
        _rigidBody = GetComponent<RigidBody>() ?? sceneObject.AddComponent<RigidBody>();
        // Kinematic and without gravity, so physics does not pull at the dish while the coroutines
        // write its transform.
        _rigidBody.isKinematic = true;
        _rigidBody.useGravity = false;
        _outline = GetComponent<Outline>() ?? sceneObject.AddComponent<Outline>();
        _outline.OutlineMode = Outline.Mode.OutlineVisible;
        _outline.OutlineWidth = 2f;
        _outline.enabled = false;
    }

    private bool TrayHasRoom => trayTake != null && trayTake.Freeplaces > 0;

    /// <summary>
    /// Keeps the caller's view ray for RotateWhenLook even when it then returns early; a used dish
    /// or a full tray gets the outline back without lighting it.
    /// </summary>
    public Outline? DoOutline(interactive? interactiveGameObject)
    {
        _interactiveGameObject = interactiveGameObject;
        if (isUsed || !TrayHasRoom) return _outline;
        if (!isRotationAndLook) StartRoutine(RotateWhenLook());
        if (_outline != null) _outline.enabled = true;
        return _outline;
    }

    public void OnMouseExit()
    {
        if (isUsed) return;
        if (_outline != null) _outline.enabled = false;
        _raised = false;
    }

    private IEnumerator RotateWhenLook()
    {
        isRotationAndLook = true;
        var routine = ++_lookRoutines;
        var centre = BoundsCentre();
        var target = transform.position + new Vector3(0f, offsetUpOnLook, 0f);
        if (_trigger != null) _trigger.enabled = true;
        _raised = true;
        while (_raised)
        {
            // The pass that notices the lost look still moves the dish once more and yields before
            // the loop ends.
            if (_interactiveGameObject == null || !_interactiveGameObject.IsHit || _interactiveGameObject.Hit.sceneObject != sceneObject)
                _raised = false;
            var step = Mathf.Clamp01(Time.deltaTime * RiseSpeed);
            var moved = Vector3.Lerp(transform.position, target, step) - transform.position;
            transform.position += moved;
            // Turning about an off-centre pivot shifts the position, and the next Lerp pulls it
            // back sideways; the pivot takes the same shift to stay in the middle of the dish.
            centre += moved;
            transform.RotateAround(centre, Vector3.UnitY, TurnDegreesPerSecond * Time.deltaTime);
            yield return null;
        }
        if (_trigger != null) _trigger.enabled = false;
        isRotationAndLook = false;
        // Back to the counter; a new look takes over at once, so two routines never pull the dish
        // two ways.
        while (routine == _lookRoutines && !isUsed
               && (Vector3.Distance(transform.position, startPosition) > 0.01f
                   || VectorMath.AngleBetween(transform.rotation, startQuaternion) > 1f))
        {
            // Position and rotation run at their own speeds and the loop waits for both: 0.2 units
            // down take about 0.1 s, a quarter turn about 0.3 s.
            transform.position = VectorMath.MoveTowards(transform.position, startPosition, ReturnSpeed * Time.deltaTime);
            transform.rotation = VectorMath.RotateTowards(transform.rotation, startQuaternion, AngularSpeed * Time.deltaTime);
            yield return null;
        }
    }

    private Vector3 BoundsCentre()
    {
        var below = GetComponentInChildren<MeshRenderer>();
        var centre = below?.bounds.center ?? Vector3.Zero;
        // Zero stands for "no renderer found below"; the dish's own renderer is tried next, then
        // its position.
        if (centre == Vector3.Zero) centre = GetComponent<MeshRenderer>()?.bounds.center ?? transform.position;
        return centre;
    }

    public void useFood()
    {
        if (isUsed || !TrayHasRoom) return;
        isUsed = true;
        var place = trayTake!.getFreeTransform();
        // Added last, so the scene's path is flown first; with no place returned, the flight ends
        // at the last scene waypoint.
        if (place != null) Waypoints.Add(place);
        // A stopped routine does not reach its closing lines, so the flag and the trigger it would
        // have reset are reset below.
        StopAllRoutines();
        isRotationAndLook = false;
        if (_trigger != null) _trigger.enabled = false;
        if (_outline != null) _outline.enabled = false;
        StartRoutine(MoveToTarget());
        if (_audioSource != null && !_soundStopper) _audioSource.Play();
    }

    private IEnumerator MoveToTarget()
    {
        foreach (var point in Waypoints)
        {
            if (point == null) continue;
            while (Vector3.Distance(transform.position, point.transform.position) > 0.01f
                   || VectorMath.AngleBetween(transform.rotation, point.transform.rotation) > 1f)
            {
                transform.position = VectorMath.MoveTowards(transform.position, point.transform.position, FlightSpeed * Time.deltaTime);
                transform.rotation = VectorMath.RotateTowards(transform.rotation, point.transform.rotation, AngularSpeed * Time.deltaTime);
                yield return null;
            }
        }
        if (_rigidBody != null)
        {
            _rigidBody.useGravity = true;
            _rigidBody.isKinematic = false;
        }
        yield return new WaitForSeconds(1f);
        if (_rigidBody != null)
        {
            // Frozen before it is parented, so that the dish follows the tray's transform instead
            // of the physics.
            _rigidBody.useGravity = false;
            _rigidBody.isKinematic = true;
        }
        if (trayTake == null) yield break;
        transform.SetParent(trayTake.transform);
        trayTake.foodInTrayCount++;
        // Inactive colliders are listed too, so the tray already knows one that is switched on
        // later.
        foreach (var c in GetComponentsInChildren<Collider>(includeInactive: true)) trayTake.listOfChildColliders.Add(c);
        IsOnTray = true;
    }
}
