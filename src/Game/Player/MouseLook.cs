using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// Main-camera look: horizontal look turns the player body, vertical look tilts the camera
/// between the pitch limits, and every frame the camera is put back at its head anchor (which
/// also ends a shake's offset). <see cref="status"/> false freezes the look for close-ups and
/// camera sequences; the next look then continues from wherever they left the camera.
/// </summary>
public sealed class MouseLook : Component
{
    public Transform? playerBody;
    public float mouseSensitivity = 1000f;
    public float mouseSensitivityHiding = 1000f;
    public float xRotation;
    /// <summary>False freezes main-camera look (close-ups, hiding, the exam).</summary>
    public bool status = true;
    /// <summary>The anchor the camera is kept at; shakes are centred on it.</summary>
    public Transform? objTransform;

    /// <summary>Mouse and finger deltas are movements since the last frame, not rates: they are
    /// scaled by this fixed frame time, so a turn of the hand turns the view the same at any frame
    /// rate and an uneven frame does not make the view jump.</summary>
    public const float lookFrameTime = 1f / 60f;
    /// <summary>Deltas beyond this (pixels a frame) come from a device hiccup and are cut down.</summary>
    public const float maxLookDelta = 2000f;

    public float mouseX;
    public float mouseY;
    /// <summary>How high the head bob lifts the eyes at a walk, and how many bobs a unit walked.</summary>
    public const float bobHeight = 0.035f, bobStepsPerUnit = 0.45f;
    private float _bobPhase;
    private Vector3 _bob;
    private float minXRotation = -90f;
    private float maxXRotation = 90f;
    private GlobalManager? _globalManager;
    private InputController? _subscribed;
    private bool _warnedBadDelta;
    private int _lockFrame = -1;
    /// <summary>Frames after the cursor lock whose deltas are the pointer jumping to the centre, not the player.</summary>
    public const int settleFrames = 3;

    public bool Status { get => status; set => status = value; }
    public Transform? ObjTransform { get => objTransform; set => objTransform = value; }
    public float MINXRotation { get => minXRotation; set => minXRotation = value; }
    public float MAXXRotation { get => maxXRotation; set => maxXRotation = value; }

    protected override void OnCreate()
    {
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    protected override void OnStart()
    {
        status = true;
        Cursor.lockState = CursorLock.Locked;
        Cursor.visible = false;
        _lockFrame = Time.frameCount;
        Subscribe();
    }

    private void Subscribe()
    {
        if (_subscribed != null) return;
        var input = _globalManager?.inputController ?? SceneObject.FindObjectOfType<InputController>();
        if (input == null) return;
        input.RotationInputReceived += OnLook;
        _subscribed = input;
    }

    private void Unsubscribe()
    {
        if (_subscribed == null) return;
        _subscribed.RotationInputReceived -= OnLook;
        _subscribed = null;
    }

    protected override void OnUpdate()
    {
        if (_subscribed == null) Subscribe();
        if (objTransform != null) transform.position = objTransform.position + Bob();
    }

    // Again after the body has been posed, so the eyes ride the head of this frame, not the last.
    protected override void OnLateUpdate()
    {
        if (objTransform != null) transform.position = objTransform.position + _bob;
    }

    /// <summary>Head bob, when the comfort settings ask for it: the eyes rise and fall with the
    /// player's steps, by as much as he walks fast; standing still they come to rest.</summary>
    private Vector3 Bob()
    {
        if (!ComfortSettings.HeadBob) { _bobPhase = 0f; return _bob = Vector3.Zero; }
        var speed = _globalManager?.playerMovement?.WalkSpeed ?? 0f;
        if (!float.IsFinite(speed)) speed = 0f;
        _bobPhase = (_bobPhase + speed * bobStepsPerUnit * MathF.Tau * Time.deltaTime) % MathF.Tau;
        var strength = MathF.Min(speed / 4f, 1.5f);
        return _bob = new Vector3(0f, MathF.Sin(_bobPhase) * bobHeight * strength, 0f);
    }

    /// <summary>One look delta for the main camera.</summary>
    public void OnLook(Vector2 d)
    {
        Log.Info("Двигаю мышью");
        if (!status)
        {
            xRotation = Wrap180(transform.localEulerAngles.X);
            return;
        }
        if (!Mathf.IsFinite(d))
        {
            if (!_warnedBadDelta) { _warnedBadDelta = true; Log.Warning($"{sceneObject.Path}: ignored a look delta that is not a number ({d.X}, {d.Y})"); }
            return;
        }
        if (_lockFrame >= 0 && Time.frameCount - _lockFrame < settleFrames) return;
        // The pause and settings menus stop the game: the pointer moves over them, the view stays.
        if (IsMenuOpen(_globalManager)) return;
        d = Vector2.Clamp(d, new Vector2(-maxLookDelta), new Vector2(maxLookDelta));
        if (ComfortSettings.InvertLook) d.Y = -d.Y;
        mouseX = d.X * mouseSensitivity * lookFrameTime;
        mouseY = d.Y * mouseSensitivity * lookFrameTime;
        xRotation -= mouseY;
        if (xRotation < minXRotation) xRotation = minXRotation;
        else if (xRotation > maxXRotation) xRotation = maxXRotation;
        transform.localRotation = VectorMath.Euler(xRotation, 0f, 0f);
        // Yaw is kept in 0..360 by the transform, so endless turning never loses precision.
        playerBody?.Rotate(new Vector3(0f, mouseX, 0f));
    }

    /// <summary>The pause menu or either settings menu of the hub is open.</summary>
    public static bool IsMenuOpen(GlobalManager? hub)
    {
        if (hub == null || hub.isDestroyed) return false;
        if (hub.Interactive is { isDestroyed: false, IsEscapeMenuOpened: true }) return true;
        return hub.menuSettings is { isDestroyed: false, activeInHierarchy: true }
            || hub.menuSettingsMobile is { isDestroyed: false, activeInHierarchy: true };
    }

    internal static float Wrap180(float angle)
    {
        angle %= 360f;
        if (angle > 180f) angle -= 360f;
        else if (angle < -180f) angle += 360f;
        return angle;
    }

    /// <summary>Looks straight ahead.</summary>
    public void setMouseToLookInFront()
    {
        mouseX = 0f;
        mouseY = 0f;
        xRotation = 0f;
        transform.localRotation = Quaternion.Identity;
    }

    /// <summary>Takes over another look's state (switching to and from the physics body).</summary>
    public void copyCameraParametersFromAnotherCamera(MouseLook? other)
    {
        if (other == null) return;
        mouseX = other.mouseX;
        mouseY = other.mouseY;
        xRotation = other.xRotation;
        transform.localRotation = other.transform.localRotation;
    }
}
