namespace QuietHalls.Platform;

/// <summary>Base of the collision shapes. The physics module owns the shapes' behaviour.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never blocks.</summary>
    public bool isTrigger;
}
