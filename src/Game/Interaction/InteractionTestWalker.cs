using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The small walker of the interaction test room: "Move" (or the on-screen stick on phones) walks
/// on the floor plane inside a box, the look deltas of the input controller (the mouse, or drags
/// on the look field on phones) turn the body and tilt the head. It lets a person reach and aim at
/// things in a room that has no full player; it stops while the game is paused.
/// </summary>
public sealed class InteractionTestWalker : Component
{
    public Transform? head;
    public float speed = 2.2f;
    public float degreesPerPixel = 0.12f;
    public Vector2 pitchLimits = new(-80f, 80f);
    public Vector3 areaMin = new(-4.5f, 0f, -4.5f);
    public Vector3 areaMax = new(4.5f, 0f, 4.5f);
    private float _yaw, _pitch;
    private int _framesSinceLock;
    /// <summary>Locking the cursor makes the pointer jump to the window centre; that jump is not a look.</summary>
    private const int SettleFrames = 5;
    private const float MaxPixelsPerFrame = 300f;
    private GlobalManager? _globalManager;
    private Vector2 _look;

    protected override void OnStart()
    {
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        _yaw = transform.eulerAngles.Y;
        if (head != null)
        {
            var x = head.localEulerAngles.X;
            _pitch = x > 180f ? x - 360f : x;
        }
        Cursor.lockState = _globalManager is { isMobileVersion: true } ? CursorLock.Confined : CursorLock.Locked;
        var controller = _globalManager?.inputController;
        if (controller != null) controller.RotationInputReceived += d => _look += d;
    }

    protected override void OnUpdate()
    {
        if (Time.timeScale == 0f || _globalManager == null) return;
        var look = _look;
        _look = Vector2.Zero;
        var mobile = _globalManager.isMobileVersion;
        if (!mobile && Cursor.lockState != CursorLock.Locked) _framesSinceLock = 0;
        else if (_framesSinceLock < SettleFrames) _framesSinceLock++;
        if (_framesSinceLock >= SettleFrames && float.IsFinite(look.X) && float.IsFinite(look.Y) && look.Length() < MaxPixelsPerFrame)
        {
            _yaw += look.X * degreesPerPixel;
            _pitch = Math.Clamp(_pitch - look.Y * degreesPerPixel, pitchLimits.X, pitchLimits.Y);
        }
        transform.rotation = VectorMath.Euler(0f, _yaw, 0f);
        if (head != null) head.localRotation = VectorMath.Euler(_pitch, 0f, 0f);
        var move = mobile && _globalManager._joystick != null
            ? _globalManager._joystick.Direction
            : ActionKeys.Action(_globalManager, "Move")?.ReadValue<Vector2>() ?? Vector2.Zero;
        if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
        var step = (transform.right * move.X + transform.forward * move.Y) * speed * Time.deltaTime;
        step.Y = 0f;
        transform.position = Vector3.Clamp(transform.position + step, areaMin with { Y = transform.position.Y }, areaMax with { Y = transform.position.Y });
    }
}
