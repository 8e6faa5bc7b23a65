using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>
/// A box (in the object's local space) that gives the walkable ground inside it an area index,
/// for example corridors some agents avoid. Where several overlap, the
/// highest index wins; area 1 makes the ground unwalkable.
/// </summary>
public sealed class NavArea : NavSource
{
    public Vector3 center = Vector3.Zero;
    public Vector3 size = Vector3.One;
    public int area = 3;

    internal override int FieldsKey() => Mix(Mix(Mix(0, center), size), area);

    private protected override bool Measure(NavSolid into, NavBuildSettings settings)
        => into.Set(this, NavSolidShape.Box, center, size, 0f, transform.localToWorldMatrix, walkableTop: false,
            NavigationWorld.ClampArea(area, this), 90f);
}
