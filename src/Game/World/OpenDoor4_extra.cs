using QuietHalls.Platform;

// Scene data names this class as it stands.
#pragma warning disable CS8981

namespace QuietHalls.Game;

/// <summary>The part of an <see cref="OpenDoor4"/> that the player's view ray hits (the leaf, the
/// handle): it forwards the player's presses and the door's texts to the door on its parent.</summary>
public sealed class OpenDoor4_extra : Component
{
    private OpenDoor4? _door;

    public OpenDoor4? Door => _door;

    protected override void OnCreate()
    {
        _door = sceneObject.parent?.GetComponent<OpenDoor4>() ?? sceneObject.GetComponentInParent<OpenDoor4>();
        if (_door == null) Log.Warning($"{sceneObject.name}: no door above this handle");
    }

    public string textOfGameObjectHelp() => _door?.TextOfGameObjectHelp ?? "";
    public string textOfGameObjectHint() => _door?.TextOfGameObjectHint ?? "";
    public bool openKey() => _door?.openKey ?? false;
    public bool isDoorOpen() => _door?.DoorOpen ?? false;
    public void UnlockDoor(SceneObject? gameObjectInHands) => _door?.UnlockDoor(gameObjectInHands);
    public void OpenDoor() => _door?.OpenDoor();
}
