using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>The interaction dispatcher on the player. Its freeze flag is shared now; the view
/// ray, the prompts and the key handling come with the interaction work.</summary>
public sealed class interactive : Component
{
    /// <summary>True while interaction is locked (close-ups, catches).</summary>
    public bool isEPressLocked;
}
