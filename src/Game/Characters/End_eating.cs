using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>Attached to the last state of a meal: leaving it tells the eater's routine that the
/// plate is empty (animator bool "IsEnd").</summary>
public sealed class End_eating : StateMachineBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.SetBool("IsEnd", true);
}
