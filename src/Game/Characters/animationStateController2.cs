using QuietHalls.Platform;

#pragma warning disable CS8981

namespace QuietHalls.Game;

/// <summary>A keyboard-driven figure with one blend value: holding W speeds "Velocity" up to 1,
/// letting go slows it back down to 0.</summary>
public sealed class animationStateController2 : Component
{
    public float acceleration = 0.1f;
    public float deceleration = 0.5f;

    private Animator? _animator;
    private int _velocityHash;
    private float _velocity;

    public float Velocity => _velocity;

    protected override void OnCreate()
    {
        _animator = GetComponent<Animator>();
        _velocityHash = Animator.StringToHash("Velocity");
    }

    protected override void OnUpdate()
    {
        var forward = Input.GetKey(Key.W);
        var dt = Time.deltaTime;
        if (forward && _velocity < 1f) _velocity += dt * acceleration;
        else if (!forward && _velocity > 0f) _velocity = MathF.Max(0f, _velocity - dt * deceleration);
        _animator?.SetFloat(_velocityHash, _velocity);
    }
}
