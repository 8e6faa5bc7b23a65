using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>One entry of <see cref="CheckGameObjectInHandOnCall"/>: an item (none for an empty hand) and its event.</summary>
[SceneData]
public sealed class GameObjectInHandOnCall
{
    public SceneObject? gameObject;
    public SceneEvent sceneEvent = new();
}
