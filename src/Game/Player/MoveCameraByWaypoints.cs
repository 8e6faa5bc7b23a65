/*
 * Runs a stay in a hiding place as a set of routines. StartMoveCameraAndHide takes control from
 * the player and starts two of them: EntryFlight, which flies the second camera along the entry
 * points, and WaitRoutine, which polls for Interact. On a press with no flight under way,
 * WaitRoutine hands over to ExitFlight, which flies back to the main camera and calls ExitEnd to
 * restore the player and the hub. _moveToTarget marks a flight in progress and keeps an exit from
 * starting during the entry. forcedStop skips the flight and goes straight to ExitEnd.
 */
using System.Collections;
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// A hiding place the second camera flies into along waypoints (under a bed, into a cupboard).
/// Inside, the player looks around within limits and counts as hidden; "Interact" flies back out
/// along the exit waypoints to the eyes. Catchers pull a hidden player out with
/// <see cref="forcedStop"/>.
/// </summary>
public class MoveCameraByWaypoints : HidingSequenceBase
{
    public SceneEvent eventBeforeStartHiding = new();
    public SceneEvent eventAfterHide = new();
    public SceneEvent eventAfterPressEToExit = new();
    public SceneEvent eventAfterExit = new();
    public SceneObject? exitPointForFpp;
    public float moveSpeed = 6f;
    public float rotationSpeed = 700f;
    public float yLimitForCamera = 90f;
    public float xLimitForCamera = 30f;
    public List<Renderer> skinnedMeshRenderersOfFpp = new();
    public List<SceneObject> WaypointsToEnter = new();
    public List<SceneObject> WaypointsToExit = new();
    public SceneObject? lookAtAfterExit;

    /// <summary>
    /// Kept in a field because OnDestroy must unsubscribe the very delegate that OnStart
    /// subscribed.
    /// </summary>
    private Action? _fontListener;
    private static readonly string[] HiddenButtons = { "Button_Crouch", "Button_Drop", "Button_Jump", "Button_UseInHand" };

    protected override void OnStart()
    {
        TakeReferences();
        if (_hint != null) LanguageSetting.ApplyFont(_hint, 1);
        _fontListener = () => { if (_hint != null) LanguageSetting.ApplyFont(_hint, 1); };
        LanguageSetting.OnLanguageChanged?.Subscribe(this, _fontListener);
    }

    protected override void OnDestroy()
    {
        if (_fontListener != null) LanguageSetting.OnLanguageChanged?.Unsubscribe(_fontListener);
    }

    // Switched off with the player inside (its routines stop with it): let the player out at once.
    protected override void OnDisable()
    {
        // Acts just when the hub still records this place as the one in use; ExitEnd clears both
        // values, so switching off after a finished exit does nothing more.
        if (_globalManager != null && _globalManager.LastGameObjectMoveCameraByWaypoints == sceneObject && _globalManager.UseAnything)
            forcedStop();
    }

    public void StartMoveCameraAndHide()
    {
        if (_globalManager == null) TakeReferences();
        var gm = _globalManager;
        if (gm == null || gm.UseAnything) return;
        // Checked before the event is raised and the hub's state is touched, so a refused start
        // leaves nothing to undo.
        if (!Ready) { Log.Warning($"{sceneObject.Path}: the hub lacks the player or a camera; no hiding"); return; }
        eventBeforeStartHiding.Invoke();
        gm.LastGameObjectMoveCameraByWaypoints = sceneObject;
        gm.isSafeHiding();

        TakeOverFromThePlayer(gm, skinnedMeshRenderersOfFpp);
        gm._objectsInHand?.SetActive(false);

        var fpp = _fpp!.transform;
        if (exitPointForFpp != null) fpp.position = exitPointForFpp.transform.position;
        if (lookAtAfterExit != null)
        {
            var target = lookAtAfterExit.transform.position;
            // Height is dropped so the body turns about the vertical alone, while the main camera
            // looks at the full target. From the origin, a target at (3, 5, 4) gives (3, 0, 4),
            // normalised to (0.6, 0, 0.8); a target straight above or below is skipped, as it
            // leaves no direction to normalise.
            var flat = new Vector3(target.X - fpp.position.X, 0f, target.Z - fpp.position.Z);
            if (flat.LengthSquared() > 1e-8f) fpp.rotation = VectorMath.LookRotation(Vector3.Normalize(flat));
            _mainCamera!.transform.LookAt(target);
        }

        SecondCameraDepth(0f);
        TakeTheView(gm);

        if (_hint != null)
        {
            var key = ActionKeys.KeyText(gm, "Interact");
            _hint.text = LanguageSetting.ForBuild(LanguageSetting.GETRowData(60, new[] { key, LanguageSetting.GETRowData(61, null) }));
        }

        ArmWithThisFrame();
        StartRoutine(WaitRoutine());
        StartRoutine(EntryFlight());
    }

    /// <summary>Flies the second camera through the points in turn, facing as asked, a step a frame.</summary>
    private IEnumerator FlyThrough(IEnumerable<SceneObject?> points, Func<Transform, Quaternion> facing)
    {
        foreach (var wp in points)
        {
            if (wp == null) continue;
            var t = wp.transform;
            // A point counts as reached when both the distance and the yaw are close enough.
            // facing is asked again on every pass, so a target that turns during the flight is
            // followed.
            while (Vector3.Distance(_secondCamera!.transform.position, t.position) > 0.01f
                   || YawDifference(_secondCamera.transform.rotation, facing(t)) > 1f)
            {
                FlightStep(t.position, facing(t), moveSpeed, rotationSpeed);
                yield return null;
            }
        }
    }

    private IEnumerator EntryFlight()
    {
        _secondShake?.publicStopShake();
        _moveToTarget = true;
        yield return FlyThrough(WaypointsToEnter, t => t.rotation);
        var last = LastOf(WaypointsToEnter);
        if (last == null)
        {
            // Without an entry path the view stays where the eyes were and looks around from there.
            Log.Warning($"{sceneObject.Path}: no entry waypoints; the view stays at the player's eyes");
        }
        if (_cameraController != null)
        {
            if (last != null) _cameraController.SetCameraToPointAndLimitsForAxis(last, yLimitForCamera, xLimitForCamera, last.transform.eulerAngles.Z);
            else _cameraController.SetCameraToPointAndLimitsForAxis(_secondCamera, yLimitForCamera, xLimitForCamera, 0f);
            // Turned on only after the flight, so the controller and FlightStep do not both drive
            // the camera.
            _cameraController.status = true;
        }
        // From here WaitRoutine accepts a press as the way out.
        _moveToTarget = false;
        if (_globalManager!.IsHunting) _secondShake?.publicStartShake();
        eventAfterHide.Invoke();
    }

    /// <summary>
    /// Searches from the end past empty slots, as FlyThrough skips them too: {A, B, null} gives B,
    /// the point where the flight ended.
    /// </summary>
    private static SceneObject? LastOf(List<SceneObject> list)
    {
        for (var i = list.Count - 1; i >= 0; i--) if (list[i] != null) return list[i];
        return null;
    }

    private IEnumerator WaitRoutine()
    {
        var gm = _globalManager!;
        while (true)
        {
            // Repeated on every pass, so a button that other code shows during the stay is hidden
            // again.
            if (gm.isMobileVersion) MobileHidingButtons(gm, true);
            if (InteractPressedAfterArming())
            {
                // Raised even for a press during the entry flight; the exit itself needs
                // _moveToTarget to be false, so such a player has to press again after arriving.
                eventAfterPressEToExit.Invoke();
                if (!_moveToTarget)
                {
                    if (gm.isMobileVersion) MobileHidingButtons(gm, false);
                    StartRoutine(ExitFlight());
                    yield break;
                }
            }
            yield return null;
        }
    }

    private static void MobileHidingButtons(GlobalManager gm, bool hiding)
    {
        if (hiding)
        {
            gm.AddToActivateMobileButton("Button_Interact");
            gm.AddToActivateMobileButton("Button_Zoom");
        }
        else
        {
            gm.RemoveFromActivateMobileButton("Button_Interact");
            gm.RemoveFromActivateMobileButton("Button_Zoom");
        }
        foreach (var name in HiddenButtons)
            if (gm.mobileButtonsVoids.TryGetValue(name, out var b) && Alive(b)) b.sceneObject.SetActive(!hiding);
        if (gm.mobileButtonsVoids.TryGetValue("Button_Zoom", out var zoom) && Alive(zoom)) zoom.sceneObject.SetActive(hiding);
        gm._joystickTouchFieldFullScreen?.SetActive(hiding);
        gm._joystickTouchField?.SetActive(!hiding);
    }

    private IEnumerator ExitFlight()
    {
        _secondShake?.publicStopShake();
        _moveToTarget = true;
        if (_cameraController != null) _cameraController.status = false;
        // The look and the body are set before the flight, because the flight reads its goal, the
        // main camera's position and rotation, afresh each frame.
        _mouseLook?.setMouseToLookInFront();
        if (exitPointForFpp != null) _fpp!.transform.position = exitPointForFpp.transform.position;
        var main = _mainCamera!.transform;
        yield return FlyThrough(WaypointsToExit, _ => main.rotation);
        while (Vector3.Distance(_secondCamera!.transform.position, main.position) > 0.01f)
        {
            FlightStep(main.position, main.rotation, moveSpeed, rotationSpeed);
            yield return null;
        }
        _moveToTarget = false;
        ExitEnd();
        StopAllRoutines();
    }

    /// <summary>Leaves the hiding place at once, without the flight out (a catcher found the player).</summary>
    public void forcedStop()
    {
        // Routines go first, so no flight or wait keeps running after the player is let out.
        // Whether the player is inside is not checked here: ExitEnd resets the hub and raises
        // eventAfterExit whenever Ready holds.
        StopAllRoutines();
        if (_globalManager == null) TakeReferences();
        if (!Ready) return;
        _moveToTarget = false;
        if (_cameraController != null) _cameraController.status = false;
        if (_globalManager!.isMobileVersion) MobileHidingButtons(_globalManager, false);
        if (exitPointForFpp != null) _fpp!.transform.position = exitPointForFpp.transform.position;
        _mouseLook?.setMouseToLookInFront();
        ExitEnd();
    }

    /// <summary>
    /// Common end of ExitFlight and forcedStop. The event comes last, so its listeners find the
    /// hub's flags cleared and control already returned to the player.
    /// </summary>
    private void ExitEnd()
    {
        var gm = _globalManager!;
        if (_hint != null) _hint.text = "";
        gm.LastGameObjectMoveCameraByWaypoints = null;
        gm.IsSafeHided = false;
        gm.IsHided = false;
        gm.UseAnything = false;
        SecondCameraDepth(-2f);
        SetRenderers(skinnedMeshRenderersOfFpp, true);
        gm._objectsInHand?.SetActive(true);
        GiveBackToThePlayer(gm);
        eventAfterExit.Invoke();
    }
}
