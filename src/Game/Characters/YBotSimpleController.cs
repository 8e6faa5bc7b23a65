using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>A keyboard-driven figure: the "Vertical" and "Horizontal" axes drive "MoveZ" and
/// "MoveX" (held to the walking limit, or free while left Shift is held), Space jumps until the
/// jump animation calls <see cref="EndJumping"/>.</summary>
public sealed class YBotSimpleController : Component
{
    public float maximumWalkVelocity = 0.2f;
    public float maximumRunVelocity = 1f;

    private Animator? _animator;
    private int _moveZHash, _moveXHash, _isJumpingHash;

    protected override void OnCreate()
    {
        _animator = GetComponent<Animator>();
        _moveZHash = Animator.StringToHash("MoveZ");
        _moveXHash = Animator.StringToHash("MoveX");
        _isJumpingHash = Animator.StringToHash("IsJumping");
    }

    protected override void OnUpdate()
    {
        if (_animator == null) return;
        var run = Input.GetKey(Key.LeftShift);
        var limit = run ? maximumRunVelocity : maximumWalkVelocity;
        if (Input.GetKeyDown(Key.Space))
        {
            Log.Info("Jump");
            _animator.SetBool(_isJumpingHash, true);
        }
        var z = Input.GetAxis("Vertical");
        var x = Input.GetAxis("Horizontal");
        if (!run)
        {
            z = Math.Clamp(z, -limit, limit);
            x = Math.Clamp(x, -limit, limit);
        }
        _animator.SetFloat(_moveZHash, z);
        _animator.SetFloat(_moveXHash, x);
    }

    /// <summary>Animation event at the end of the jump.</summary>
    public void EndJumping()
    {
        Log.Info("Jump");
        _animator?.SetBool(_isJumpingHash, false);
    }
}
