using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The keys of a close-up device (the phone's keypad, the lock's keypad, the diary's bookmarks):
/// small colliders named after their key in front of the camera. A click of the mouse or a touch
/// of a finger on one of them tells <see cref="onKey"/> the key's name, on the desktop and on
/// phones alike.
/// </summary>
public sealed class CloseUpKeys : Component
{
    public Camera? viewCamera;
    /// <summary>The layers the key colliders are on.</summary>
    public int layerMask = 1 << 5;
    public float maxDistance = 5f;
    public SceneEvent<string> onKey = new();

    /// <summary>The key pressed last, or empty.</summary>
    public string lastKey = "";

    protected override void OnUpdate()
    {
        if (viewCamera == null) return;
        var pointers = engine.Module<InputSystem>().Pointers;
        for (var i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (!p.pressedThisFrame) continue;
            var ray = viewCamera.ScreenPointToRay(p.position);
            if (!Physics.Raycast(ray, out var hit, maxDistance, layerMask)) continue;
            lastKey = hit.sceneObject.name;
            onKey.Invoke(lastKey);
        }
    }
}
