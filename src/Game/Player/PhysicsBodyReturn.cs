using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// The way back from the physics body after a long jump or a jump pad: once the body has landed
/// and nearly stopped, or after <see cref="maxFlightSeconds"/>, or when it falls out of the world,
/// the walking player is put where the body is (facing where the body's camera looks), takes its
/// look over and comes back, and the body goes to sleep.
/// </summary>
public sealed class PhysicsBodyReturn : Component
{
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

    protected override void OnEnable() { _flight = 0f; _rest = 0f; }

    protected override void OnUpdate()
    {
        var dt = Time.deltaTime;
        _flight += dt;
        var p = transform.position;
        if (!Mathf.IsFinite(p) || p.Y < fallLimitY)
        {
            Log.Warning($"{sceneObject.Path}: the physics body fell out of the world; the player is put back where it last stood");
            var back = _globalManager?.playerMovement?.LastSafePosition ?? Vector3.Zero;
            HandBack(back);
            return;
        }
        if (_flight < minFlightSeconds) return;
        var speed = _body?.velocity.Length() ?? 0f;
        var grounded = Physics.CheckSphere(p - new Vector3(0f, Bottom(), 0f), groundProbe, groundMask & ~(1 << sceneObject.layer));
        _rest = grounded && speed < restSpeed ? _rest + dt : 0f;
        if (_rest >= restSeconds || _flight >= maxFlightSeconds) HandBack(p);
    }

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
        var flat = new Vector3(f.X, 0f, f.Z);
        var yaw = flat.LengthSquared() > 1e-8f ? VectorMath.LookRotation(Vector3.Normalize(flat)) : Quaternion.Identity;
        fpp.transform.SetPositionAndRotation(at + new Vector3(0f, 0.2f, 0f), yaw);
        var look = cam?.GetComponent<MouseLook>();
        if (look != null && gm.mouseLook != null) gm.mouseLook.copyCameraParametersFromAnotherCamera(look);
        fpp.SetActive(true);
        if (_body != null) { _body.velocity = Vector3.Zero; _body.isKinematic = true; _body.isKinematic = false; }
        sceneObject.SetActive(false);
    }
}
