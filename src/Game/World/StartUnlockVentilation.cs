using System.Collections;
using QuietHalls.Platform;

// Scene data names the record and its fields as they stand.
#pragma warning disable CS8981, IDE1006

namespace QuietHalls.Game;

/// <summary>
/// The ventilation grille the player unscrews with the screwdriver: "Interact" with the
/// screwdriver in hand swaps the player's camera and canvas for the grille's close-up camera and
/// its canvas, where the screwdriver (<see cref="VentilationUnlock"/>) follows the mouse or the
/// finger over the four screws. "Interact" again leaves; once all four screws are out the
/// minigame ends by itself, the screws drop out of the grille and the grille is done for good.
/// Progress on each screw is kept when the player leaves half-way.
/// </summary>
public sealed class StartUnlockVentilation : Component
{
    /// <summary>A screw of the grille and where it is put when the grille comes off.</summary>
    [SceneData]
    public sealed class nails
    {
        public SceneObject? nail;
        public SceneObject? Vector3AfterUnlock;
    }

    public SceneObject? mainCamera;
    public SceneObject? mainCanvas;
    public SceneObject? ventilationCamera;
    public SceneObject? ventilationCanvas;
    public SceneObject? fpp;
    public List<nails> nailsToMove = new();
    public bool isVentilationOpen;
    public SceneEvent eventAfterVentilationUnlocked = new();

    private GlobalManager? _globalManager;
    private bool _inMinigame;

    public bool IsInMinigame => _inMinigame;

    public void StartUnlock()
    {
        if (_inMinigame) return;
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        if (ventilationCamera != null && mainCamera != null)
            ventilationCamera.transform.SetPositionAndRotation(mainCamera.transform.position, mainCamera.transform.rotation);
        mainCamera?.SetActive(false);
        mainCanvas?.SetActive(false);
        fpp?.SetActive(false);
        ventilationCanvas?.SetActive(true);
        ventilationCamera?.SetActive(true);
        Cursor.lockState = CursorLock.Confined;
        Cursor.visible = true;
        _inMinigame = true;
        Log.Info("The grille minigame starts");
        StartRoutine(Minigame());
    }

    private IEnumerator Minigame()
    {
        var flag = false;
        while (true)
        {
            if (ActionKeys.Pressed(_globalManager, "Interact") || isVentilationOpen)
            {
                if (flag) break;
                flag = true;
            }
            yield return null;
        }
        Leave();
    }

    private void Leave()
    {
        _inMinigame = false;
        ventilationCanvas?.SetActive(false);
        ventilationCamera?.SetActive(false);
        mainCanvas?.SetActive(true);
        mainCamera?.SetActive(true);
        fpp?.SetActive(true);
        // Back to the player's own cursor: locked for mouse look, but on the phone it stays
        // confined to the window, where the fingers work the on-screen controls.
        var mobile = _globalManager?.isMobileVersion ?? GlobalManager.isMobileVersionStatic;
        Cursor.lockState = mobile ? CursorLock.Confined : CursorLock.Locked;
        Cursor.visible = mobile;
        if (isVentilationOpen)
        {
            moveNails();
            eventAfterVentilationUnlocked.Invoke();
            Log.Info("The grille is off");
            Destroy(this);
        }
        else Log.Info("The grille minigame is left with screws still in");
    }

    public void moveNails()
    {
        foreach (var n in nailsToMove)
        {
            if (n.nail == null) continue;
            if (n.Vector3AfterUnlock != null) n.nail.transform.position = n.Vector3AfterUnlock.transform.position;
            var body = n.nail.GetComponent<RigidBody>();
            if (body != null)
            {
                body.isKinematic = false;
                body.useGravity = true;
                body.WakeUp();
            }
            SceneObject.Destroy(n.nail, 10.5f);
            if (n.Vector3AfterUnlock != null) SceneObject.Destroy(n.Vector3AfterUnlock, 10.5f);
        }
    }

    // A grille switched off while the player works on it gives the player back.
    protected override void OnDisable()
    {
        if (_inMinigame) Leave();
    }
}
