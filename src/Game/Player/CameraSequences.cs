/*
 * Runs the moments when the view or control is taken from the player: hiding, drawing, and being
 * turned towards something; it also swaps monitor pictures. A hiding sequence begins in
 * StartMoveCameraAndHide, which checks the hub, sets its UseAnything flag, stops the player and
 * starts two routines, one polling "Interact" and one flying the second camera. The waypoint
 * version ends its flights by distance and angle, the animated one by animation events. A way out
 * has to clear UseAnything and undo the takeover, because a start is refused while that flag is
 * set. Drawing keeps its own state, and CameraTurn drives the CameraTurn2 on the player.
 */
using System.Collections;
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>What the hiding places share: the hub's cameras and canvases, the flight step of the
/// second camera and the "Interact" press that arms and then ends a sequence.</summary>
public abstract class HidingSequenceBase : Component
{
    /// <summary>
    /// The fields below stay null until TakeReferences has found a hub, so code that uses them
    /// first checks Ready or tests the single field.
    /// </summary>
    protected GlobalManager? _globalManager;
    protected SceneObject? _fpp, _secondCamera, _mainCamera, _mainCanvas, _notMainCanvas;
    protected MouseLook? _mouseLook;
    protected PlayerMovement? _playerMovement;
    protected CameraController? _cameraController;
    protected Shake? _secondShake;
    protected Camera? _secondCam;
    protected TextLabel? _hint;
    /// <summary>
    /// True while a flight is under way. The waypoint version also reads it to refuse an exit
    /// during the entry; in the animated version, clearing it is what ends the flight loop.
    /// </summary>
    public bool _moveToTarget;
    /// <summary>
    /// Frame counts are not negative, so -1 matches no frame and filters no press until
    /// ArmWithThisFrame has run.
    /// </summary>
    private int _armedFrame = -1;

    public bool MoveToTarget => _moveToTarget;

    /// <summary>
    /// Copies the hub's references once. The ??= keeps a hub that a subclass has already chosen,
    /// and only otherwise searches by tag. Without a hub the method returns early, Ready stays
    /// false and the start methods refuse to run.
    /// </summary>
    protected void TakeReferences()
    {
        _globalManager ??= SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        var gm = _globalManager;
        if (gm == null) { Log.Warning($"{sceneObject.Path}: no hub (tag \"GlobalManager\"); the hiding place does nothing"); return; }
        _fpp = gm.fpp;
        _secondCamera = gm.secondCamera;
        _mainCamera = gm.mainCamera;
        _mouseLook = gm.mouseLook;
        _playerMovement = gm.playerMovement;
        _mainCanvas = gm.mainCanvas;
        _notMainCanvas = gm.notMainCanvas;
        _hint = gm.secondCameraSmallHint;
        _cameraController = _secondCamera?.GetComponent<CameraController>();
        _secondShake = _secondCamera?.GetComponent<Shake>();
        _secondCam = _secondCamera?.GetComponent<Camera>();
    }

    /// <summary>
    /// Covers the four references a sequence cannot do without, which is what the null-forgiving
    /// uses of them rely on. The canvases, hint, mouse look and movement are optional and are
    /// tested where they are used.
    /// </summary>
    protected bool Ready => _globalManager != null && _secondCamera != null && _mainCamera != null && _fpp != null;

    /// <summary>The press that started the sequence only arms it; later presses count.</summary>
    protected void ArmWithThisFrame() => _armedFrame = Time.frameCount;

    /// <summary>
    /// Compares frames because the press that opened the hiding place still reads as pressed for
    /// the rest of that frame. Armed in frame 500, a press seen in frame 500 is ignored and one in
    /// frame 501 counts. A missing input or action reads as not pressed.
    /// </summary>
    protected bool InteractPressedAfterArming()
    {
        var input = _globalManager?.playerInput;
        if (!Alive(input)) return false;
        var a = input!.actions.FindAction("Interact");
        return a != null && a.WasPressedThisFrame() && Time.frameCount != _armedFrame;
    }

    /// <summary>One frame of the second camera's flight.</summary>
    protected void FlightStep(Vector3 position, Quaternion rotation, float moveSpeed, float turnSpeed)
    {
        var t = _secondCamera!.transform;
        var dt = Time.deltaTime;
        // Speeds are per second, scaled by the frame time: at moveSpeed 6 and a frame of 0.02 s
        // the camera moves at most 0.12 units. Callers repeat the step each frame until their own
        // end condition holds.
        t.position = VectorMath.MoveTowards(t.position, position, moveSpeed * dt);
        t.rotation = VectorMath.RotateTowards(t.rotation, rotation, turnSpeed * dt);
    }

    /// <summary>
    /// Tolerates empty slots in the list, so a renderer that is gone does not stop the rest from
    /// being switched.
    /// </summary>
    protected void SetRenderers(List<Renderer> renderers, bool on)
    {
        foreach (var r in renderers) if (r != null) r.enabled = on;
    }

    /// <summary>The second camera starts where the eyes are; the player stops walking and
    /// looking, and its body is hidden from the hiding-place view.</summary>
    protected void TakeOverFromThePlayer(GlobalManager gm, List<Renderer> bodyRenderers)
    {
        // Call only when Ready holds. The camera is detached first so that a parent cannot carry
        // it along during the flight, then it takes the pose of the eyes. Callers move the player
        // to the exit point only after this, so the flight starts from where the player really
        // stood.
        var sc = _secondCamera!.transform;
        sc.SetParent(null, true);
        sc.position = _mainCamera!.transform.position;
        sc.eulerAngles = _mainCamera.transform.eulerAngles;
        // Acts as the lock between hiding places: both start methods return while it is set, so
        // two sequences cannot hold the player together.
        gm.UseAnything = true;
        if (_mouseLook != null) _mouseLook.status = false;
        if (_playerMovement != null) _playerMovement.stopMove = true;
        SetRenderers(bodyRenderers, false);
    }

    /// <summary>
    /// The hiding places pass 0 on the way in and -2 on the way out, so the value has to be put
    /// back whenever a sequence ends.
    /// </summary>
    protected void SecondCameraDepth(float depth)
    {
        if (_secondCam != null) _secondCam.depth = depth;
    }

    /// <summary>
    /// Compares heading alone, leaving out pitch and roll. DeltaAngle takes the short way round the
    /// circle, so headings of 350 and 10 differ by 20, not 340.
    /// </summary>
    protected static float YawDifference(Quaternion a, Quaternion b) =>
        MathF.Abs(Mathf.DeltaAngle(VectorMath.ToEuler(a).Y, VectorMath.ToEuler(b).Y));
}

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
    /// <summary>
    /// The player's body is put here at the start, while the second camera has the view, and again
    /// when leaving, so this is where the player reappears. Left empty, the body stays where it
    /// was.
    /// </summary>
    public SceneObject? exitPointForFpp;
    /// <summary>
    /// Both speeds must be above zero: the flight loops end only on arrival, so a speed of zero
    /// would keep a flight from finishing.
    /// </summary>
    public float moveSpeed = 6f;
    public float rotationSpeed = 700f;
    public float yLimitForCamera = 90f;
    public float xLimitForCamera = 30f;
    public List<Renderer> skinnedMeshRenderersOfFpp = new();
    /// <summary>
    /// Flown in list order, with empty slots skipped. An empty entry list leaves the view at the
    /// eyes, and an empty exit list flies straight back to them.
    /// </summary>
    public List<SceneObject> WaypointsToEnter = new();
    public List<SceneObject> WaypointsToExit = new();
    public SceneObject? lookAtAfterExit;

    /// <summary>
    /// Kept in a field so that OnDestroy can unsubscribe the very delegate that OnStart subscribed;
    /// a new lambda would not match it.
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
        // The hub names this object only between StartMoveCameraAndHide and ExitEnd. The
        // comparison therefore keeps an idle hiding place, when switched off, from ending a
        // sequence that runs in another one.
        if (_globalManager != null && _globalManager.LastGameObjectMoveCameraByWaypoints == sceneObject && _globalManager.UseAnything)
            forcedStop();
    }

    public void StartMoveCameraAndHide()
    {
        // Covers a call that arrives before OnStart has run, or after an OnStart that found no
        // hub.
        if (_globalManager == null) TakeReferences();
        var gm = _globalManager;
        if (gm == null || gm.UseAnything) return;
        if (!Ready) { Log.Warning($"{sceneObject.Path}: the hub lacks the player or a camera; no hiding"); return; }
        // Raised after the guards, so listeners hear only of a start that goes ahead, and before
        // anything about the player has changed.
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
            // Height is dropped so that the body turns about the vertical axis without tilting.
            // From the origin, a target at (3, 2, 4) gives (3, 0, 4), which normalises to (0.6, 0,
            // 0.8).
            var flat = new Vector3(target.X - fpp.position.X, 0f, target.Z - fpp.position.Z);
            // A target straight above or below leaves a vector of nearly zero length, which has no
            // direction to normalise; the body then keeps its rotation.
            if (flat.LengthSquared() > 1e-8f) fpp.rotation = VectorMath.LookRotation(Vector3.Normalize(flat));
            // Unlike the body, the eyes aim at the real target, height included. This is the view
            // the player gets back after leaving.
            _mainCamera.transform.LookAt(target);
        }

        SecondCameraDepth(0f);
        _mainCamera.SetActive(false);
        _secondCamera.SetActive(true);

        if (_hint != null)
        {
            // Shows the key that is bound at this moment, so a rebinding appears at the next
            // hiding. Without an input or action the hint gets an empty key name.
            var key = gm.playerInput?.actions.FindAction("Interact")?.GetBindingDisplayString(0) ?? "";
            LanguageSetting.SETRowData(_hint, 60, new[] { key, LanguageSetting.GETRowData(61, null) });
        }
        _mainCanvas?.SetActive(false);
        _notMainCanvas?.SetActive(true);

        // Must come before WaitRoutine starts, or the press that led here could be taken for the
        // press that leaves.
        ArmWithThisFrame();
        StartRoutine(WaitRoutine());
        StartRoutine(EntryFlight());
    }

    /// <summary>Flies the second camera through the points in turn, facing as asked, a step a frame.</summary>
    private IEnumerator FlyThrough(IEnumerable<SceneObject?> points, Func<Transform, Quaternion> facing)
    {
        // Each point is held as the goal until the camera is within 0.01 units and its heading
        // within 1 degree. Both must hold, so a camera that has arrived may still turn on the
        // spot. At speed 6, a point 3 units away takes about half a second. Points already reached
        // cost no frame.
        foreach (var wp in points)
        {
            if (wp == null) continue;
            var t = wp.transform;
            while (Vector3.Distance(_secondCamera!.transform.position, t.position) > 0.01f
                   || YawDifference(_secondCamera.transform.rotation, facing(t)) > 1f)
            {
                // The facing is asked for again on every step, so a goal that turns during the
                // flight, such as the main camera on the way out, is followed.
                FlightStep(t.position, facing(t), moveSpeed, rotationSpeed);
                yield return null;
            }
        }
    }

    private IEnumerator EntryFlight()
    {
        _secondShake?.publicStopShake();
        _moveToTarget = true;
        // Yielding the inner routine holds this one until the last point is reached; what follows
        // relies on the camera having arrived.
        yield return FlyThrough(WaypointsToEnter, t => t.rotation);
        var last = LastOf(WaypointsToEnter);
        if (last == null)
        {
            // Without an entry path the view stays where the eyes were and looks around from there.
            Log.Warning($"{sceneObject.Path}: no entry waypoints; the view stays at the player's eyes");
        }
        if (_cameraController != null)
        {
            // The look limits are centred on the last entry point before the controller is
            // switched on, so free look starts from the pose where the flight ended.
            if (last != null) _cameraController.SetCameraToPointAndLimitsForAxis(last, yLimitForCamera, xLimitForCamera, last.transform.eulerAngles.Z);
            else _cameraController.SetCameraToPointAndLimitsForAxis(_secondCamera, yLimitForCamera, xLimitForCamera, 0f);
            _cameraController.status = true;
        }
        // From here on WaitRoutine accepts a press as the wish to leave. The flag drops only after
        // the controller is set up, so the exit cannot overlap the entry.
        _moveToTarget = false;
        // The shake was stopped for the flight, so a hunt that is on at arrival has to start it
        // again.
        if (_globalManager!.IsHunting) _secondShake?.publicStartShake();
        eventAfterHide.Invoke();
    }

    private static SceneObject? LastOf(List<SceneObject> list)
    {
        // Searches backwards past empty slots because FlyThrough skips them too, so the result is
        // the point where the flight ended. For a list of A, B and an empty slot it returns B; for
        // an empty list, null.
        for (var i = list.Count - 1; i >= 0; i--) if (list[i] != null) return list[i];
        return null;
    }

    private IEnumerator WaitRoutine()
    {
        var gm = _globalManager!;
        while (true)
        {
            // Applied again on every frame of the wait. The routine has to end once the buttons
            // are restored below, or its next pass would hide them again.
            if (gm.isMobileVersion) MobileHidingButtons(gm, true);
            if (InteractPressedAfterArming())
            {
                eventAfterPressEToExit.Invoke();
                // A press during the entry flight does not start the exit; the loop goes on
                // polling and a later press is needed.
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

    /// <summary>
    /// The two modes mirror each other, so a call with false undoes one with true; a button added
    /// to one branch must be added to the other. Buttons missing from the table or already
    /// destroyed are passed over.
    /// </summary>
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
        // Free look has to stop before the flight, or the controller and FlightStep would both
        // steer the second camera.
        if (_cameraController != null) _cameraController.status = false;
        _mouseLook?.setMouseToLookInFront();
        if (exitPointForFpp != null) _fpp!.transform.position = exitPointForFpp.transform.position;
        var main = _mainCamera!.transform;
        // The exit points give only positions; the camera already turns towards the direction of
        // the eyes while it passes them.
        yield return FlyThrough(WaypointsToExit, _ => main.rotation);
        // The last leg waits for position alone. A turn that is still unfinished is cut short when
        // ExitEnd switches to the main camera.
        while (Vector3.Distance(_secondCamera!.transform.position, main.position) > 0.01f)
        {
            FlightStep(main.position, main.rotation, moveSpeed, rotationSpeed);
            yield return null;
        }
        _moveToTarget = false;
        ExitEnd();
        // Comes last because it also stops this routine; the player must have been given back by
        // then.
        StopAllRoutines();
    }

    /// <summary>Leaves the hiding place at once, without the flight out (a catcher found the player).</summary>
    public void forcedStop()
    {
        // Stopping the routines first keeps a running flight from moving the camera further, and
        // the wait from setting the mobile buttons again after they are restored below.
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
    /// The common end of the flight out and of forcedStop, reversing what StartMoveCameraAndHide
    /// changed. Whatever a start newly takes from the player has to be given back here.
    /// </summary>
    private void ExitEnd()
    {
        var gm = _globalManager!;
        if (_hint != null) _hint.text = "";
        // Clearing this, together with UseAnything, keeps OnDisable from ending the same sequence
        // a second time.
        gm.LastGameObjectMoveCameraByWaypoints = null;
        gm.IsSafeHided = false;
        gm.IsHided = false;
        gm.UseAnything = false;
        if (_mouseLook != null) _mouseLook.status = true;
        if (_playerMovement != null) _playerMovement.stopMove = false;
        _mainCanvas?.SetActive(true);
        _notMainCanvas?.SetActive(false);
        SecondCameraDepth(-2f);
        SetRenderers(skinnedMeshRenderersOfFpp, true);
        gm._objectsInHand?.SetActive(true);
        _secondCamera!.SetActive(false);
        _mainCamera!.SetActive(true);
        // Raised last, so listeners find the flags cleared and the player's camera and controls
        // restored.
        eventAfterExit.Invoke();
    }
}

/// <summary>Marks hiding places whose camera is moved by an animation; it has no behaviour of its own.</summary>
public sealed class MoveCameraByWaypointsWithAnimation : Component
{
}

/// <summary>
/// A hiding place whose own animation carries the camera point (a cupboard door swinging shut);
/// the animation's events end the entry and the exit. There is no free look inside.
/// </summary>
public sealed class CameraMoveRotate : HidingSequenceBase
{
    public SceneObject? pointForSecondCamera;
    public SceneObject? exitPointForFpp;
    public List<Renderer> skinnedMeshRenderersOfFpp = new();
    public GlobalManager? globalManager;
    /// <summary>Leaving also clears the hidden flag, so catchers see the player who stepped out.</summary>
    public bool clearHidedOnExit = true;

    public static readonly int Hiding = Animator.StringToHash("hiding");
    /// <summary>
    /// "Point" makes the exit flight follow the camera point; any other value sends it to the eyes.
    /// </summary>
    public string target = "Point";
    private Animator? _animator;
    /// <summary>
    /// Tells whether the player is in this particular place. An exit event from the animation, or a
    /// switch-off, has no effect while it is false, so it cannot free a player held elsewhere.
    /// </summary>
    private bool _hidingHere;

    // Switched off with the player inside, no animation event will come: let the player out at once.
    protected override void OnDisable()
    {
        if (_hidingHere) StopMoveToTargetExit();
    }

    protected override void OnStart()
    {
        // A hub assigned on the component wins over the tag search. It is set before
        // TakeReferences, which leaves a known hub alone.
        _globalManager = globalManager ?? SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        TakeReferences();
        _animator = GetComponent<Animator>();
    }

    public void StartMoveCameraAndHide()
    {
        // Calls OnStart rather than TakeReferences, so that the assigned hub is honoured and the
        // animator is found as well.
        if (_globalManager == null) OnStart();
        var gm = _globalManager;
        if (gm == null || gm.UseAnything) return;
        if (!Ready) { Log.Warning($"{sceneObject.Path}: the hub lacks the player or a camera; no hiding"); return; }
        if (pointForSecondCamera == null) { Log.Warning($"{sceneObject.Path}: no camera point; no hiding"); return; }
        gm.isSafeHiding();
        TakeOverFromThePlayer(gm, skinnedMeshRenderersOfFpp);
        if (exitPointForFpp != null) _fpp!.transform.SetPositionAndRotation(exitPointForFpp.transform.position, exitPointForFpp.transform.rotation);
        SecondCameraDepth(0f);
        _secondCamera.SetActive(true);
        _mainCamera.SetActive(false);
        _mainCanvas?.SetActive(false);
        _notMainCanvas?.SetActive(true);
        _hidingHere = true;
        ArmWithThisFrame();
        StartRoutine(WaitRoutine());
        _animator?.SetBool(Hiding, true);
        StartRoutine(EntryFlight());
    }

    private IEnumerator EntryFlight()
    {
        _secondShake?.publicStopShake();
        _moveToTarget = true;
        // There is no arrival test: the point moves with the animation, so its pose is read afresh
        // each frame and the chase lasts until StopMoveToTargetEnter clears the flag. The clip
        // must raise that event for the entry to end.
        while (_moveToTarget)
        {
            var p = pointForSecondCamera!.transform;
            FlightStep(p.position, p.rotation, 10f, 500f);
            yield return null;
        }
    }

    private IEnumerator WaitRoutine()
    {
        while (true)
        {
            if (InteractPressedAfterArming())
            {
                StartRoutine(ExitFlight());
                _animator?.SetBool(Hiding, false);
                // Ends after the first accepted press, so one stay starts one exit flight.
                yield break;
            }
            yield return null;
        }
    }

    private IEnumerator ExitFlight()
    {
        _secondShake?.publicStopShake();
        _moveToTarget = true;
        // An earlier exit leaves "MainCamera" here, so the value is reset; otherwise a second
        // visit would fly straight to the eyes without waiting for ChangeTargetOnExit.
        target = "Point";
        while (_moveToTarget)
        {
            var main = _mainCamera!.transform;
            // While still following the point, the camera already turns towards the direction of
            // the eyes. At 100 degrees a second, half a turn takes 1.8 seconds.
            if (target == "Point") FlightStep(pointForSecondCamera!.transform.position, main.rotation, 10f, 100f);
            else FlightStep(main.position, main.rotation, 10f, 100f);
            yield return null;
        }
    }

    /// <summary>Animation event: the camera has arrived inside.</summary>
    public void StopMoveToTargetEnter()
    {
        _moveToTarget = false;
        if (_cameraController != null) _cameraController.status = false;
    }

    /// <summary>Animation event: from now on the camera flies to the eyes.</summary>
    public void ChangeTargetOnExit() => target = "MainCamera";

    /// <summary>Animation event: the player is out.</summary>
    public void StopMoveToTargetExit()
    {
        var gm = _globalManager;
        // The animation may raise this event when nobody hides here, and OnDisable calls it too;
        // the flag lets one call per stay do the work.
        if (gm == null || !Ready || !_hidingHere) return;
        _hidingHere = false;
        gm.IsSafeHided = false;
        if (clearHidedOnExit) gm.IsHided = false;
        _moveToTarget = false;
        gm.UseAnything = false;
        if (_mouseLook != null) _mouseLook.status = true;
        if (_playerMovement != null) _playerMovement.stopMove = false;
        _mainCanvas?.SetActive(true);
        _notMainCanvas?.SetActive(false);
        SecondCameraDepth(-2f);
        _mainCamera!.SetActive(true);
        _secondCamera!.SetActive(false);
        SetRenderers(skinnedMeshRenderersOfFpp, true);
        // Clearing _moveToTarget ends a flight but not WaitRoutine, which is still polling when
        // the place is switched off before the player pressed to leave.
        StopAllRoutines();
    }
}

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
        // A second call while drawing would start another Wait, so it is ignored.
        if (_drawing) return;
        _drawing = true;
        mainCamera?.SetActive(false);
        mainCanvas?.SetActive(false);
        fpp?.SetActive(false);
        drawCamera?.SetActive(true);
        drawCanvas?.SetActive(true);
        Cursor.lockState = CursorLock.Confined;
        Cursor.visible = true;
        // Passes the opening frame along so that the press which opened the view does not close it
        // at once.
        StartRoutine(Wait(Time.frameCount));
    }

    private IEnumerator Wait(int startFrame)
    {
        while (true)
        {
            // Looked up anew each frame, so an input that appears later still works. While it is
            // missing the loop goes on waiting.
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
        Cursor.lockState = CursorLock.Locked;
        Cursor.visible = false;
        // Cleared so that switching the object off later does not run the give-back again.
        _drawing = false;
    }

    // A board switched off while the player draws gives the player back rather than leaving it switched off.
    protected override void OnDisable()
    {
        // Without the test, switching off an idle board would lock the cursor and activate the
        // player's objects.
        if (_drawing) EndDraw();
    }
}

/// <summary>A trigger that turns the player towards something for a moment (a noise, a face at the window).</summary>
public sealed class CameraTurn : Component
{
    public SceneObject? objToTern;
    public MouseLook? mouseLook;
    public PlayerMovement? playerMovement;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.sceneObject.tag != "Player" || objToTern == null) return;
        // The collider that entered may sit on a child of the player, so the parents are searched
        // too. The "Player" tag, however, must be on the collider's own object.
        var turn = other.sceneObject.GetComponent<CameraTurn2>() ?? other.sceneObject.GetComponentInParent<CameraTurn2>();
        if (turn == null) { Log.Warning($"{sceneObject.Path}: the player has no CameraTurn2 to turn with"); return; }
        turn.setObjectToTern(objToTern);
        turn.enabled = true;
        objToTern.GetComponent<Animator>()?.SetBool("Look", true);
        // Mouse look and movement stop so that they do not work against the turn; GiveBack enables
        // them again.
        if (mouseLook != null) mouseLook.enabled = false;
        if (playerMovement != null) playerMovement.enabled = false;
        // The hub runs the give-back, so a trigger switched off meanwhile cannot leave the player frozen.
        var hub = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        if (hub != null && hub.isActiveAndEnabled) hub.StartRoutine(GiveBack(turn));
        else StartRoutine(GiveBack(turn));
    }

    private IEnumerator GiveBack(CameraTurn2 turn)
    {
        // The give-back comes after a fixed second, whether or not the turn has finished. Objects
        // may be destroyed in that time, hence the Alive tests.
        yield return new WaitForRealSeconds(1f);
        if (Alive(mouseLook)) mouseLook!.enabled = true;
        if (Alive(playerMovement)) playerMovement!.enabled = true;
        // CameraTurn2 often stops by itself; this ends a turn that has not come within its angle
        // in time.
        if (Alive(turn)) turn.enabled = false;
    }
}

/// <summary>Turns the player to face <see cref="objectToTern"/> and switches itself off once it does.</summary>
public sealed class CameraTurn2 : Component
{
    public float speed = 5f;
    public float focus_angle = 10f;
    public SceneObject? objectToTern;
    public Transform? target;
    public Quaternion lookRotation;

    public void setObjectToTern(SceneObject? obj) => objectToTern = obj;

    protected override void OnStart() => target = objectToTern?.transform;

    protected override void OnUpdate()
    {
        // Later triggers name other objects; the first frame's pick stays the target, as at the start.
        target ??= objectToTern?.transform;
        if (target == null) { enabled = false; return; }
        var d = target.position - transform.position;
        // Standing on the target gives no direction to face, and normalising a zero vector would
        // spoil the rotation, so the turn ends here.
        if (d.LengthSquared() < 1e-10f) { enabled = false; return; }
        d = Vector3.Normalize(d);
        var flat = new Vector3(d.X, 0f, d.Z);
        if (flat.LengthSquared() > 1e-10f)
        {
            lookRotation = VectorMath.LookRotation(Vector3.Normalize(flat));
            // Covers a share of the remaining angle each frame, so the turn slows as it closes in:
            // at speed 5 and 0.02 s the share is 0.1. A long frame of 0.25 s would give 1.25,
            // which the clamp cuts to 1, landing on the goal without passing it.
            transform.rotation = Quaternion.Normalize(Quaternion.Lerp(transform.rotation, lookRotation, Mathf.Clamp01(Time.deltaTime * speed)));
        }
        // The body turns only about the vertical axis, but this measures against the full
        // direction, so a difference in height counts towards the angle.
        if (VectorMath.Angle(d, transform.forward) <= focus_angle) enabled = false;
    }
}

/// <summary>Switches monitor screens between the camera picture and the no-signal picture.</summary>
public sealed class ChangeCameraStatus : Component
{
    public List<SceneObject> monitors = new();
    public List<Material> materialsGoodCamera = new();
    public Material? materialNoSignal;
    private bool _statusOfCable = true;
    private AudioSource? _audioSource;
    private readonly List<Renderer> _renderers = new();

    public bool statusOfCable => _statusOfCable;

    protected override void OnCreate()
    {
        _audioSource = GetComponent<AudioSource>();
        // Renderers are collected once, so monitors added to the list later are not switched.
        // Empty slots and objects without a renderer are left out.
        foreach (var m in monitors)
            if (m != null && m.GetComponent<Renderer>() is { } r) _renderers.Add(r);
    }

    public void ChangeStatus()
    {
        // Each call flips the state, and as it starts true the first call shows the no-signal
        // picture. The flag flips even when the material is missing; the screens then keep the
        // picture they had.
        if (_statusOfCable)
        {
            foreach (var r in _renderers) { if (materialNoSignal != null) r.sharedMaterial = materialNoSignal; Log.Info("NoSignal"); }
            _statusOfCable = false;
        }
        else
        {
            // The first material in the list serves all screens; further entries are not used
            // here.
            var good = materialsGoodCamera.Count > 0 ? materialsGoodCamera[0] : null;
            foreach (var r in _renderers) { if (good != null) r.sharedMaterial = good; Log.Info("GoodSignal"); }
            _statusOfCable = true;
        }
        _audioSource?.Play();
    }
}
