/*
 * Holds small, independent scene behaviours: movers that glide, turn or slide an object, a trigger
 * that raises a wall, a key that plays its lock animation, and colour effects for images and
 * sprites. They share no state; they work from their own fields and are driven by engine callbacks
 * or by public methods that other code calls. Their clocks differ: MoveSlerpToGameObject advances
 * per frame, RotationByAxis and moveObject per physics step, while KeyMove and ChangeAlphaOfImage
 * run routines that wait a number of seconds between passes.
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
        if (target != null) transform.position = Slerp(transform.position, target.position, Mathf.Clamp01(moveSpeed * dt));
        if (lookAtTarget != null)
        {
            var d = lookAtTarget.position - transform.position;
            // With the two points almost together there is no direction to face, so the rotation
            // is left as it was.
            if (d.LengthSquared() > 1e-10f)
                transform.rotation = Quaternion.Slerp(transform.rotation, VectorMath.LookRotation(Vector3.Normalize(d)), Mathf.Clamp01(rotationSpeed * dt));
        }
    }

    /// <summary>Spherical blend of two position vectors: direction and length separately.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        var la = a.Length();
        var lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var da = a / la;
        var db = b / lb;
        // Rounding can push the dot product of two unit vectors just past 1, where Acos returns
        // NaN.
        var dot = Math.Clamp(Vector3.Dot(da, db), -1f, 1f);
        var angle = MathF.Acos(dot);
        Vector3 dir;
        // For nearly equal directions the sine used below is close to zero, so a renormalised
        // straight blend replaces the division by it.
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
        return dir * (la + (lb - la) * t);
    }

    public void GOToStayPositions()
    {
        target = gameObjectToStay?.transform;
        lookAtTarget = gameObjectToStayLookAt?.transform;
    }

    /// <summary>
    /// Assigns both, so the object faces the point it goes to; without an attack object both become
    /// null and the motion stops.
    /// </summary>
    public void GOToAttackPosition() => target = lookAtTarget = gameObjectToAttack?.transform;

    public void ApplyImpulse10f() => _rb?.AddForce(transform.forward * 10f, ForceMode.Impulse);
}

/// <summary>Turns an object step by step, one step per physics step, towards an axis limit.</summary>
public sealed class RotationByAxis : Component
{
    /// <summary>
    /// Each speed is the angle added per physics step, not per second.
    /// </summary>
    public float speedRotationX, minRotationByX, maxRotationByX;
    public float speedRotationY, minRotationByY, maxRotationByY;
    public float speedRotationZ, minRotationByZ, maxRotationByZ;
    /// <summary>
    /// Running angles that the limits are checked against. Rotate adds its own steps to them and
    /// does not read them from the transform, so a different starting pose or a turn made by Face
    /// does not show up here.
    /// </summary>
    public Vector3 nowEuler;

    public void RotateXToMin() => StartRoutine(Rotate("X", -1));
    public void RotateXToMax() => StartRoutine(Rotate("X", 1));
    public void RotateYToMin() => StartRoutine(Rotate("Y", -1));
    public void RotateYToMax() => StartRoutine(Rotate("Y", 1));
    public void RotateZToMin() => StartRoutine(Rotate("Z", -1));
    public void RotateZToMax() => StartRoutine(Rotate("Z", 1));

    private IEnumerator Rotate(string axis, int d)
    {
        float speed, min, max;
        Vector3 unit;
        switch (axis)
        {
            case "X": speed = speedRotationX; min = minRotationByX; max = maxRotationByX; unit = Vector3.UnitX; break;
            case "Y": speed = speedRotationY; min = minRotationByY; max = maxRotationByY; unit = Vector3.UnitY; break;
            case "Z": speed = speedRotationZ; min = minRotationByZ; max = maxRotationByZ; unit = Vector3.UnitZ; break;
            default: yield return WaitForPhysicsStep.Instance; yield break;
        }
        // A step of zero or less would never reach the limit.
        if (!(speed > 0f)) yield break;
        // Looks one step ahead and stops before reaching the limit: with speed 5 and max 90,
        // starting from 0, the last turn ends at 85, since 85 + 5 is not below 90.
        while (d < 0 ? Get(axis) - speed > min : Get(axis) + speed < max)
        {
            transform.Rotate(unit, d * speed);
            Set(axis, Get(axis) + d * speed);
            yield return WaitForPhysicsStep.Instance;
        }
    }

    private float Get(string axis) => axis == "X" ? nowEuler.X : axis == "Y" ? nowEuler.Y : nowEuler.Z;

    private void Set(string axis, float v)
    {
        if (axis == "X") nowEuler.X = v; else if (axis == "Y") nowEuler.Y = v; else nowEuler.Z = v;
    }

    private void Face(Vector3 point)
    {
        var d = point - transform.position;
        if (d.LengthSquared() > 1e-10f) transform.rotation = VectorMath.LookRotation(Vector3.Normalize(d));
    }

    public void RotateGmToAnotherGmByXZ(SceneObject? target)
    {
        if (target == null) return;
        var p = target.transform.position;
        // Taking this object's own height leaves a level direction: from (0, 1, 0) a target at (3,
        // 5, 4) is faced as (3, 1, 4), direction (0.6, 0, 0.8). The XY and YZ versions hold z and
        // x in the same way.
        Face(new Vector3(p.X, transform.position.Y, p.Z));
    }

    public void RotateGmToAnotherGmByXY(SceneObject? target)
    {
        if (target == null) return;
        var p = target.transform.position;
        Face(new Vector3(p.X, p.Y, transform.position.Z));
    }

    public void RotateGmToAnotherGmByYZ(SceneObject? target)
    {
        if (target == null) return;
        var p = target.transform.position;
        Face(new Vector3(transform.position.X, p.Y, p.Z));
    }
}

/// <summary>A platform that slides along x while the player stands in its trigger and turns back
/// whenever it leaves the trigger volume.</summary>
public sealed class MovingPlatform : Component
{
    public SceneObject? Player;
    public SceneObject? movingPlatform;
    public float PlatformSpeed = 10f;
    /// <summary>
    /// Multiplies the speed, so its sign is the direction along x; OnTriggerExit flips it.
    /// </summary>
    public int isintrigger = 1;

    protected override void OnStart() => Log.Info("1");

    protected override void OnTriggerStay(Collider other)
    {
        if (Player == null || movingPlatform == null || other.sceneObject != Player) return;
        Log.Info("moving platform is moving2");
        movingPlatform.transform.position += new Vector3(isintrigger * PlatformSpeed * Time.deltaTime, 0f, 0f);
    }

    protected override void OnTriggerExit(Collider other)
    {
        Log.Info("OUT");
        // It is the platform leaving the volume that reverses it, not the player, so the trigger's
        // size bounds the travel. The next stay call with the player moves it the other way.
        if (movingPlatform != null && other.sceneObject == movingPlatform)
        {
            isintrigger = -isintrigger;
            Log.Info("BLOCK OUT");
        }
    }
}

/// <summary>Slides along world z every physics step; remembers where it started (walls reset to it).</summary>
public sealed class moveObject : Component
{
    public int speed = 10;
    private Vector3 _start;

    protected override void OnStart() => _start = transform.position;

    protected override void OnPhysicsStep() => transform.position += new Vector3(0f, 0f, speed * Time.deltaTime);

    /// <summary>
    /// Gives the zero vector until OnStart has run.
    /// </summary>
    public Vector3 GetWallsPosition() => _start;
}

/// <summary>Raises a wall when the player walks into the trigger.</summary>
public sealed class MoveStraight : Component
{
    public SceneObject? Player;
    public SceneObject? wallToEnable;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Player != null && other.sceneObject == Player) wallToEnable?.SetActive(true);
    }
}

/// <summary>A key that flies into its lock and drops once the lock animation has ended.</summary>
public sealed class KeyMove : Component
{
    public Vector3 coordintesToRotate = new(0f, 90f, 0f);
    private BoxCollider? _box;
    private RigidBody? _rb;
    private Animator? _animator;
    private Component? _animEnd;

    protected override void OnCreate()
    {
        _box = GetComponent<BoxCollider>();
        _rb = GetComponent<RigidBody>();
        _animator = sceneObject.GetComponentInChildren<Animator>(true);
        _animEnd = FindEndMarker(sceneObject);
    }

    /// <summary>
    /// Searches depth first, the object before its children, and returns the first match. A null
    /// result makes AnimationEnded report true, so the key drops at the first check.
    /// </summary>
    private static Component? FindEndMarker(SceneObject obj)
    {
        var c = obj.GetComponent("KeyAnimStatusEvent");
        if (c != null) return c;
        for (var i = 0; i < obj.transform.childCount; i++)
        {
            c = FindEndMarker(obj.transform.GetChild(i).sceneObject);
            if (c != null) return c;
        }
        return null;
    }

    public void AnimDoorOpen(SceneObject? lockObject)
    {
        Log.Info("АНИМАЦИЯ НАЧАЛО");
        if (_rb != null) _rb.isKinematic = true;
        transform.eulerAngles = coordintesToRotate;
        if (_rb != null) _rb.isKinematic = false;
        if (lockObject != null) transform.position = lockObject.transform.position;
        // Gravity and the box collider stay off while the animation runs, so the key does not fall
        // out of the lock; Checks restores both.
        if (_rb != null) _rb.useGravity = false;
        if (_box != null) _box.enabled = false;
        if (_animator != null) _animator.enabled = true;
        // A repeated call drops the earlier polling routine, so one Checks runs at a time.
        StopAllRoutines();
        StartRoutine(Checks());
    }

    private bool AnimationEnded()
    {
        if (_animEnd == null) return true;
        var t = _animEnd.GetType();
        // Reads the flag by reflection, public members only, trying the next name when a member is
        // missing or null; a false found first ends the search. Renaming the member on the marker
        // would still compile but leave the key waiting for ever.
        var v = t.GetProperty("isAnimEnd")?.GetValue(_animEnd) ?? t.GetField("isAnimEnd")?.GetValue(_animEnd)
                ?? t.GetProperty("IsAnimEnd")?.GetValue(_animEnd) ?? t.GetField("_isAnimEnd")?.GetValue(_animEnd);
        return v is true;
    }

    private IEnumerator Checks()
    {
        while (true)
        {
            Log.Info("Выполняю проверку");
            // The first check does not wait and later ones come every half second, so the key may
            // drop up to about that long after the animation ends.
            if (AnimationEnded())
            {
                if (_rb != null) _rb.useGravity = true;
                if (_animator != null) _animator.enabled = false;
                if (_box != null) _box.enabled = true;
                Log.Info("Не Выполняю проверку");
                yield break;
            }
            yield return new WaitForSeconds(0.5f);
        }
    }
}

/// <summary>Blinks its image: 100 changes between opaque and clear white, ending clear.</summary>
public sealed class ChangeAlphaOfImage : Component
{
    public float periodToChangeAlphaOfImage = 1f;
    private Image? _image;

    protected override void OnCreate() => _image = GetComponent<Image>();

    protected override void OnEnable() => StartRoutine(Blink());

    private IEnumerator Blink()
    {
        // A non-finite period falls back to 1 and other values are held within 0.1 to 10 seconds,
        // so 0 becomes 0.1.
        var period = Math.Clamp(float.IsFinite(periodToChangeAlphaOfImage) ? periodToChangeAlphaOfImage : 1f, 0.1f, 10f);
        for (var i = 0; i < 100; i++)
        {
            // Even passes are opaque and odd ones clear; the last, 99, is odd, which is why the
            // image ends clear.
            if (_image != null) _image.color = new Color(1f, 1f, 1f, i % 2 == 0 ? 1f : 0f);
            yield return new WaitForSeconds(period);
        }
    }
}

/// <summary>Colours a set of sprites and shows them.</summary>
public sealed class ChangeColorOfSpriteRenderers : Component
{
    public List<SpriteRenderer> _spriteRenderers = new();
    public Color _colorToSet = Color.white;

    public void ChangeColor()
    {
        foreach (var s in _spriteRenderers)
        {
            if (s == null) continue;
            s.color = _colorToSet;
            // Shown after colouring, so a hidden sprite does not appear in its old colour.
            s.sceneObject.SetActive(true);
        }
    }
}
