/*
 * Stepping on the pad swaps the walking player for the physics body and launches it along the
 * direction to the target, while colliding objects get the same push without any swap. OnCreate
 * computes the first direction and each player trigger refreshes it; collisions reuse the stored
 * one. The pad's collider is switched off after a player trigger and comes back through a delayed
 * call.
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
    /// Gives a unit vector, so powerOfJump alone sets the strength; with no target, or one closer
    /// than 0.00001, it gives zero and the push does nothing.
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
        // Listeners of the event may turn the player, so the rotation is saved before the call and
        // put back after it.
        var before = fpp?.transform.rotation;
        CallVoidOnPlayerJump.Invoke();
        if (fpp != null && before.HasValue) fpp.transform.rotation = before.Value;

        vectorToJump = Direction();
        if (_collider != null) _collider.enabled = false;
        // Scheduled before the checks below, so the pad recovers even when there is nobody to
        // throw.
        Invoke(nameof(turnOnSelfCollider), 2f);

        var body = gm?.fppPhysics;
        if (body == null || fpp == null)
        {
            Log.Warning($"{sceneObject.Path}: no physics body or player to throw");
            return;
        }
        // Only an inactive body is moved to the player's place and look; one already active keeps
        // its own position.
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
        var item = obj.GetComponent<ItemF>();
        var rb = collision.rigidbody ?? obj.GetComponent<RigidBody>();
        rb?.AddForce(vectorToJump * powerOfJump, ForceMode.VelocityChange);
        item?.ChangeRigidBodyCollisionDetection();
    }

    public void turnOnSelfCollider()
    {
        if (_collider != null) _collider.enabled = true;
    }
}
