namespace QuietHalls.Platform;

/// <summary>
/// Something the walkable grid is made from (a surface, an obstacle, an area volume). It takes
/// part while it is enabled and its object is active; the navigation module measures it at the
/// next build and again whenever its transform or its fields change.
/// </summary>
public abstract class NavSource : Component
{
    internal NavSolid? snapshot;
    internal int seenVersion = int.MinValue;
    internal int seenFields;
    internal bool registered;

    internal abstract NavSolid? Snapshot(NavBuildSettings settings);
    /// <summary>A cheap fingerprint of the fields that shape the volume.</summary>
    internal abstract int FieldsKey();

    protected internal override void OnEnable() => engine.Module<NavigationWorld>().AddSource(this);
    protected internal override void OnDisable() => engine.Module<NavigationWorld>().RemoveSource(this);

    internal static int Mix(int h, float f) => unchecked(h * 486187739 + BitConverter.SingleToInt32Bits(f));
    internal static int Mix(int h, System.Numerics.Vector3 v) => Mix(Mix(Mix(h, v.X), v.Y), v.Z);
}
