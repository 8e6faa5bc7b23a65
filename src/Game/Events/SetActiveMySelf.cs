using System.Collections;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>Deactivates its own object (scene events, animation ends).</summary>
public sealed class SetActiveMySelf : Component
{
    public void setActiveFalse() => sceneObject.SetActive(false);
}
