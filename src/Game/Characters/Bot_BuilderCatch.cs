using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>The builder's catcher slot. The builders on the building site never chase anybody; the
/// component is kept so their characters carry the same set of parts as the other adults.</summary>
public sealed class Bot_BuilderCatch : Component
{
}
