using System.Collections;
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>Raises a wall when the player walks into the trigger.</summary>
public sealed class MoveStraight : Component
{
    public SceneObject? Player;
    public SceneObject? wallToEnable;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Player != null && other.sceneObject == Player) wallToEnable?.SetActive(true);
    }
}
