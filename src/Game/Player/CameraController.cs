/*
 * Drives a camera that stands in for the player's main one. A caller places it at a point, which
 * centres the look limits there; look input then adds to stored angles, clamps them and writes
 * them to the transform. Zoom runs as a routine that ends itself once the normal field of view is
 * back. The stand-up routines lock the player, ride on the model's head, fly to the main camera
 * and end in GiveControlBack, which unlocks the player and deactivates this object. Enabling the
 * component stops its routines and resets the zoom.
 */
using System.Collections;
using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The second camera: hiding places and scripted views place it with look limits, zoom pulls the
/// field of view in while the zoom input is held, and the stand-up and sleep sequences attach it
/// to the head of the player model and fly it back to the eyes before giving control back.
/// </summary>
public sealed class CameraController : Component
{
    public float rotationX;
    public float rotationY;
    public SceneObject? pointForCameraInHead;

    /// <summary>
    /// Bounds in absolute degrees, not half ranges; PlaceAt rewrites them around each new view.
    /// </summary>
    public float minXValue = -90f, maxXValue = 90f;
    public float minYValue = 90f, maxYValue = 90f;
    public float rotationZ;
    /// <summary>
    /// Look input is ignored while this is false.
    /// </summary>
    public bool status;
    /// <summary>
    /// Read when the component is enabled, so a change made while it is enabled waits for the next
    /// enable.
    /// </summary>
    public bool isGlobalLimits = true;
    /// <summary>
    /// Half ranges and roll that only the local placement uses; the other one takes them as
    /// arguments.
    /// </summary>
    public float yValue_FromCaller = 90f, xValue_FromCaller = 90f, zValue_FromCaller;

    public const float NormalFieldOfView = 75f;
    public const float ZoomFieldOfView = 20f;

    private Camera? _camera;
    /// <summary>
    /// Non-null while the sequence runs, which blocks a second start.
    /// </summary>
    private Routine? _standUpAfterCatchCor;
    private Routine? _zoomCor;
    /// <summary>
    /// Kept so that OnDisable removes the very delegate that OnEnable added.
    /// </summary>
    private Action<Vector2>? _lookListener;
    private bool _lookGlobal;
    private GlobalManager? _globalManager;
    private InputController? _input;
    private bool _warnedBadLook;

    public bool IsGlobalLimits { get => isGlobalLimits; set => isGlobalLimits = value; }
    public float YValueFromCaller { get => yValue_FromCaller; set => yValue_FromCaller = value; }
    public float XValueFromCaller { get => xValue_FromCaller; set => xValue_FromCaller = value; }
    public float ZValueFromCaller { get => zValue_FromCaller; set => zValue_FromCaller = value; }
    public float RotationX { get => rotationX; set => rotationX = value; }
    public float RotationY { get => rotationY; set => rotationY = value; }
    public bool Status { get => status; set => status = value; }
    public bool IsStandingUpAfterCatch => _standUpAfterCatchCor != null;
    public bool IsZooming => _zoomCor != null;

    protected override void OnCreate()
    {
        Cursor.lockState = CursorLock.Locked;
        Cursor.visible = false;
        _camera = GetComponent<Camera>();
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        _input = _globalManager?.inputController;
        // Added once and not removed on disable, so OnZoom checks for itself that the camera is
        // active.
        _input?.onZoom.AddListener(OnZoom, this);
    }

    protected override void OnEnable()
    {
        // Stopped routines cannot clear their own handles. Left set, the handles would make OnZoom
        // and StandUpAfterCatch refuse every later start, and a zoom cut short would leave the
        // view narrow.
        StopAllRoutines();
        _standUpAfterCatchCor = null;
        if (_camera != null) _camera.fieldOfView = NormalFieldOfView;
        _zoomCor = null;
        // Tries again here in case the manager had no input controller yet at creation.
        _input ??= _globalManager?.inputController;
        if (_input != null)
        {
            _lookGlobal = isGlobalLimits;
            _lookListener = _lookGlobal ? OnLookGlobal : OnLookLocal;
            _input.onLook.AddListener(_lookListener, this);
        }
    }

    protected override void OnDisable()
    {
        if (_input != null && _lookListener != null) _input.onLook.RemoveListener(_lookListener);
        _lookListener = null;
    }

    private void OnLookGlobal(Vector2 v) => Look(v, true);
    private void OnLookLocal(Vector2 v) => Look(v, false);

    /// <summary>One "Look" value for the second camera.</summary>
    public void Look(Vector2 v, bool global)
    {
        Log.Info("Кручу вторую камеру");
        if (!status || MouseLook.IsMenuOpen(_globalManager)) return;
        // Has to come before the sums below: one NaN added to a stored angle would stay there,
        // since clamping does not remove it.
        if (!Mathf.IsFinite(v))
        {
            if (!_warnedBadLook) { _warnedBadLook = true; Log.Warning($"{sceneObject.Path}: ignored a look value that is not a number ({v.X}, {v.Y})"); }
            return;
        }
        v = Vector2.Clamp(v, new Vector2(-MouseLook.maxLookDelta), new Vector2(MouseLook.maxLookDelta));
        var s = _globalManager?.mouseLook?.mouseSensitivityHiding ?? 1000f;
        rotationY += v.X * s * MouseLook.lookFrameTime;
        rotationX -= v.Y * s * MouseLook.lookFrameTime;
        // Math.Clamp throws when its minimum exceeds its maximum, so the bounds are ordered first.
        // A negative half range can reverse them: centre 10 with range -20 gives 30 and -10, used
        // as -10 to 30.
        rotationX = Math.Clamp(rotationX, MathF.Min(minXValue, maxXValue), MathF.Max(minXValue, maxXValue));
        rotationY = Math.Clamp(rotationY, MathF.Min(minYValue, maxYValue), MathF.Max(minYValue, maxYValue));
        var e = new Vector3(rotationX, rotationY, rotationZ);
        if (global) transform.eulerAngles = e;
        else transform.localEulerAngles = e;
    }

    /// <summary>Puts the camera at a point and lets the player look around it within the given half ranges.</summary>
    public void SetCameraToPointAndLimitsForAxis(SceneObject? point, float yValue, float xValue, float zValue)
        => PlaceAt(point, local: false, yValue, xValue, zValue);

    public void SetCameraToPointAndLimitsForAxisLocal(SceneObject? point)
        => PlaceAt(point, local: true, yValue_FromCaller, xValue_FromCaller, zValue_FromCaller);

    /// <summary>Puts the camera at the point, turned as it is (in world or local angles), and
    /// centres the look limits on that view.</summary>
    private void PlaceAt(SceneObject? point, bool local, float yValue, float xValue, float zValue)
    {
        if (point == null) { Log.Warning($"{sceneObject.Path}: no point to place the second camera at"); return; }
        // This roll shows from the next accepted look on; the placement itself keeps the point's
        // own roll.
        rotationZ = zValue;
        transform.position = point.transform.position;
        if (local) transform.localEulerAngles = point.transform.localEulerAngles;
        else transform.eulerAngles = point.transform.eulerAngles;
        // Read back after the turn, so that the stored angles start from the view just set and the
        // first look does not jump.
        var e = local ? transform.localEulerAngles : transform.eulerAngles;
        rotationX = e.X;
        rotationY = e.Y;
        // A yaw of 350 with a half range of 90 gives 260 to 440. The bounds are not wrapped at
        // 360, and neither is the angle that Look adds up, so the two stay comparable.
        minYValue = e.Y - yValue; maxYValue = e.Y + yValue;
        minXValue = e.X - xValue; maxXValue = e.X + xValue;
    }

    // ---- zoom ------------------------------------------------------------------------------

    private void OnZoom()
    {
        // A press during a running zoom needs no new routine: the loop polls the input each frame
        // and narrows the view again.
        if (!sceneObject.activeInHierarchy || _zoomCor != null || !isActiveAndEnabled) return;
        _zoomCor = StartRoutine(ZoomRoutine());
    }

    /// <summary>
    /// Either source is enough: the on-screen button is asked first, then the "Zoom" action.
    /// </summary>
    private bool ZoomHeld()
    {
        var gm = _globalManager;
        if (gm != null && gm.mobileButtonsVoids.TryGetValue("Button_Zoom", out var b) && Alive(b) && b.IsPressed) return true;
        var input = gm?.playerInput;
        return Alive(input) && input!.actions.FindAction("Zoom") is { } zoom && zoom.IsPressed();
    }

    private IEnumerator ZoomRoutine()
    {
        Log.Info("Зумлюсь сильно ");
        while (true)
        {
            var held = ZoomHeld();
            var fov = _camera?.fieldOfView ?? NormalFieldOfView;
            if (!held && fov == NormalFieldOfView) { _zoomCor = null; yield break; }
            // The share of the remaining distance covered this frame. At 60 frames a second it is
            // 0.05, so the first step goes from 75 to 72.25. The clamp stops a frame longer than a
            // third of a second from overshooting.
            var k = Mathf.Clamp01(Time.deltaTime * 3f);
            if (held) fov += (ZoomFieldOfView - fov) * k;
            else
            {
                fov += (NormalFieldOfView - fov) * k;
                // Easing by shares only creeps up on the target, and the exit test above needs
                // exact equality, so the last 0.03 is snapped.
                if (MathF.Abs(fov - NormalFieldOfView) < 0.03f) fov = NormalFieldOfView;
            }
            if (_camera != null) _camera.fieldOfView = fov;
            else { _zoomCor = null; yield break; }
            yield return null;
        }
    }

    // ---- stand-up and sleep ------------------------------------------------------------------

    public void StandUpAfterCatch()
    {
        if (_standUpAfterCatchCor != null) return;
        _standUpAfterCatchCor = StartRoutine(StandUpAfterCatchRoutine());
    }

    public void StandUpAfterSleep() => StartRoutine(StandUpAfterSleepRoutine());

    /// <summary>
    /// Leaves the player locked, with the main camera off; StandUpAfterSleep later gives control
    /// back. Without a bed the player lies down where they stand.
    /// </summary>
    public void GoToSleep(Transform? bed)
    {
        var gm = _globalManager;
        gm?.playerMovement?.disableSitButton(true);
        if (bed != null && gm?.fpp != null) gm.fpp.transform.SetPositionAndRotation(bed.position, bed.rotation);
        AttachToHead();
        gm?.mainCamera?.SetActive(false);
        if (gm?.mouseLook != null) gm.mouseLook.status = false;
        if (gm?.playerMovement != null) gm.playerMovement.stopMove = true;
        Model()?.Play("GoToSleep");
    }

    private Animator? Model() => _globalManager?.fppSkeletModel?.GetComponent<Animator>();

    /// <summary>
    /// Zero offset and no turn of its own make the camera follow the head through the animation.
    /// Without a head point the sequences still run, seen from where the camera is.
    /// </summary>
    private void AttachToHead()
    {
        if (pointForCameraInHead == null) { Log.Warning($"{sceneObject.Path}: no head point for the camera; it stays where it is"); return; }
        transform.SetParent(pointForCameraInHead.transform, false);
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
    }

    private IEnumerator StandUpAfterCatchRoutine()
    {
        var gm = _globalManager;
        gm?.playerMovement?.disableSitButton(true);
        if (gm?.fpp != null) gm.fpp.transform.rotation = VectorMath.Euler(0f, 90f, 0f);
        if (gm?.mouseLook != null) { gm.mouseLook.status = false; gm.mouseLook.setMouseToLookInFront(); }
        gm?.mainCamera?.SetActive(false);
        if (gm?.playerMovement != null) gm.playerMovement.stopMove = true;
        Model()?.Play("Stand Up");
        AttachToHead();
        yield return new WaitForSeconds(8.3f);
        // Detached before the flight, or the head's movement would go on carrying the camera.
        transform.SetParent(null, true);
        // The turning speed grows by one degree per second each frame: 16 on the first, 75 on the
        // sixtieth. The growth therefore depends on the frame rate.
        var extra = 1f;
        while (FlyTowardsMainCamera(extra + 15f))
        {
            yield return null;
            extra += 1f;
        }
        // Only this sequence releases the lock; the one after sleep leaves it alone.
        if (gm?._interactive != null) gm._interactive.isEPressLocked = false;
        GiveControlBack();
        _standUpAfterCatchCor = null;
    }

    /// <summary>
    /// Holds the lying view for 5 seconds, plays the animation for 4.5, then flies back at a steady
    /// 15 degrees per second, so a 90 degree turn takes 6 seconds.
    /// </summary>
    private IEnumerator StandUpAfterSleepRoutine()
    {
        var gm = _globalManager;
        AttachToHead();
        gm?.playerMovement?.disableSitButton(true);
        gm?.mainCamera?.SetActive(false);
        if (gm?.mouseLook != null) gm.mouseLook.status = false;
        if (gm?.playerMovement != null) gm.playerMovement.stopMove = true;
        yield return new WaitForSeconds(5f);
        Model()?.Play("Lying Down");
        yield return new WaitForSeconds(4.5f);
        transform.SetParent(null, true);
        while (FlyTowardsMainCamera(15f)) yield return null;
        GiveControlBack();
    }

    /// <summary>One frame of the flight back to the eyes; false once the camera is there.</summary>
    private bool FlyTowardsMainCamera(float degreesPerSecond)
    {
        var main = _globalManager?.mainCamera;
        // A missing main camera counts as arrival, so the routine still goes on to give control
        // back.
        if (main == null) return false;
        var target = main.transform;
        // Turn and position must both arrive. They move at separate speeds: 7 units take half a
        // second, while the turn may need longer.
        if (VectorMath.AngleBetween(transform.rotation, target.rotation) <= 1e-7f
            && Vector3.Distance(transform.position, target.position) <= 0.001f)
            return false;
        var dt = Time.deltaTime;
        transform.rotation = VectorMath.RotateTowards(transform.rotation, target.rotation, degreesPerSecond * dt);
        transform.position = VectorMath.MoveTowards(transform.position, target.position, 14f * dt);
        return true;
    }

    /// <summary>
    /// Undoes the locks set by the sequences. The main camera comes on before this object goes off,
    /// and the deactivation stays last because it switches off the component that is running this
    /// code.
    /// </summary>
    private void GiveControlBack()
    {
        var gm = _globalManager;
        gm?.playerMovement?.disableSitButton(false);
        if (gm?.mouseLook != null) gm.mouseLook.status = true;
        if (gm?.playerMovement != null) gm.playerMovement.stopMove = false;
        gm?.mainCamera?.SetActive(true);
        sceneObject.SetActive(false);
    }
}
