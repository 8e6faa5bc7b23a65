using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>Fires one scene event whenever the item in hand becomes one of a list, and another
/// whenever it is something else: after every pick-up, drop, throw and change of slot.</summary>
public sealed class CheckGameObjectInHand : Component
{
    public List<SceneObject> gameObjectsToCheckByItemInInventory = new();
    public SceneEvent sceneEventOnGameObjectInHand = new();
    public SceneEvent sceneEventOnGameObjectNotInHand = new();
    private GlobalManager? _globalManager;

    protected override void OnStart()
    {
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        if (_globalManager?.fastInventory == null)
        {
            Log.Warning($"{sceneObject.name}: no quick inventory to watch");
            return;
        }
        Check();
        _globalManager.fastInventory.OnSlotChanged.AddListener(Check, this);
    }

    private void Check()
    {
        var held = _globalManager?.fastInventory?.ReturnGameObject();
        if (held != null && gameObjectsToCheckByItemInInventory.Contains(held)) sceneEventOnGameObjectInHand.Invoke();
        else sceneEventOnGameObjectNotInHand.Invoke();
    }
}
