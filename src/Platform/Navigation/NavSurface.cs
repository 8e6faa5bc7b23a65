using System.Numerics;

namespace QuietHalls.Platform;

public enum NavSurfaceShape { Box, Ramp }

/// <summary>
/// Something characters walk on: floors, stair flights, duct floors. The volume is a box (or a
/// wedge rising toward its local +z) in the object's local space; its top face is walkable where
/// it is not steeper than the slope limit and has headroom. Everything under it is solid.
/// </summary>
public sealed class NavSurface : NavSource
{
    public NavSurfaceShape shape = NavSurfaceShape.Box;
    public Vector3 center = Vector3.Zero;
    public Vector3 size = Vector3.One;
    /// <summary>Area index (0..31) of the walkable top.</summary>
    public int area;

    private protected override bool Measure(NavSolid into, NavBuildSettings settings)
        => into.Set(this, shape == NavSurfaceShape.Ramp ? NavSolidShape.Ramp : NavSolidShape.Box, center, size, 0f,
            transform.localToWorldMatrix, walkableTop: true, NavigationWorld.ClampArea(area, this), settings.maxSlope);

    internal override int FieldsKey() => Mix(Mix(Mix((int)shape, center), size), area);
}
