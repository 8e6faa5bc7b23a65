using QuietHalls.Platform;

// Scene data names these controllers by their lower-case class names.
#pragma warning disable CS8981

namespace QuietHalls.Game;

/// <summary>The simplest keyboard-driven figure of the animation room: W walks, W with left Shift
/// runs. Each animator bool is written only when it has to change.</summary>
public sealed class animationStateController : Component
{
    private Animator? _animator;
    private int _isWalkingHash, _isRunningHash;

    protected override void OnCreate()
    {
        _animator = GetComponent<Animator>();
        _isWalkingHash = Animator.StringToHash("isWalking");
        _isRunningHash = Animator.StringToHash("isRunning");
    }

    protected override void OnUpdate()
    {
        if (_animator == null) return;
        var forward = Input.GetKey(Key.W);
        var run = forward && Input.GetKey(Key.LeftShift);
        if (_animator.GetBool(_isWalkingHash) != forward) _animator.SetBool(_isWalkingHash, forward);
        if (_animator.GetBool(_isRunningHash) != run) _animator.SetBool(_isRunningHash, run);
    }
}
