using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The on-screen task list. The hub forwards scene-event task operations to the list of the
/// running build; until the list's own markup editing arrives, the operations are recorded so
/// that the story state they carry is not lost.
/// </summary>
public sealed class TasksAtUI : Component
{
    public string classNameForVoidOnly = "";
    public int numberOfRowForVoidOnly;

    /// <summary>Every edit handed to the list, in order: (kind, class name, text, row).</summary>
    public readonly List<(string kind, string className, string text, int row)> edits = new();
    /// <summary>Rows added through <see cref="addNewTaskFromVoids"/>: (class name, row).</summary>
    public readonly List<(string className, int row)> addedTasks = new();

    public void addNewTaskFromVoids() => addedTasks.Add((classNameForVoidOnly, numberOfRowForVoidOnly));

    public void EditTaskUIText(string kindOfEdit, string className, string text, int numberOfRow)
        => edits.Add((kindOfEdit, className, text ?? "", numberOfRow));

    /// <summary>Invoked at the start and end of the hide and show animations.</summary>
    public SceneEvent callVoidOnStartOfAnimationOfHide = new();
    public SceneEvent callVoidOnEndOfAnimationOfHide = new();
    public SceneEvent callVoidOnStartOfAnimationOfShow = new();
    public SceneEvent callVoidOnEndOfAnimationOfShow = new();

    /// <summary>The desktop list is out of view.</summary>
    public bool isTasksHided = true;
    /// <summary>A show or hide animation runs.</summary>
    public bool isAnimatingNow;
    private Animator? _animator;

    protected override void OnCreate() => _animator = GetComponent<Animator>();

    protected override void OnEnable()
    {
        isTasksHided = true;
        isAnimatingNow = false;
    }

    /// <summary>Slides the desktop list in or out ("ShowTasks"); ignored while a slide runs.</summary>
    public void hideShowTasksUI()
    {
        if (isAnimatingNow) return;
        isAnimatingNow = true;
        var wasHidden = isTasksHided;
        isTasksHided = !isTasksHided;
        if (_animator == null) return;
        _animator.enabled = true;
        _animator.Play(wasHidden ? "TasksAtUIShow" : "TasksAtUIHide");
    }

    // Animation events of the two slides.
    public void callVoidOnStartOfAnimationHide() => callVoidOnStartOfAnimationOfHide.Invoke();
    public void callVoidOnStartOfAnimationShow() => callVoidOnStartOfAnimationOfShow.Invoke();
    public void callVoidOnEndOfAnimationHide() => EndOfSlide(callVoidOnEndOfAnimationOfHide);
    public void callVoidOnEndOfAnimationShow() => EndOfSlide(callVoidOnEndOfAnimationOfShow);

    private void EndOfSlide(SceneEvent done)
    {
        isAnimatingNow = false;
        done.Invoke();
        if (_animator != null) _animator.enabled = false;
    }

    public bool IsFinished(string className) => edits.Exists(e => e.kind == "Edit_S" && e.className == className);
}
