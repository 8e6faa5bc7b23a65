using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>One shape of a collider as the physics world sees it.</summary>
internal sealed class ShapeProxy
{
    public readonly Collider Owner;
    public readonly int Index;
    public WorldShape Shape;
    public bool Valid;

    public ShapeProxy(Collider owner, int index) { Owner = owner; Index = index; Shape.Bounds = Aabb.Empty; }
}

/// <summary>
/// Base of the collision shapes. A collider takes part in physics while it is enabled and its
/// object is active: it registers with <see cref="PhysicsWorld"/> when enabled and leaves when
/// disabled, deactivated or destroyed (touching colliders are then told the contact ended).
/// Its world pose and scale come from the transform. A collider without a rigid body in its
/// parents is static level geometry; one under a <see cref="RigidBody"/> moves with that body.
/// A zero-size or non-finite shape is left out with one log line.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never blocks.</summary>
    public bool isTrigger;

    /// <summary>Layers this collider does not touch (thrown items add layer 13 so they pass
    /// through what stands on it). Queries are not affected.</summary>
    public int excludeLayers;

    /// <summary>Surface friction and bounciness; null uses the default surface.</summary>
    public PhysicMaterial? material;

    internal PhysicsWorld? _world;
    internal ShapeProxy[] _proxies = Array.Empty<ShapeProxy>();
    internal int _syncedVersion = int.MinValue;
    internal bool _shapeDirty = true;
    internal bool _static;
    internal RigidBody? _body;
    internal int _queryStamp;
    internal int _listSlot = -1;
    private bool _warnedBadShape;
    // The reach of the shapes from their centres when the body last took it for its inertia.
    private float _extent = -1f;

    /// <summary>The rigid body this collider moves with, or null for level geometry.</summary>
    public RigidBody? attachedRigidbody => _world != null ? _body : FindBody();

    public int layer => sceneObject.layer;

    /// <summary>World-space box around every shape of the collider (empty when it is not in physics).</summary>
    public Bounds bounds
    {
        get
        {
            _world?.Sync();
            var box = Aabb.Empty;
            foreach (var p in _proxies) if (p.Valid) box = Aabb.Union(box, p.Shape.Bounds);
            return box.Min.X > box.Max.X ? new Bounds(transform.position, Vector3.Zero) : Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    internal PhysicMaterial Surface => material ?? PhysicMaterial.Default;

    /// <summary>Number of shapes this collider contributes.</summary>
    internal virtual int ShapeCount => 1;

    /// <summary>Places shape <paramref name="index"/> in the world; false for a shape that cannot
    /// take part (zero size, not finite), with the reason.</summary>
    internal abstract bool BuildShape(int index, Transform t, out WorldShape shape, out string? problem);

    /// <summary>Shape parameters changed: rebuild before the next query or step.</summary>
    protected void ShapeChanged()
    {
        _shapeDirty = true;
        PhysicsWorld.ParamStamp++;
    }

    internal RigidBody? FindBody()
    {
        for (var t = _sceneObject?.transform; t != null; t = t.parent)
            foreach (var c in t.sceneObject.Components)
                if (c is RigidBody rb && rb.isActiveAndEnabled) return rb;
        return null;
    }

    internal void EnsureProxies()
    {
        var n = ShapeCount;
        if (_proxies.Length == n) return;
        _proxies = new ShapeProxy[n];
        for (var i = 0; i < n; i++) _proxies[i] = new ShapeProxy(this, i);
    }

    /// <summary>Recomputes the world shapes from the transform.</summary>
    internal bool RefreshShapes()
    {
        var t = transform;
        _syncedVersion = t.Version;
        _shapeDirty = false;
        var any = false;
        for (var i = 0; i < _proxies.Length; i++)
        {
            var p = _proxies[i];
            if (BuildShape(i, t, out var s, out var problem) && Finite(s))
            {
                p.Shape = s;
                p.Valid = true;
            }
            else
            {
                if (!_warnedBadShape)
                {
                    _warnedBadShape = true;
                    Log.Warning($"{GetType().Name} on {sceneObject.Path} has {problem ?? "a non-finite pose"}; it is left out of physics");
                }
                p.Valid = false;
                // A point box keeps the tree's split arithmetic finite; nothing tests an invalid shape.
                var at = Mathf.IsFinite(t.position) ? t.position : Vector3.Zero;
                p.Shape.Bounds = new Aabb(at, at);
            }
            any = true;
        }
        var extent = Extent();
        if (extent != _extent)
        {
            // A resized or rescaled shape turns differently: the body's inertia follows it.
            _extent = extent;
            _body?.ShapeResized();
        }
        return any;
    }

    /// <summary>How far the collider's shapes reach from their centres, whatever their rotation.</summary>
    internal float Extent()
    {
        var r = 0f;
        foreach (var p in _proxies)
        {
            if (!p.Valid) continue;
            ref readonly var s = ref p.Shape;
            var reach = s.Kind switch
            {
                ShapeKind.Sphere => s.Radius,
                ShapeKind.Capsule => (s.A - s.B).Length() * 0.5f + s.Radius,
                _ => s.Half.Length(),
            };
            r = MathF.Max(r, reach);
        }
        return r;
    }

    private static bool Finite(in WorldShape s) =>
        Mathf.IsFinite(s.Bounds.Min) && Mathf.IsFinite(s.Bounds.Max) && float.IsFinite(s.Radius);

    protected static bool BadSize(float v) => !float.IsFinite(v) || v <= 0f;

    // ---- lifecycle -------------------------------------------------------------------------

    protected internal sealed override void OnEnable()
    {
        engine.Module<PhysicsWorld>().Register(this);
        OnColliderEnabled();
    }

    protected internal sealed override void OnDisable()
    {
        OnColliderDisabled();
        _world?.Unregister(this);
    }

    protected internal sealed override void OnCloned(Component original)
    {
        _world = null;
        _proxies = Array.Empty<ShapeProxy>();
        _syncedVersion = int.MinValue;
        _shapeDirty = true;
        _body = null;
        _listSlot = -1;
        _warnedBadShape = false;
        OnColliderCloned();
    }

    private protected virtual void OnColliderEnabled() { }
    private protected virtual void OnColliderDisabled() { }
    private protected virtual void OnColliderCloned() { }

    // ---- queries on this collider alone ----------------------------------------------------

    /// <summary>Casts a ray against this collider only (triggers included).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (_world == null || !float.IsFinite(maxDistance) && !float.IsPositiveInfinity(maxDistance) || maxDistance < 0f) return false;
        if (!Mathf.IsFinite(ray.origin) || ray.direction == Vector3.Zero) return false;
        _world.Sync();
        var best = maxDistance;
        var found = false;
        foreach (var p in _proxies)
        {
            if (!p.Valid) continue;
            if (Geometry.Raycast(p.Shape, ray.origin, ray.direction, best, out var t, out var n, out var uv))
            {
                best = t;
                found = true;
                hit = new RaycastHit { point = ray.GetPoint(t), normal = n, distance = t, textureCoord = uv, collider = this, shapeIndex = p.Index };
            }
        }
        return found;
    }

    /// <summary>The point of this collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        _world?.Sync();
        var best = position; var bestD = float.PositiveInfinity;
        foreach (var p in _proxies)
        {
            if (!p.Valid) continue;
            var q = Geometry.ClosestPoint(p.Shape, position);
            var d = (q - position).LengthSquared();
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }
}
