using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// What a close-up takes from the player and has to give back: looking around, walking, the
/// interaction with the world and the in-game overlay (swapped for the close-up overlay), and
/// how the cursor behaves. Every close-up goes through <see cref="Take"/> and
/// <see cref="GiveBack"/> and through nothing else, so there is one place that hands the player's
/// controls over.
/// </summary>
public static class CloseUpControls
{
    /// <summary>What one close-up took, so that exactly that is given back.</summary>
    public sealed class Taken
    {
        /// <summary>Who took the controls (the close-up's component): the token they are held by.</summary>
        public Component? owner;
        public GlobalManager? hub;
        public MouseLook? look;
        public PlayerMovement? movement;
        public SceneObject? mainCanvas;
        public SceneObject? closeUpCanvas;
        public SceneObject? closeUpCamera;
        public SceneObject? mainCamera;
        public bool cursorTaken;
        public bool wasBusy;
    }

    /// <summary>Freezes look and movement, locks interaction, swaps the canvases and, when asked,
    /// frees the cursor inside the window and shows another camera instead of the eyes. A null
    /// look, movement or canvas is taken from the hub.</summary>
    public static Taken Take(Component owner, GlobalManager? hub, MouseLook? look, PlayerMovement? movement,
        SceneObject? mainCanvas, SceneObject? closeUpCanvas, bool confineCursor, SceneObject? closeUpCamera = null)
    {
        var t = new Taken
        {
            owner = owner,
            hub = hub,
            look = look ?? hub?.mouseLook,
            movement = movement ?? hub?.playerMovement,
            mainCanvas = mainCanvas ?? hub?.mainCanvas,
            closeUpCanvas = closeUpCanvas ?? hub?.notMainCanvas,
            cursorTaken = confineCursor,
            closeUpCamera = closeUpCamera,
            mainCamera = closeUpCamera != null ? hub?.mainCamera : null,
        };
        if (hub != null)
        {
            // Look, walking and the interaction with the world behind the puzzle (keys pressed at
            // it must not also open doors or pick things up) go through the player's control.
            hub.PlayerControl.Take(owner, PlayerControlParts.Freeze | PlayerControlParts.Interact);
            t.wasBusy = hub.UseAnything;
            hub.UseAnything = true;
        }
        else
        {
            if (t.look != null) t.look.status = false;
            if (t.movement != null) t.movement.stopMove = true;
        }
        t.mainCanvas?.SetActive(false);
        t.closeUpCanvas?.SetActive(true);
        if (closeUpCamera != null)
        {
            t.mainCamera?.SetActive(false);
            closeUpCamera.SetActive(true);
        }
        if (confineCursor) Cursor.lockState = CursorLock.Confined;
        return t;
    }

    /// <summary>Gives back what <see cref="Take"/> took.</summary>
    public static void GiveBack(Taken t)
    {
        if (t.hub != null)
        {
            if (Component.Alive(t.hub)) t.hub.PlayerControl.Give(t.owner);
        }
        else
        {
            if (t.look != null) t.look.status = true;
            if (t.movement != null) t.movement.stopMove = false;
        }
        if (t.closeUpCanvas is { isDestroyed: false }) t.closeUpCanvas.SetActive(false);
        if (t.closeUpCamera is { isDestroyed: false })
        {
            t.closeUpCamera.SetActive(false);
            if (t.mainCamera is { isDestroyed: false }) t.mainCamera.SetActive(true);
        }
        if (t.mainCanvas is { isDestroyed: false }) t.mainCanvas.SetActive(true);
        if (t.cursorTaken) Cursor.lockState = CursorLock.Locked;
        if (t.hub != null && Component.Alive(t.hub)) t.hub.UseAnything = t.wasBusy;
    }
}
