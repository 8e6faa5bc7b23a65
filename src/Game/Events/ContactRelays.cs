using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>Fires scene events on collisions, after letting the first few through uncounted
/// (a box that has to be knocked over more than once, a door that bangs only on the third try).</summary>
public sealed class CallScriptEventOnColiisionEnter : Component
{
    public int howManyEnterSkip;
    public SceneEvent CallVoidOnCollisionEnter = new();
    public SceneEvent CallVoidOnCollisionExit = new();
    public string tagToTrigger = "Player";
    public string tagNoTrigger = "";

    public int collisionEnterCounter;

    public string TagToTrigger { set => tagToTrigger = value ?? ""; }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collisionEnterCounter < howManyEnterSkip)
        {
            collisionEnterCounter++;
            return;
        }
        if (Matches(collision.sceneObject)) CallVoidOnCollisionEnter.Invoke();
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (Matches(collision.sceneObject)) CallVoidOnCollisionExit.Invoke();
    }

    private bool Matches(SceneObject other)
    {
        if (string.IsNullOrEmpty(tagToTrigger))
            return string.IsNullOrEmpty(tagNoTrigger) || !other.CompareTag(tagNoTrigger);
        return other.CompareTag(tagToTrigger);
    }
}

/// <summary>Fires a scene event when particles hit the object. The particle effect that owns the
/// particles reports each hit through <see cref="OnParticleCollision"/>.</summary>
public sealed class CallScriptEventOnParticleCollision : Component
{
    public SceneEvent CallVoidOnParticleCollision = new();
    public string tagToCollision = "Player";

    public string TagToTrigger { get => tagToCollision; set => tagToCollision = value ?? ""; }

    public void OnParticleCollision(SceneObject other)
    {
        if (other != null && other.CompareTag(tagToCollision)) CallVoidOnParticleCollision.Invoke();
    }
}

/// <summary>Fires scene events when something with the tag walks into or out of the trigger volume;
/// an empty tag listens to everything.</summary>
public sealed class CallScriptEventOnTriggerEnterExit : Component
{
    public SceneEvent CallVoidOnTriggerEnter = new();
    public SceneEvent CallVoidOnTriggerExit = new();
    public string tagToTrigger = "Player";

    public string TagToTrigger { get => tagToTrigger; set => tagToTrigger = value ?? ""; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Matches(other)) CallVoidOnTriggerEnter.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Matches(other)) CallVoidOnTriggerExit.Invoke();
    }

    private bool Matches(Collider other) => string.IsNullOrEmpty(tagToTrigger) || other.sceneObject.CompareTag(tagToTrigger);
}

/// <summary>On any trigger enter, takes a moving wall out of the way and puts it back where its
/// mover started it, ready for the next run of the sequence.</summary>
public sealed class TriggerExit : Component
{
    public SceneObject? wallToEnable;

    // The wall's mover, if it has one: it knows where the wall started.
    private moveObject? originalPosition;
    private System.Numerics.Vector3 _wallStart;

    protected override void OnCreate()
    {
        if (wallToEnable == null) return;
        _wallStart = wallToEnable.transform.position;
        originalPosition = wallToEnable.GetComponentInChildren<moveObject>(includeInactive: true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (wallToEnable == null) return;
        wallToEnable.SetActive(false);
        wallToEnable.transform.position = MoverStart() ?? _wallStart;
    }

    private System.Numerics.Vector3? MoverStart()
    {
        return Alive(originalPosition) ? originalPosition!.GetWallsPosition() : null;
    }
}
