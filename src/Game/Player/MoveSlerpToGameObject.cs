/*
 * Moves and turns this object a little each frame towards target and lookAtTarget; a null one
 * leaves its half of the motion off. GOToStayPositions and GOToAttackPosition fill the two from
 * the public scene objects. Positions blend through Slerp, which treats them as vectors from the
 * world origin, so the path generally bends around that origin instead of running straight.
 */
using System.Collections;
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>Glides and turns towards a target (a character's stay point or its attack point).</summary>
public sealed class MoveSlerpToGameObject : Component
{
    public SceneObject? gameObjectToStay, gameObjectToStayLookAt, gameObjectToAttack;
    public Transform? target, lookAtTarget;
    public float moveSpeed = 2f;
    public float rotationSpeed = 5f;
    private RigidBody? _rb;

    public SceneObject? GameObjectToStay { get => gameObjectToStay; set => gameObjectToStay = value; }
    public SceneObject? GameObjectToStayLookAt { get => gameObjectToStayLookAt; set => gameObjectToStayLookAt = value; }
    public SceneObject? GameObjectToAttack { get => gameObjectToAttack; set => gameObjectToAttack = value; }

    protected override void OnStart()
    {
        _rb = GetComponent<RigidBody>();
        if (_rb == null) Log.Error("Rigidbody не найден! Добавьте компонент Rigidbody на объект.");
    }

    protected override void OnUpdate()
    {
        var dt = Time.deltaTime;
        // Covers a share of the remaining way, so the approach slows near the target: speed 2 and
        // a 0.02 s frame give 4 per cent. The cap at 1 keeps a long frame from overshooting.
        if (target != null) transform.position = Slerp(transform.position, target.position, Mathf.Clamp01(moveSpeed * dt));
        if (lookAtTarget != null)
        {
            var d = lookAtTarget.position - transform.position;
            if (d.LengthSquared() > 1e-10f)
                transform.rotation = Quaternion.Slerp(transform.rotation, VectorMath.LookRotation(Vector3.Normalize(d)), Mathf.Clamp01(rotationSpeed * dt));
        }
    }

    /// <summary>Spherical blend of two position vectors: direction and length separately.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        var la = a.Length();
        var lb = b.Length();
        // A vector this short has no usable direction, and dividing by a zero length would give
        // NaN.
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var da = a / la;
        var db = b / lb;
        var dot = Math.Clamp(Vector3.Dot(da, db), -1f, 1f);
        var angle = MathF.Acos(dot);
        Vector3 dir;
        if (angle < 1e-4f) dir = Vector3.Normalize(Vector3.Lerp(da, db, t));
        else
        {
            var s = MathF.Sin(angle);
            if (s < 1e-5f)
            {
                // Opposite directions: turn about any axis square to the start.
                var axis = Vector3.Cross(da, MathF.Abs(da.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
                dir = Vector3.Transform(da, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t));
            }
            else dir = da * (MathF.Sin((1 - t) * angle) / s) + db * (MathF.Sin(t * angle) / s);
        }
        // Length blends linearly, apart from direction: (2, 0, 0) to (0, 0, 4) at t 0.5 gives
        // length 3 at 45 degrees, about (2.12, 0, 2.12), where a straight blend gives (1, 0, 2).
        return dir * (la + (lb - la) * t);
    }

    public void GOToStayPositions()
    {
        target = gameObjectToStay?.transform;
        lookAtTarget = gameObjectToStayLookAt?.transform;
    }

    public void GOToAttackPosition() => target = lookAtTarget = gameObjectToAttack?.transform;

    public void ApplyImpulse10f() => _rb?.AddForce(transform.forward * 10f, ForceMode.Impulse);
}
