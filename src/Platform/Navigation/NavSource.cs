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

    /// <summary>Measures the volume as it stands now; null when it cannot be used.</summary>
    internal NavSolid? Snapshot(NavBuildSettings settings)
    {
        var into = SpareSnapshot();
        return Measure(into, settings) ? into : null;
    }

    /// <summary>Fills the snapshot with the volume as it stands now; false when it cannot be used.</summary>
    private protected abstract bool Measure(NavSolid into, NavBuildSettings settings);

    // A source takes turns with three snapshots: the one in use, the one an obstacle was last cut
    // with, and one to measure into, so a door that swings makes no new ones.
    private NavSolid?[] _snapshots = new NavSolid?[3];

    /// <summary>An obstacle (a door leaf, say) moves in play: its snapshots are made with it, with
    /// room for a box's six planes.</summary>
    private protected NavSource()
    {
        if (this is NavObstacle) MakeSnapshots();
    }

    private void MakeSnapshots()
    {
        for (var i = 0; i < _snapshots.Length; i++) _snapshots[i] ??= new NavSolid(planes: 6);
    }

    private NavSolid SpareSnapshot()
    {
        var carved = (this as NavObstacle)?.carved;
        for (var i = 0; ; i++)
        {
            var s = _snapshots[i] ??= new NavSolid();
            if (s != snapshot && s != carved) return s;
        }
    }

    /// <summary>A copy measures into snapshots of its own.</summary>
    protected internal override void OnCloned(Component original)
    {
        _snapshots = new NavSolid?[3];
        if (this is NavObstacle) MakeSnapshots();
    }
    /// <summary>A cheap fingerprint of the fields that shape the volume.</summary>
    internal abstract int FieldsKey();

    protected internal override void OnEnable() => engine.Module<NavigationWorld>().AddSource(this);
    protected internal override void OnDisable() => engine.Module<NavigationWorld>().RemoveSource(this);

    internal static int Mix(int h, float f) => unchecked(h * 486187739 + BitConverter.SingleToInt32Bits(f));
    internal static int Mix(int h, System.Numerics.Vector3 v) => Mix(Mix(Mix(h, v.X), v.Y), v.Z);
}
