using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>
/// Makes an object move under physics: gravity, forces, contacts with friction and bounce. The
/// colliders on the object and its children are its shape. A kinematic body is moved by the game
/// (<see cref="MovePosition"/>, <see cref="MoveRotation"/> or its transform) and pushes others
/// without being pushed. A body that stays still for a moment falls asleep and costs nothing until
/// something touches it, a force reaches it or the ground under it changes. The body's centre of
/// mass is its object's position, and its resistance to turning is that of a solid ball around
/// its colliders; contact impulses act at the contact point, so blocks tip over onto a face.
/// Spin is worn down by angular drag and by friction with what the body touches.
/// </summary>
public sealed class RigidBody : Component
{
    internal const float WakeSpeed2 = 0.01f;
    private const float SleepDelay = 0.4f;

    private float _mass = 1f;
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    private bool _isKinematic;
    public CollisionDetectionMode collisionDetectionMode = CollisionDetectionMode.Discrete;
    public RigidbodyConstraints constraints;
    /// <summary>Kinetic energy per unit mass below which the body may fall asleep.</summary>
    public float sleepThreshold = 0.005f;
    public float maxAngularVelocity = 7f;
    /// <summary>When false the body touches nothing (it still falls and still shows in queries).</summary>
    public bool detectCollisions = true;

    internal PhysicsWorld? _world;
    internal int _index = -1;
    internal readonly List<Collider> _colliders = new();
    internal Vector3 _velocity, _angular;
    private Vector3 _pos;
    private Quaternion _rot = Quaternion.Identity;
    private Vector3 _accel, _angularAccel, _nudge;
    internal bool _asleep;
    private float _stillTime;
    private int _writtenVersion = int.MinValue;
    private bool _hasTarget, _hasTargetRot;
    private Vector3 _targetPos;
    private Quaternion _targetRot;
    internal Vector3 _kinematicVelocity;
    private Vector3 _lastSafe;
    internal bool _supported;
    internal float _touchFriction;
    private float _inertia = 0.1f;
    private bool _warnedMass;

    public float mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                if (!_warnedMass) { _warnedMass = true; Log.Warning($"RigidBody on {(_sceneObject?.Path ?? "?")}: mass {value} is not positive; keeping {_mass}"); }
                return;
            }
            _mass = value;
            RecomputeInertia();
        }
    }

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _hasTarget = _hasTargetRot = false;
            _kinematicVelocity = Vector3.Zero;
            // Going kinematic stops the body: switching there and back is how game code clears its motion.
            if (value) _velocity = _angular = Vector3.Zero;
            else WakeUp();
        }
    }

    public bool freezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public Vector3 velocity
    {
        get => _isKinematic ? _kinematicVelocity : _velocity;
        set
        {
            if (!Mathf.IsFinite(value)) { Log.Warning($"RigidBody on {sceneObject.Path}: ignored a non-finite velocity"); return; }
            _velocity = value;
            if (value != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>Spin in radians per second about world axes.</summary>
    public Vector3 angularVelocity
    {
        get => _angular;
        set
        {
            if (!Mathf.IsFinite(value)) return;
            _angular = value;
            if (value != Vector3.Zero) WakeUp();
        }
    }

    public Vector3 position
    {
        get => _world != null ? _pos : transform.position;
        set { transform.position = value; if (_world != null) Adopt(); }
    }

    public Quaternion rotation
    {
        get => _world != null ? _rot : transform.rotation;
        set { transform.rotation = value; if (_world != null) Adopt(); }
    }

    public bool IsSleeping() => _asleep;

    public void Sleep()
    {
        _asleep = true;
        _velocity = _angular = Vector3.Zero;
        _stillTime = 0f;
    }

    public void WakeUp()
    {
        _asleep = false;
        _stillTime = 0f;
    }

    internal bool Simulated => !_isKinematic && !_asleep && _world != null;
    internal float InverseMass => _isKinematic ? 0f : 1f / _mass;
    internal float InverseInertia => _isKinematic || freezeRotation ? 0f : 1f / _inertia;
    internal Vector3 SimPosition => _pos;

    // ---- forces ------------------------------------------------------------------------

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        if (!Mathf.IsFinite(force)) { Log.Warning($"RigidBody on {sceneObject.Path}: ignored a non-finite force"); return; }
        switch (mode)
        {
            case ForceMode.Force: _accel += force / _mass; break;
            case ForceMode.Acceleration: _accel += force; break;
            case ForceMode.Impulse: _velocity += force / _mass; break;
            case ForceMode.VelocityChange: _velocity += force; break;
        }
        if (force != Vector3.Zero) WakeUp();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !Mathf.IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: _angularAccel += torque / _inertia; break;
            case ForceMode.Acceleration: _angularAccel += torque; break;
            case ForceMode.Impulse: _angular += torque / _inertia; break;
            case ForceMode.VelocityChange: _angular += torque; break;
        }
        if (torque != Vector3.Zero) WakeUp();
    }

    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(point - position, force), mode);
    }

    /// <summary>Moves a kinematic body to a position in the next physics step, pushing what is in the way.
    /// A non-kinematic body is simply placed there.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!Mathf.IsFinite(target)) return;
        if (!_isKinematic) { position = target; return; }
        _targetPos = target;
        _hasTarget = true;
    }

    public void MoveRotation(Quaternion target)
    {
        if (!float.IsFinite(target.X + target.Y + target.Z + target.W) || target.LengthSquared() < 1e-9f) return;
        target = Quaternion.Normalize(target);
        if (!_isKinematic) { rotation = target; return; }
        _targetRot = target;
        _hasTargetRot = true;
    }

    // ---- registration ------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        _pos = transform.position;
        _rot = transform.rotation;
        _lastSafe = _pos;
        _writtenVersion = transform.Version;
        _asleep = false;
        engine.Module<PhysicsWorld>().Register(this);
    }

    protected internal override void OnDisable() => _world?.Unregister(this);

    protected internal override void OnCloned(Component original)
    {
        _world = null;
        _index = -1;
        _colliders.Clear();
        _writtenVersion = int.MinValue;
    }

    internal void AttachCollider(Collider c)
    {
        if (!_colliders.Contains(c)) _colliders.Add(c);
        RecomputeInertia();
    }

    internal void DetachCollider(Collider c)
    {
        if (_colliders.Remove(c)) RecomputeInertia();
    }

    /// <summary>A collider of the body changed its size or scale.</summary>
    internal void ShapeResized() => RecomputeInertia();

    /// <summary>The inertia as the body's inertia about any axis, from the reach of its shapes: it
    /// depends on their size, never on how the body happens to be turned.</summary>
    private void RecomputeInertia()
    {
        var r = 0.1f;
        foreach (var c in _colliders) r = MathF.Max(r, c.Extent());
        _inertia = MathF.Max(0.4f * _mass * r * r, 1e-4f);
    }

    internal Aabb WorldBox()
    {
        var box = Aabb.Empty;
        foreach (var c in _colliders) foreach (var p in c._proxies) if (p.Valid) box = Aabb.Union(box, p.Shape.Bounds);
        return box;
    }

    // Something other than the simulation moved the transform (a teleport, a reset to the spawn pose).
    private void Adopt()
    {
        var t = transform;
        _pos = t.position;
        _rot = t.rotation;
        _writtenVersion = t.Version;
        _lastSafe = _pos;
        if (!_isKinematic) WakeUp();
    }

    // ---- the step, driven by the world ---------------------------------------------------

    internal void BeginStep(float dt)
    {
        _supported = false;
        _touchFriction = 0f;
        _nudge = Vector3.Zero;
        var t = transform;
        if (_isKinematic)
        {
            var before = _pos;
            if (t.Version != _writtenVersion) { _pos = t.position; _rot = t.rotation; }
            if (_hasTarget) _pos = _targetPos;
            if (_hasTargetRot) _rot = _targetRot;
            _kinematicVelocity = (_pos - before) / dt;
            if (_hasTarget || _hasTargetRot) { t.SetPositionAndRotation(_pos, _rot); }
            _writtenVersion = t.Version;
            _hasTarget = _hasTargetRot = false;
            return;
        }
        if (t.Version != _writtenVersion) Adopt();
    }

    internal void IntegrateVelocity(Vector3 gravity, float dt)
    {
        var dv = _accel * dt;
        if (useGravity) dv += gravity * dt;
        _velocity += dv;
        _angular += _angularAccel * dt;
        _accel = _angularAccel = Vector3.Zero;
        if (drag > 0f) _velocity /= 1f + drag * dt;
        if (angularDrag > 0f) _angular /= 1f + angularDrag * dt;
        ApplyConstraints();
    }

    private void ApplyConstraints()
    {
        if (constraints == RigidbodyConstraints.None) return;
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) _velocity.X = 0f;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) _velocity.Y = 0f;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) _velocity.Z = 0f;
        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) _angular.X = 0f;
        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) _angular.Y = 0f;
        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) _angular.Z = 0f;
    }

    internal void Nudge(Vector3 d)
    {
        if (!_isKinematic) _nudge += d;
    }

    internal void IntegratePosition(float dt, PhysicsWorld world)
    {
        ApplyConstraints();
        var move = _velocity * dt;
        if (collisionDetectionMode != CollisionDetectionMode.Discrete) move = Sweep(move, world);
        var nudge = _nudge;
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) nudge.X = 0f;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) nudge.Y = 0f;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) nudge.Z = 0f;
        _pos += move + nudge;

        if (_touchFriction > 0f) _angular *= MathF.Max(0f, 1f - _touchFriction * 8f * dt);
        var w2 = _angular.LengthSquared();
        if (w2 > maxAngularVelocity * maxAngularVelocity) _angular *= maxAngularVelocity / MathF.Sqrt(w2);
        if (w2 > 1e-12f)
        {
            var spin = new Quaternion(_angular * (0.5f * dt), 0f) * _rot;
            _rot = Quaternion.Normalize(new Quaternion(_rot.X + spin.X, _rot.Y + spin.Y, _rot.Z + spin.Z, _rot.W + spin.W));
        }

        if (_pos.Y < world.killHeight || !Mathf.IsFinite(_pos))
        {
            Log.Warning($"{sceneObject.Path} fell out of the world (y {_pos.Y:0.#} below {world.killHeight}); it is put back at {_lastSafe} and stopped");
            _pos = _lastSafe;
            Sleep();
        }
        var t = transform;
        t.SetPositionAndRotation(_pos, _rot);
        _writtenVersion = t.Version;
    }

    // Fast bodies are swept by their inner sphere so they stop at the first wall on their way.
    private Vector3 Sweep(Vector3 move, PhysicsWorld world)
    {
        var travel = move.Length();
        if (travel < 1e-6f) return move;
        var dir = move / travel;
        foreach (var c in _colliders)
        {
            if (c.isTrigger) continue;
            foreach (var p in c._proxies)
            {
                if (!p.Valid) continue;
                var r = p.Shape.InnerRadius * 0.9f;
                if (travel < r * 0.5f) continue;
                if (!world.SweepBody(this, c, p.Shape.Center, r, dir, travel, out var hitAt, out var n, out var other)) continue;
                travel = MathF.Max(0f, hitAt - 0.002f);
                var vn = Vector3.Dot(_velocity, n);
                if (vn < 0f)
                {
                    var sa = c.Surface; var sb = other!.Surface;
                    var e = PhysicMaterial.Combine(sa.bounciness, sb.bounciness, sa.bounceCombine, sb.bounceCombine);
                    _velocity -= n * ((1f + e) * vn);
                }
            }
        }
        return dir * travel;
    }

    internal void EndStep(float dt, PhysicsWorld world)
    {
        if (_isKinematic || _world == null) return;
        if (_supported && !_asleep) _lastSafe = _pos;
        if (_asleep) return;
        var energy = 0.5f * (_velocity.LengthSquared() + _angular.LengthSquared() * 0.1f);
        if (energy < sleepThreshold)
        {
            _stillTime += dt;
            if (_stillTime >= SleepDelay) Sleep();
        }
        else _stillTime = 0f;
    }
}
