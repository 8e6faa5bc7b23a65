using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>A tag component: scene data marks the look-out spots of hiding places with it. It has
/// no behaviour of its own.</summary>
public sealed class HideLook : Component
{
}
