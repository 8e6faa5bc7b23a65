/*
 * Copies the target's position, not its rotation, onto the entering object when that object itself
 * is tagged Player.
 */
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>A trigger that moves the player elsewhere, once or every time.</summary>
public sealed class Teleport_object : Component
{
    public Transform? TeleportToObject;
    public bool isOneTimeTeleport;

    protected override void OnTriggerEnter(Collider other)
    {
        // Without a target, a one-time trigger is not used up.
        if (other.sceneObject.tag != "Player" || TeleportToObject == null) return;
        other.sceneObject.transform.position = TeleportToObject.position;
        if (isOneTimeTeleport)
        {
            Log.Info("ok");
            // Deactivates the whole object, including its children.
            sceneObject.SetActive(false);
        }
    }
}
