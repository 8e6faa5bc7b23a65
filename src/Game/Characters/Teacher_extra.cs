using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>The teacher's animation events during the exam: when her pen comes down on a paper she
/// marks a minus for the child she caught cheating.</summary>
public sealed class Teacher_extra : Component
{
    /// <summary>The classroom exam.</summary>
    public ExamInClassrom? examInClassrom;

    /// <summary>Animation event of the teacher.</summary>
    public void MarkMinusInPaper()
    {
        if (!Alive(examInClassrom))
        {
            Log.Warning($"{sceneObject.Path}: no exam to mark a minus in");
            return;
        }
        examInClassrom!.minusActivate();
    }
}
