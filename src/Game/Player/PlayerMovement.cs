using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The player's movement controller. The hub and the close-up modes use its freeze flags;
/// walking, running, crouching and jumping come with the player controls.
/// </summary>
public sealed class PlayerMovement : Component
{
    /// <summary>No walking or jumping.</summary>
    public bool stopMove;
    /// <summary>No crouching.</summary>
    public bool disableSitButton;
}
