using System.Collections;
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>Turns the player to face <see cref="objectToTern"/> and switches itself off once it does.</summary>
public sealed class CameraTurn2 : Component
{
    public float speed = 5f;
    public float focus_angle = 10f;
    public SceneObject? objectToTern;
    public Transform? target;
    public Quaternion lookRotation;

    public void setObjectToTern(SceneObject? obj) => objectToTern = obj;

    protected override void OnStart() => target = objectToTern?.transform;

    protected override void OnUpdate()
    {
        // Later triggers name other objects; the first frame's pick stays the target, as at the start.
        target ??= objectToTern?.transform;
        if (target == null) { enabled = false; return; }
        var d = target.position - transform.position;
        if (d.LengthSquared() < 1e-10f) { enabled = false; return; }
        d = Vector3.Normalize(d);
        var flat = new Vector3(d.X, 0f, d.Z);
        if (flat.LengthSquared() > 1e-10f)
        {
            lookRotation = VectorMath.LookRotation(Vector3.Normalize(flat));
            transform.rotation = Quaternion.Normalize(Quaternion.Lerp(transform.rotation, lookRotation, Mathf.Clamp01(Time.deltaTime * speed)));
        }
        if (VectorMath.Angle(d, transform.forward) <= focus_angle) enabled = false;
    }
}
