using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>
/// An upright capsule that walks: <see cref="Move"/> displaces it by an offset, sliding along walls,
/// climbing steps up to <see cref="stepOffset"/>, standing on slopes up to <see cref="slopeLimit"/>
/// and pushing light rigid bodies out of the way. Long moves (a fast run, a half-second frame) are
/// cut into pieces no longer than half the radius, so nothing thinner than the capsule is skipped.
/// The shape can change every frame (crouching). The capsule is a collider too: rays see it and it
/// takes part in trigger and collision contacts like a kinematic body.
/// </summary>
public sealed class CharacterCapsule : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;

    public Vector3 center { get => _center; set { if (_center != value) { _center = value; ShapeChanged(); } } }
    public float radius { get => _radius; set { if (_radius != value) { _radius = value; ShapeChanged(); } } }
    public float height { get => _height; set { if (_height != value) { _height = value; ShapeChanged(); } } }

    /// <summary>Steepest ground, in degrees, the capsule stands on and walks up.</summary>
    public float slopeLimit = 45f;
    /// <summary>Highest ledge the capsule climbs without jumping.</summary>
    public float stepOffset = 0.3f;
    /// <summary>How far below the capsule ground still counts when stepping down and for contact reports.</summary>
    public float skinWidth = 0.08f;
    /// <summary>Moves shorter than this are ignored.</summary>
    public float minMoveDistance;
    /// <summary>Bodies heavier than this are not pushed; the capsule just stops against them.</summary>
    public float maxPushMass = 50f;
    /// <summary>How strongly the capsule passes its speed on to the bodies it walks into.</summary>
    public float pushPower = 1f;
    /// <summary>When false, Move goes through everything.</summary>
    public bool detectCollisions = true;

    public bool isGrounded { get; private set; }
    public CollisionFlags collisionFlags { get; private set; }
    /// <summary>Displacement of the moves of the current frame over the frame time.</summary>
    public Vector3 velocity { get; private set; }

    private int _moveFrame = -1;
    private Vector3 _frameDisplacement;
    private readonly List<(RigidBody body, Vector3 dir)> _pushes = new();
    // Triggers crossed during moves since the last physics step: a long move in one frame
    // still sets off a pad it passes over, even if it ends beyond it.
    internal readonly List<Collider> _crossedTriggers = new();
    private bool _warnedMotion;

    internal override bool BuildShape(int index, Transform t, out WorldShape shape, out string? problem)
    {
        Dimensions(t, out var c, out var r, out var half);
        var a = c - Vector3.UnitY * (half - r);
        var b = c + Vector3.UnitY * (half - r);
        shape = WorldShape.Round(a, b, r);
        problem = BadSize(r) || !float.IsFinite(_height) ? $"a zero or invalid radius {_radius} or height {_height}" : null;
        return problem == null;
    }

    private void Dimensions(Transform t, out Vector3 c, out float r, out float half)
    {
        var s = Vector3.Abs(t.lossyScale);
        r = _radius * MathF.Max(s.X, s.Z);
        half = MathF.Max(_height * s.Y * 0.5f, r);
        c = t.TransformPoint(_center);
    }

    private protected override void OnColliderEnabled() => _world?.Register(this);
    private protected override void OnColliderDisabled() => _world?.Unregister(this);

    internal bool Owns(Collider c) => c == this || c.transform.IsChildOf(transform);

    /// <summary>Moves by <paramref name="motion"/> and reports which sides touched something.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!Mathf.IsFinite(motion))
        {
            if (!_warnedMotion) { _warnedMotion = true; Log.Warning($"CharacterCapsule on {sceneObject.Path}: ignored a non-finite move {motion}"); }
            return CollisionFlags.None;
        }
        var t = transform;
        var frame = Time.frameCount;
        if (frame != _moveFrame) { _moveFrame = frame; _frameDisplacement = Vector3.Zero; }
        var world = _world;
        if (world == null || !detectCollisions)
        {
            t.position += motion;
            Moved(motion, CollisionFlags.None);
            return CollisionFlags.None;
        }
        if (motion.LengthSquared() < minMoveDistance * minMoveDistance) return collisionFlags;
        world.Sync();
        Dimensions(t, out var c0, out var r, out var half);
        if (!(r > 0f)) return CollisionFlags.None;
        var probe = new Probe(this, world, half - r, r, MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * MathF.PI / 180f), MathF.Max(0f, stepOffset));
        var len = motion.Length();
        var pieces = Math.Clamp((int)MathF.Ceiling(len / (r * 0.5f)), 1, 512);
        var piece = motion / pieces;
        var p = c0;
        var flags = CollisionFlags.None;
        _pushes.Clear();
        for (var i = 0; i < pieces; i++)
        {
            p = Step(ref probe, p, piece, ref flags);
            probe.NoteTriggers(p, _crossedTriggers);
        }
        var moved = p - c0;
        t.position += moved;
        Moved(moved, flags);
        PushBodies(motion);
        return flags;
    }

    /// <summary>Walks at <paramref name="speed"/> (units per second) with gravity; true when grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        var dt = Time.deltaTime;
        var fall = isGrounded ? -0.5f : velocity.Y + Physics.gravity.Y * dt;
        Move(new Vector3(speed.X, fall, speed.Z) * dt);
        return isGrounded;
    }

    private void Moved(Vector3 moved, CollisionFlags flags)
    {
        _frameDisplacement += moved;
        var dt = Time.deltaTime;
        velocity = dt > 0f ? _frameDisplacement / dt : Vector3.Zero;
        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
    }

    private Vector3 Step(ref Probe probe, Vector3 p, Vector3 d, ref CollisionFlags flags)
    {
        var f = CollisionFlags.None;
        var q = probe.Resolve(p + d, ref f, _pushes);
        flags |= f;
        return q;
    }

    private void PushBodies(Vector3 motion)
    {
        if (_pushes.Count == 0) return;
        var dt = Time.deltaTime;
        var speed = dt > 0f ? new Vector3(motion.X, 0f, motion.Z).Length() / dt : 0f;
        foreach (var (body, dir) in _pushes)
        {
            var along = Vector3.Dot(body._velocity, dir);
            var want = speed * pushPower;
            if (along < want) body.velocity = body._velocity + dir * (want - along);
        }
        _pushes.Clear();
    }

    /// <summary>Depenetration of the capsule at trial positions.</summary>
    private struct Probe
    {
        private readonly CharacterCapsule _owner;
        private readonly PhysicsWorld _world;
        private readonly float _halfSegment, _radius, _cosSlope, _stepOffset;

        public Probe(CharacterCapsule owner, PhysicsWorld world, float halfSegment, float radius, float cosSlope, float stepOffset)
        {
            _owner = owner; _world = world; _halfSegment = halfSegment; _radius = radius; _cosSlope = cosSlope; _stepOffset = stepOffset;
        }

        /// <summary>A side contact low enough to be a ledge with walkable ground on top: how far to lift.</summary>
        private readonly bool StepUp(Vector3 pos, Collider other, Vector3 point, Vector3 horizontalNormal, out float lift)
        {
            lift = 0f;
            var feet = pos.Y - _halfSegment - _radius;
            var h = point.Y - feet;
            if (_stepOffset <= 0f || h <= 1e-3f || h > _stepOffset + 1e-4f) return false;
            var into = -horizontalNormal;
            var origin = new Vector3(point.X, feet + _stepOffset + 0.02f, point.Z) + into * 0.02f;
            if (!other.Raycast(new Ray(origin, -Vector3.UnitY), out var top, _stepOffset + 0.04f)) return false;
            if (top.normal.Y < _cosSlope || top.point.Y - feet > _stepOffset + 1e-4f) return false;
            var bottom = new Vector3(pos.X, pos.Y - _halfSegment, pos.Z);
            var dh = new Vector2(point.X - bottom.X, point.Z - bottom.Z).Length();
            var want = top.point.Y + MathF.Sqrt(MathF.Max(0f, _radius * _radius - dh * dh));
            lift = MathF.Max(0f, want - bottom.Y) + 1e-4f;
            return true;
        }

        /// <summary>Remembers the triggers the capsule overlaps at this point of a move.</summary>
        public readonly void NoteTriggers(Vector3 pos, List<Collider> into)
        {
            var list = _world._moveCandidates;
            var shape = ShapeAt(pos);
            _world.Candidates(shape.Bounds, list);
            foreach (var other in list)
            {
                var oc = other.Owner;
                if (!oc.isTrigger || _owner.Owns(oc) || into.Contains(oc) || !_world.MayTouch(_owner, oc)) continue;
                if (Geometry.Contact(shape, other.Shape, out _)) into.Add(oc);
            }
        }

        private readonly WorldShape ShapeAt(Vector3 c) => WorldShape.Round(c - Vector3.UnitY * _halfSegment, c + Vector3.UnitY * _halfSegment, _radius);

        public Vector3 Resolve(Vector3 pos, ref CollisionFlags flags, List<(RigidBody, Vector3)>? pushes)
        {
            var list = _world._moveCandidates;
            _world.Candidates(ShapeAt(pos).Bounds.Expanded(_radius), list);
            for (var iteration = 0; iteration < 4; iteration++)
            {
                var pushed = false;
                for (var i = 0; i < list.Count; i++)
                {
                    var other = list[i];
                    var oc = other.Owner;
                    if (oc.isTrigger || _owner.Owns(oc) || !_world.MayTouch(_owner, oc)) continue;
                    var shape = ShapeAt(pos);
                    if (!shape.Bounds.Overlaps(other.Shape.Bounds)) continue;
                    if (!Geometry.Contact(shape, other.Shape, out var c) || c.Depth < 1e-5f) continue;
                    var n = c.Normal;
                    Vector3 push;
                    if (n.Y >= _cosSlope && n.Y > 0.01f)
                    {
                        // Ground: hold the capsule up without sliding it down the slope.
                        flags |= CollisionFlags.Below;
                        push = Vector3.UnitY * MathF.Min(c.Depth / n.Y, c.Depth * 4f);
                    }
                    else if (n.Y < -0.3f)
                    {
                        flags |= CollisionFlags.Above;
                        push = n * c.Depth;
                    }
                    else
                    {
                        var nh = new Vector3(n.X, 0f, n.Z);
                        var l = nh.Length();
                        if (l > 0.05f && StepUp(pos, oc, c.Point, nh / l, out var lift))
                        {
                            // A ledge no higher than the step offset: ride up onto it.
                            flags |= CollisionFlags.Below;
                            pos += Vector3.UnitY * lift;
                            pushed = true;
                            continue;
                        }
                        // Walls and too-steep slopes only push sideways, so they cannot be climbed.
                        flags |= CollisionFlags.Sides;
                        push = l > 0.05f ? nh / l * MathF.Min(c.Depth / l, c.Depth * 4f) : n * c.Depth;
                        var body = oc._body;
                        if (pushes != null && body != null && !body.isKinematic && body.mass <= _owner.maxPushMass && l > 0.05f)
                            AddPush(pushes, body, -nh / l);
                    }
                    pos += push;
                    pushed = true;
                }
                if (!pushed) break;
            }
            return pos;
        }

        private static void AddPush(List<(RigidBody, Vector3)> pushes, RigidBody body, Vector3 dir)
        {
            foreach (var (b, _) in pushes) if (b == body) return;
            pushes.Add((body, dir));
        }
    }
}
