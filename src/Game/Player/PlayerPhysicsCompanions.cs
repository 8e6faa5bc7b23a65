/*
 * Moves the player and loose objects through physics: jump pads, swimming, carrying and throwing,
 * and the return to walking. Jumper wakes the physics body, switches the walking player off and
 * throws the body; PhysicsBodyReturn then watches the body and, through HandBack, switches the
 * player on again where it came to rest. Both find the player through the object tagged
 * GlobalManager. MoveInWater and Hold_on work on their own, pushing or steering a rigid body they
 * keep a reference to.
 */
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// A jump pad: the player who steps on it is handed over to the physics body and thrown towards
/// <see cref="vectorGm"/>; loose bodies that land on it are thrown the same way. The pad rests
/// for two seconds after each throw of the player.
/// </summary>
public sealed class Jumper : Component
{
    public float powerOfJump = 20f;
    public SceneObject? vectorGm;
    public SceneEvent CallVoidOnPlayerJump = new();

    /// <summary>
    /// Unit direction of the throw, or zero. It is refreshed when the player steps on, and loose
    /// bodies reuse the stored value.
    /// </summary>
    public Vector3 vectorToJump;
    private Collider? _collider;
    private GlobalManager? _globalManager;

    protected override void OnCreate()
    {
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        vectorToJump = Direction();
        _collider = GetComponent<Collider>();
    }

    /// <summary>
    /// With the target 3 up and 4 ahead the length is 5 and the result (0, 0.6, 0.8), so a power of
    /// 20 gives (0, 12, 16). A missing or coinciding target gives zero, which avoids a division by
    /// zero.
    /// </summary>
    private Vector3 Direction()
    {
        if (vectorGm == null) return Vector3.Zero;
        var d = vectorGm.transform.position - transform.position;
        var len = d.Length();
        return len < 0.00001f ? Vector3.Zero : d / len;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.sceneObject.tag != "Player") return;
        var gm = _globalManager;
        var fpp = gm?.fpp;
        // Any turn the event's listeners give the player is undone, so the body below takes over
        // the rotation the player arrived with.
        var before = fpp?.transform.rotation;
        CallVoidOnPlayerJump.Invoke();
        if (fpp != null && before.HasValue) fpp.transform.rotation = before.Value;

        vectorToJump = Direction();
        if (_collider != null) _collider.enabled = false;
        // Scheduled ahead of the early return, so the pad wakes again even when there was nothing
        // to throw.
        Invoke(nameof(turnOnSelfCollider), 2f);

        var body = gm?.fppPhysics;
        if (body == null || fpp == null)
        {
            Log.Warning($"{sceneObject.Path}: no physics body or player to throw");
            return;
        }
        // Only a sleeping body is placed on the player; one already awake keeps its own pose and
        // look.
        if (!body.activeSelf)
        {
            body.transform.SetPositionAndRotation(fpp.transform.position, fpp.transform.rotation);
            PlayerMovement.CopyLookToPhysicsBody(gm!);
        }
        body.SetActive(true);
        fpp.SetActive(false);
        if (body.GetComponent<RigidBody>() is { } rb)
        {
            rb.isKinematic = true;
            rb.isKinematic = false;
            rb.AddForce(vectorToJump * powerOfJump, ForceMode.VelocityChange);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var obj = collision.sceneObject;
        var item = obj.GetComponent("ItemF");
        var rb = collision.rigidbody ?? obj.GetComponent<RigidBody>();
        rb?.AddForce(vectorToJump * powerOfJump, ForceMode.VelocityChange);
        if (item != null) item.sceneObject.SendMessage("ChangeRigidBodyCollisionDetection");
    }

    public void turnOnSelfCollider()
    {
        if (_collider != null) _collider.enabled = true;
    }
}

/// <summary>Swimming: while the body is in the water volume it floats and the movement keys push it.</summary>
public sealed class MoveInWater : Component
{
    public SceneObject? game_object;
    public float m_Thrust = 20f;
    private RigidBody? _body;

    protected override void OnStart() => _body = game_object?.GetComponent<RigidBody>();

    protected override void OnTriggerStay(Collider other)
    {
        if (game_object == null || other.sceneObject != game_object) return;
        _body ??= game_object.GetComponent<RigidBody>();
        if (_body == null) return;
        Log.Info("Object in water");
        _body.useGravity = false;
        var up = transform.up;
        var right = transform.right;
        // The chain lets one key push per call, W first: holding W and D pushes only up. The axes
        // are those of this volume, not of the swimmer.
        if (Input.GetKey(Key.W)) { _body.AddForce(up * m_Thrust); Log.Info("PRESS W"); }
        else if (Input.GetKey(Key.S)) { _body.AddForce(-up * m_Thrust); Log.Info("PRESS S"); }
        else if (Input.GetKey(Key.A)) { _body.AddForce(-right * m_Thrust); Log.Info("PRESS A"); }
        else if (Input.GetKey(Key.D)) { _body.AddForce(right * m_Thrust); Log.Info("PRESS D"); }
    }

    protected override void OnTriggerExit(Collider other)
    {
        _body ??= game_object?.GetComponent<RigidBody>();
        if (_body != null) _body.useGravity = true;
    }
}

/// <summary>Grabbing: "Interact" on a loose body pulls it to the hand point, the left mouse button throws it.</summary>
public sealed class Hold_on : Component
{
    /// <summary>
    /// Counts Interact presses that hit a body: the first gives 1 and sets Grab; the second passes
    /// through 2 and ends at 0 as Grab clears.
    /// </summary>
    public int GRABI;
    public float grabPower = 10f;
    public float throwPower = 10f;
    public float RayDistance = 30f;
    public Transform? offset;
    public Camera? camera;
    public List<Graphic> _rendWatch = new();

    public bool Grab;
    public bool Throw;
    /// <summary>
    /// Result of the last Interact ray, kept between frames so that the pull and the throw go on
    /// using the same body.
    /// </summary>
    private RaycastHit hit;
    private bool _hasHit;
    private PlayerMovement? _playerMovement;
    private GlobalManager? _globalManager;

    protected override void OnStart()
    {
        GRABI = 0;
        _playerMovement = GetComponent<PlayerMovement>();
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
    }

    /// <summary>
    /// Callers must check camera for null first.
    /// </summary>
    private Ray MouseRay() => camera!.ScreenPointToRay(Input.mousePosition);

    private RigidBody? HitBody => _hasHit && hit.collider != null && Alive(hit.collider) ? hit.rigidbody : null;

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.C))
            foreach (var g in _rendWatch)
                if (g != null) { var c = g.color; g.color = new Color(c.r, c.g, c.b, c.a == 1f ? 0f : 1f); }

        var interact = _globalManager?.playerInput?.actions.FindAction("Interact");
        if (interact != null && interact.WasPressedThisFrame() && camera != null)
        {
            _hasHit = Physics.Raycast(MouseRay(), out hit, RayDistance);
            if (HitBody != null)
            {
                var old = GRABI;
                GRABI = old + 1;
                if (old == 0) Grab = true;
                else if (old == 1) { Grab = false; GRABI = 2; }
                else if (old == 2) GRABI = 0;
                if (!Grab) GRABI = 0;
            }
            Log.Info(GRABI.ToString());
        }

        var down = Input.GetMouseButtonDown(0);
        if (down)
        {
            // Grab is cleared with the click, so the pull does not overwrite the throw velocity in
            // later frames.
            if (Grab) { GRABI = 0; Grab = false; Throw = true; }
        }
        else if (Grab && HitBody is { } held && offset != null)
        {
            _playerMovement?.takeItem();
            // Speed follows the remaining distance: at grabPower 10, half a unit away gives 5, and
            // the body slows as it arrives.
            held.velocity = grabPower * (offset.position - hit.transform.position);
        }

        if (Throw && HitBody is { } thrown && camera != null)
        {
            thrown.velocity = MouseRay().direction * throwPower;
            Throw = false;
        }
    }
}

/// <summary>
/// The way back from the physics body after a long jump or a jump pad: once the body has landed
/// and nearly stopped, or after <see cref="maxFlightSeconds"/>, or when it falls out of the world,
/// the walking player is put where the body is (facing where the body's camera looks), takes its
/// look over and comes back, and the body goes to sleep.
/// </summary>
public sealed class PhysicsBodyReturn : Component
{
    /// <summary>
    /// No landing is looked for before this time, so a body that has barely begun to move is not
    /// taken for one at rest.
    /// </summary>
    public float minFlightSeconds = 0.4f;
    public float maxFlightSeconds = 12f;
    public float restSpeed = 0.6f;
    public float restSeconds = 0.25f;
    public float fallLimitY = -60f;
    public int groundMask = -1;
    public float groundProbe = 0.2f;

    private float _flight;
    private float _rest;
    private RigidBody? _body;
    private GlobalManager? _globalManager;

    protected override void OnCreate()
    {
        _body = GetComponent<RigidBody>();
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        // It ships inside the player but must stay awake while the player is switched off.
        if (transform.parent != null) transform.SetParent(null, true);
    }

    /// <summary>
    /// Each waking starts a new flight, so time left from the last one cannot end it early.
    /// </summary>
    protected override void OnEnable() { _flight = 0f; _rest = 0f; }

    protected override void OnUpdate()
    {
        var dt = Time.deltaTime;
        _flight += dt;
        var p = transform.position;
        // The finite check is needed because NaN is not less than the limit and would slip past
        // the height test.
        if (!Mathf.IsFinite(p) || p.Y < fallLimitY)
        {
            Log.Warning($"{sceneObject.Path}: the physics body fell out of the world; the player is put back where it last stood");
            var back = _globalManager?.playerMovement?.LastSafePosition ?? Vector3.Zero;
            HandBack(back);
            return;
        }
        if (_flight < minFlightSeconds) return;
        var speed = _body?.velocity.Length() ?? 0f;
        // The probe sits at the collider's lowest point, and the body's own layer is cut from the
        // mask so that it cannot count as its own ground.
        var grounded = Physics.CheckSphere(p - new Vector3(0f, Bottom(), 0f), groundProbe, groundMask & ~(1 << sceneObject.layer));
        // One frame off the ground or too fast restarts the count; at 0.02 s per frame, 0.25 s
        // takes 13 calm frames in a row.
        _rest = grounded && speed < restSpeed ? _rest + dt : 0f;
        if (_rest >= restSeconds || _flight >= maxFlightSeconds) HandBack(p);
    }

    /// <summary>
    /// Distance from the pivot down to the collider's bottom: an unscaled capsule 2 high gives 1,
    /// or 0.5 when its centre sits 0.5 above the pivot.
    /// </summary>
    private float Bottom()
    {
        if (GetComponent<CapsuleCollider>() is { } cap) return cap.height * 0.5f * MathF.Abs(transform.lossyScale.Y) - cap.center.Y;
        if (GetComponent<SphereCollider>() is { } sph) return sph.radius - sph.center.Y;
        return 0.5f;
    }

    /// <summary>Brings the walking player back at the given point.</summary>
    public void HandBack(Vector3 at)
    {
        var gm = _globalManager;
        var fpp = gm?.fpp;
        if (fpp == null) { Log.Warning($"{sceneObject.Path}: no player to hand back to"); return; }
        var cam = gm!.fppPhysicsCamera;
        var f = cam != null ? cam.transform.forward : transform.forward;
        // Dropping the height keeps the player upright: a look of (0.6, -0.8, 0) becomes (1, 0,
        // 0). A look straight up or down leaves almost nothing to normalise, hence the identity
        // fallback.
        var flat = new Vector3(f.X, 0f, f.Z);
        var yaw = flat.LengthSquared() > 1e-8f ? VectorMath.LookRotation(Vector3.Normalize(flat)) : Quaternion.Identity;
        fpp.transform.SetPositionAndRotation(at + new Vector3(0f, 0.2f, 0f), yaw);
        var look = cam?.GetComponent<MouseLook>();
        if (look != null && gm.mouseLook != null) gm.mouseLook.copyCameraParametersFromAnotherCamera(look);
        fpp.SetActive(true);
        if (_body != null) { _body.velocity = Vector3.Zero; _body.isKinematic = true; _body.isKinematic = false; }
        // Comes last, once the player has its place and look and is awake again.
        sceneObject.SetActive(false);
    }
}
