using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>
/// A jump that joins two points of the walkable grid which the ground does not join: through a
/// window, over an obstacle. It exists only while its object is active and the component is
/// enabled, so a set of links can be switched on for a while only (a chase, say). The ends are child
/// transforms when given, else offsets in the object's local space.
/// </summary>
public sealed class NavLink : Component
{
    public Transform? startTransform;
    public Transform? endTransform;
    public Vector3 startPoint = new(0f, 0f, -1f);
    public Vector3 endPoint = new(0f, 0f, 1f);
    public bool bidirectional = true;
    /// <summary>Area index of the jump (2 is the jump area).</summary>
    public int area = NavigationWorld.JumpArea;
    /// <summary>Path cost of taking the link; below zero, its length times the area cost.</summary>
    public float costModifier = -1f;

    internal int seenVersion;

    public Vector3 StartWorld => startTransform != null ? startTransform.position : transform.TransformPoint(startPoint);
    public Vector3 EndWorld => endTransform != null ? endTransform.position : transform.TransformPoint(endPoint);

    /// <summary>Changes whenever an end moves or a field is edited: the link is joined up again.</summary>
    internal int PoseVersion => HashCode.Combine(transform.Version, startTransform?.Version ?? 0, endTransform?.Version ?? 0,
        startTransform, endTransform, startPoint, endPoint, HashCode.Combine(bidirectional, area, costModifier));

    protected internal override void OnEnable() => engine.Module<NavigationWorld>().AddLink(this);
    protected internal override void OnDisable() => engine.Module<NavigationWorld>().RemoveLink(this);
}
