namespace QuietHalls.Platform;

/// <summary>
/// The pointer callbacks of colliders: each frame, after the components' updates, a ray from the
/// main camera through the pointer finds the collider under it, and the components of that
/// collider's object hear <c>OnMouseEnter</c> when the pointer comes onto it, <c>OnMouseOver</c>
/// every frame it stays, <c>OnMouseExit</c> when it leaves (another collider, nothing, the object
/// gone or switched off), <c>OnMouseDown</c> when the left button goes down over it and
/// <c>OnMouseUp</c> (and <c>OnMouseUpAsButton</c> if still over it) when that button comes up.
/// They are messages by name (public or not, no parameters), as scene data and game components
/// write them. While the cursor is locked the pointer is the centre of the view.
/// </summary>
public sealed class ColliderPointerEvents : EngineModule
{
    public override int Order => 250;

    private SceneObject? _over;
    private SceneObject? _pressed;

    /// <summary>The object whose collider is under the pointer now.</summary>
    public SceneObject? Over => _over;

    protected internal override void Update()
    {
        // Looked up, never added here: adding a module while modules run would upset the frame.
        var input = Engine.GetModule<InputSystem>();
        var hit = FindUnderPointer(input);
        if (!ReferenceEquals(hit, _over))
        {
            var left = _over;
            _over = hit;
            if (Usable(left)) left!.SendMessage("OnMouseExit");
            if (hit != null) hit.SendMessage("OnMouseEnter");
        }
        if (Usable(_over)) _over!.SendMessage("OnMouseOver");

        if (input == null) return;
        if (input.GetKeyDown(Key.Mouse0) && Usable(_over))
        {
            _pressed = _over;
            _pressed!.SendMessage("OnMouseDown");
        }
        if (input.GetKeyUp(Key.Mouse0) && _pressed != null)
        {
            var pressed = _pressed;
            _pressed = null;
            if (Usable(pressed))
            {
                pressed.SendMessage("OnMouseUp");
                if (ReferenceEquals(pressed, _over)) pressed.SendMessage("OnMouseUpAsButton");
            }
        }
    }

    private static bool Usable(SceneObject? o) => o != null && !o.isDestroyed && o.activeInHierarchy;

    private SceneObject? FindUnderPointer(InputSystem? input)
    {
        var camera = Camera.main;
        if (camera == null || !Component.Alive(camera) || !camera.isActiveAndEnabled) return null;
        var point = Cursor.lockState == CursorLock.Locked || input == null
            ? new System.Numerics.Vector2(Screen.width / 2, Screen.height / 2)
            : input.mousePosition;
        var ray = camera.ScreenPointToRay(point);
        if (!Physics.Raycast(ray, out var hit, camera.farClipPlane)) return null;
        var obj = hit.collider.sceneObject;
        return Usable(obj) ? obj : null;
    }

    protected internal override void OnSceneActivated(Scene scene)
    {
        _over = null;
        _pressed = null;
    }
}
