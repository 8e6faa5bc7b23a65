using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>Attached to an animator state: when the state has been left, one animator bool is set
/// (a sitting character who got up clears its "isSitting", say).</summary>
public sealed class ChangeAnimParam : StateMachineBehaviour
{
    public string NameOfParameterBool = "";
    public bool StatusBool;

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (NameOfParameterBool.Length > 0) animator.SetBool(NameOfParameterBool, StatusBool);
    }
}
