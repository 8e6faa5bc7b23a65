using System.Collections;
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>A drawing view: its own camera and canvas until the player presses "Interact" again.</summary>
public sealed class DrawCameraChange : Component
{
    public SceneObject? mainCamera, drawCamera, mainCanvas, drawCanvas, fpp;
    private GlobalManager? _globalManager;
    private bool _drawing;

    public bool IsDrawing => _drawing;

    protected override void OnCreate() => _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();

    public void StartDraw()
    {
        if (_drawing) return;
        _drawing = true;
        mainCamera?.SetActive(false);
        mainCanvas?.SetActive(false);
        fpp?.SetActive(false);
        drawCamera?.SetActive(true);
        drawCanvas?.SetActive(true);
        // The board's own camera and canvas stand in for the player's; the cursor goes free for the brush.
        if (_globalManager != null) _globalManager.PlayerControl.Take(this, PlayerControlParts.Freeze | PlayerControlParts.Cursor);
        else { Cursor.lockState = CursorLock.Confined; Cursor.visible = true; }
        StartRoutine(Wait(Time.frameCount));
    }

    private IEnumerator Wait(int startFrame)
    {
        while (true)
        {
            var a = _globalManager?.playerInput?.actions.FindAction("Interact");
            if (a != null && a.WasPressedThisFrame() && Time.frameCount != startFrame) break;
            yield return null;
        }
        EndDraw();
    }

    private void EndDraw()
    {
        drawCamera?.SetActive(false);
        drawCanvas?.SetActive(false);
        mainCamera?.SetActive(true);
        mainCanvas?.SetActive(true);
        fpp?.SetActive(true);
        if (_globalManager != null) _globalManager.PlayerControl.Give(this);
        else { Cursor.lockState = CursorLock.Locked; Cursor.visible = false; }
        _drawing = false;
    }

    // A board switched off while the player draws gives the player back rather than leaving it switched off.
    protected override void OnDisable()
    {
        if (_drawing) EndDraw();
    }
}
