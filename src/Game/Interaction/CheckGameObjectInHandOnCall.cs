using QuietHalls.Platform;

namespace QuietHalls.Game;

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
