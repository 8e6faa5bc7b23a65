using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>
/// A free camera for looking around a scene while building it: WASD (or the arrows) move along
/// the view, Q and E go down and up, Shift is faster, and the mouse turns the view while the
/// right button is held (or always, with <see cref="lookWithoutButton"/>). Pitch stays within
/// ±89° so the view never flips.
/// </summary>
public sealed class FlyCamera : Component
{
    public float speed = 3.5f;
    public float fastMultiplier = 3f;
    /// <summary>Degrees per unit of the "Mouse X" and "Mouse Y" axes.</summary>
    public float lookSensitivity = 1.5f;
    public bool lookWithoutButton;

    private float _yaw, _pitch;
    private Quaternion _written;

    protected internal override void OnStart() => TakeHeading();

    private void TakeHeading()
    {
        var e = transform.eulerAngles;
        _yaw = e.Y;
        _pitch = Mathf.WrapAngle180(e.X);
    }

    protected internal override void OnUpdate()
    {
        // Somebody else turned the camera (a viewpoint, a script): fly on from their heading.
        if (transform.rotation != _written) TakeHeading();
        if (lookWithoutButton || Input.GetMouseButton(1))
        {
            var dx = Input.GetAxisRaw("Mouse X");
            var dy = Input.GetAxisRaw("Mouse Y");
            if (float.IsFinite(dx) && float.IsFinite(dy))
            {
                _yaw = Mathf.WrapAngle360(_yaw + dx * lookSensitivity);
                _pitch = Math.Clamp(_pitch - dy * lookSensitivity, -89f, 89f);
            }
        }
        transform.rotation = VectorMath.Euler(_pitch, _yaw, 0f);
        _written = transform.rotation;

        var move = Vector3.Zero;
        if (Input.GetKey(Key.W) || Input.GetKey(Key.UpArrow)) move += transform.forward;
        if (Input.GetKey(Key.S) || Input.GetKey(Key.DownArrow)) move -= transform.forward;
        if (Input.GetKey(Key.D) || Input.GetKey(Key.RightArrow)) move += transform.right;
        if (Input.GetKey(Key.A) || Input.GetKey(Key.LeftArrow)) move -= transform.right;
        if (Input.GetKey(Key.E)) move += Vector3.UnitY;
        if (Input.GetKey(Key.Q)) move -= Vector3.UnitY;
        if (move == Vector3.Zero) return;
        var v = speed * (Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? fastMultiplier : 1f);
        // Real time, so the camera still flies while the game is paused.
        transform.position += move.Normalized() * v * Time.unscaledDeltaTime;
    }
}
