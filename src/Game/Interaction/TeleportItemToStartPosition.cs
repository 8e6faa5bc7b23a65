using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>A volume under the level (or in a place nobody should reach) that returns the player
/// and items to safe places: the player to a point, items to where they lay at the start, anything
/// else to a collecting point.</summary>
public sealed class TeleportItemToStartPosition : Component
{
    public Transform? _transformToTeleportFpp;
    public Transform? _transformToTeleportOtherItems;
    private GlobalManager? _globalManager;

    protected override void OnCreate() =>
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.sceneObject.tag == "Player")
        {
            var fpp = _globalManager?.fpp ?? other.sceneObject;
            if (_transformToTeleportFpp != null) fpp.transform.position = _transformToTeleportFpp.position;
            return;
        }
        var item = other.sceneObject.GetComponent<ItemF>();
        if (item != null)
        {
            item.setToSpawnParams();
            item.ChangeRigidBodyCollisionDetection();
            return;
        }
        if (_transformToTeleportOtherItems != null) other.transform.position = _transformToTeleportOtherItems.position;
    }
}
