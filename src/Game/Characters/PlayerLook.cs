using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>A tag component: scene data marks the point characters look at on the player with it.
/// It has no behaviour of its own.</summary>
public sealed class PlayerLook : Component
{
}
