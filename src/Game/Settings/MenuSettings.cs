using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>The desktop settings menu. The hub switches its object on and off once at the first
/// frame so that the menu's creation step runs while it stays closed.</summary>
public sealed class MenuSettings : Component
{
    public bool wasCreated { get; private set; }
    protected override void OnCreate() => wasCreated = true;
}
