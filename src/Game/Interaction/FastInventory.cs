using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>The four-slot quick inventory. The hub hides its use hint on later mobile scenes;
/// the slots themselves come with the inventory.</summary>
public sealed class FastInventory : Component
{
    /// <summary>The hint under the inventory bar that says how to use the held item.</summary>
    public SceneObject? useFromInventoryHint;
}
