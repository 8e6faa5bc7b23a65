using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>A loose ventilation panel: when the player steps on it, it gives way and drops with
/// him; a few seconds later it lies still for good and no longer collides.</summary>
public sealed class VentilationFall : Component
{
    private RigidBody? _rb;
    private BoxCollider? _boxCollider;
    private bool _dropped;

    public bool Dropped => _dropped;

    protected override void OnCreate()
    {
        _rb = sceneObject.GetComponent<RigidBody>();
        _boxCollider = sceneObject.GetComponent<BoxCollider>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_dropped || !other.sceneObject.CompareTag("Player") || _rb == null) return;
        _dropped = true;
        _rb.isKinematic = false;
        _rb.useGravity = true;
        _rb.WakeUp();
        Log.Info("ENTTTEEEEEEEER");
        Invoke(nameof(Settle), 4f);
    }

    private void Settle()
    {
        if (_rb != null)
        {
            _rb.isKinematic = true;
            _rb.detectCollisions = false;
        }
        if (_boxCollider != null) _boxCollider.enabled = false;
    }
}
