using System.Collections;
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>A platform that slides along x while the player stands in its trigger and turns back
/// whenever it leaves the trigger volume.</summary>
public sealed class MovingPlatform : Component
{
    public SceneObject? Player;
    public SceneObject? movingPlatform;
    public float PlatformSpeed = 10f;
    public int isintrigger = 1;

    protected override void OnStart() => Log.Info("1");

    protected override void OnTriggerStay(Collider other)
    {
        if (Player == null || movingPlatform == null || other.sceneObject != Player) return;
        Log.Info("moving platform is moving2");
        movingPlatform.transform.position += new Vector3(isintrigger * PlatformSpeed * Time.deltaTime, 0f, 0f);
    }

    protected override void OnTriggerExit(Collider other)
    {
        Log.Info("OUT");
        if (movingPlatform != null && other.sceneObject == movingPlatform)
        {
            isintrigger = -isintrigger;
            Log.Info("BLOCK OUT");
        }
    }
}
