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

/// <summary>One entry of <see cref="CheckGameObjectInHandOnCall"/>: an item (none for an empty hand) and its event.</summary>
[SceneData]
public sealed class GameObjectInHandOnCall
{
    public SceneObject? gameObject;
    public SceneEvent sceneEvent = new();
}

/// <summary>On request, fires the event that belongs to the item in hand (the first pair that matches).</summary>
public sealed class CheckGameObjectInHandOnCall : Component
{
    public GameObjectInHandOnCall[] gameObjectAndSceneEvent = Array.Empty<GameObjectInHandOnCall>();
    private GlobalManager? _globalManager;

    public void CallSceneEvent()
    {
        _globalManager ??= SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        var held = _globalManager?.fastInventory?.ReturnGameObject();
        foreach (var pair in gameObjectAndSceneEvent)
        {
            if (pair == null) continue;
            if (pair.gameObject == held || (held == null && (pair.gameObject == null || pair.gameObject.isDestroyed)))
            {
                pair.sceneEvent.Invoke();
                return;
            }
        }
    }
}
