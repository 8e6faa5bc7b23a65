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

    public bool IsFinished(string className) => edits.Exists(e => e.kind == "Edit_S" && e.className == className);
}
