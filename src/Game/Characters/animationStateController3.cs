using QuietHalls.Platform;

#pragma warning disable CS8981

namespace QuietHalls.Game;

/// <summary>
/// A keyboard-driven figure with a two-axis blend: W/S drive "Velocity Z", A/D drive
/// "Velocity X", left Shift raises the limit from walking to running. A held key eases its axis
/// toward the limit, a released one lets it ease back to rest; values close to a target snap to it.
/// </summary>
public sealed class animationStateController3 : Component
{
    public float acceleration = 2f;
    public float deceleration = 2f;
    public float maximumWalkVelocity = 0.5f;
    public float maximumRunVelocity = 2f;

    private const float Snap = 0.05f;
    private Animator? _animator;
    private int _velocityZHash, _velocityXHash;
    private float _velocityZ, _velocityX;

    public float VelocityZ => _velocityZ;
    public float VelocityX => _velocityX;

    protected override void OnCreate()
    {
        _animator = GetComponent<Animator>();
        _velocityZHash = Animator.StringToHash("Velocity Z");
        _velocityXHash = Animator.StringToHash("Velocity X");
    }

    protected override void OnUpdate()
    {
        var run = Input.GetKey(Key.LeftShift);
        var limit = run ? maximumRunVelocity : maximumWalkVelocity;
        var dt = Time.deltaTime;
        _velocityZ = Axis(_velocityZ, Input.GetKey(Key.W), Input.GetKey(Key.S), run, limit, dt);
        _velocityX = Axis(_velocityX, Input.GetKey(Key.D), Input.GetKey(Key.A), run, limit, dt);
        if (_animator == null) return;
        _animator.SetFloat(_velocityZHash, _velocityZ);
        _animator.SetFloat(_velocityXHash, _velocityX);
    }

    /// <summary>One axis: <paramref name="plus"/> pushes it toward +limit, <paramref name="minus"/> toward −limit.</summary>
    private float Axis(float v, bool plus, bool minus, bool run, float limit, float dt)
    {
        // Speed up toward the limit of a held key.
        if (plus && v < limit) v += dt * acceleration;
        if (minus && v > -limit) v -= dt * acceleration;
        // Ease back toward rest on the side of a released key.
        if (!plus && v > 0f) v -= dt * deceleration;
        if (!minus && v < 0f) v += dt * deceleration;
        if (!plus && !minus && v != 0f && v > -Snap && v < Snap) v = 0f;
        if (plus) v = Hold(v, run, limit, dt);
        if (minus) v = -Hold(-v, run, limit, dt);
        return v;
    }

    /// <summary>Keeps a held axis at its limit: cut when running, eased down when walking above it,
    /// snapped up when just under it.</summary>
    private float Hold(float v, bool run, float limit, float dt)
    {
        if (run && v > limit) return limit;
        if (v > limit)
        {
            v -= dt * deceleration;
            if (v > limit && v < limit + Snap) v = limit;
            return v;
        }
        if (v < limit && v > limit - Snap) return limit;
        return v;
    }
}
