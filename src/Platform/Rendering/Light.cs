namespace QuietHalls.Platform;

public enum LightType { Directional, Point, Spot }

/// <summary>
/// A light: the sun (directional, shining along the object's forward), lamps (point, with a
/// range) or the flashlight (spot, a cone of <see cref="spotAngle"/> along the forward). The
/// drawing takes one directional light, the nearest point lights and the strongest spot light.
/// </summary>
public sealed class Light : Component, IModuleMember
{
    private float _intensity = 1f, _range = 10f, _spotAngle = 30f;
    internal int _registeredIndex = -1;
    ref int IModuleMember.Slot => ref _registeredIndex;

    public LightType type { get; set; } = LightType.Point;
    public Color color { get; set; } = Color.white;

    public float intensity
    {
        get => _intensity;
        set => _intensity = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : _intensity;
    }

    /// <summary>How far a point or spot light reaches, in units.</summary>
    public float range
    {
        get => _range;
        set => _range = float.IsFinite(value) ? Math.Max(0.01f, value) : _range;
    }

    /// <summary>Full opening of a spot light's cone in degrees (1..179).</summary>
    public float spotAngle
    {
        get => _spotAngle;
        set => _spotAngle = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : _spotAngle;
    }

    /// <summary>How much of the light reaches a point (0..1) before the surface's angle counts:
    /// distance fall-off for point and spot lights and the cone's soft edge for spots. The lighting
    /// shader computes the same.</summary>
    public float Reach(System.Numerics.Vector3 point)
    {
        if (type == LightType.Directional) return 1f;
        var d = point - transform.position;
        var dist = d.Length();
        if (dist >= _range) return 0f;
        var x = dist / _range;
        var fall = (1f - x * x); fall *= fall;
        if (type == LightType.Point) return fall;
        if (dist < 1e-6f) return fall;
        var cos = System.Numerics.Vector3.Dot(d / dist, transform.forward);
        var outer = MathF.Cos(_spotAngle * (MathF.PI / 360f));
        var inner = MathF.Cos(_spotAngle * 0.8f * (MathF.PI / 360f));
        var edge = Math.Clamp((cos - outer) / MathF.Max(1e-4f, inner - outer), 0f, 1f);
        return fall * edge * edge * (3f - 2f * edge);
    }

    /// <summary>Whether the light can reach anything inside the bounds: a lamp when its range
    /// touches the box, a spot light when its cone, out to its range, touches the sphere round
    /// the box (so it may say yes for a box just beside the cone, never no for one it lights).
    /// The drawing gives a thing only the lights that pass.</summary>
    /// <summary>The lamps that light a thing, as bits of their places in <paramref name="lamps"/>
    /// (nearest first): the first <paramref name="most"/> that reach it. A piece of a static batch
    /// is offered the ones its whole batch would take (<paramref name="batch"/>) and takes those of
    /// them that reach the piece, so it shows the light the batch showed.</summary>
    public static ulong ChooseLamps(List<Light> lamps, in Bounds bounds, Bounds? batch, int most, out int count)
    {
        ulong mask = 0;
        count = 0;
        var offered = 0;
        var reach = batch ?? bounds;
        for (var i = 0; i < lamps.Count && i < 64 && offered < most; i++)
        {
            // Only lamps that reach the batch (or the thing itself) count towards the most.
            if (!lamps[i].CanReach(reach)) continue;
            offered++;
            if (batch == null || lamps[i].CanReach(bounds)) { mask |= 1UL << i; count++; }
        }
        return mask;
    }

    public bool CanReach(in Bounds bounds)
    {
        if (type == LightType.Directional) return true;
        var p = transform.position;
        if (type == LightType.Point) return System.Numerics.Vector3.DistanceSquared(bounds.ClosestPoint(p), p) < _range * _range;
        var radius = bounds.extents.Length();
        var v = bounds.center - p;
        var dist = v.Length();
        if (dist <= radius) return true;
        if (dist - radius >= _range) return false;
        var along = Math.Clamp(System.Numerics.Vector3.Dot(v / dist, System.Numerics.Vector3.Normalize(transform.forward)), -1f, 1f);
        return MathF.Acos(along) - MathF.Asin(radius / dist) < _spotAngle * (MathF.PI / 360f);
    }

    protected internal override void OnEnable() => engine.Module<RenderingModule>().Register(this);
    protected internal override void OnDisable() => engine.GetModule<RenderingModule>()?.Unregister(this);
    protected internal override void OnDestroy() => engine.GetModule<RenderingModule>()?.Unregister(this);
    protected internal override void OnCloned(Component original) => _registeredIndex = -1;
}
