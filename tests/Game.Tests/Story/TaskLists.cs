using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game.Tests.Story;

/// <summary>Task lists for tests: a label carrying the template and its rows, and the list on it.</summary>
public static class TaskLists
{
    /// <summary>The daily four, as a scene authors them: a title and one open row each.</summary>
    public const string DailyTemplate = "{0}<br></s class='Eat'>{1}</s><br></s class='Exam'>{2}</s><br></s class='Kids'>{3}</s><br></s class='Pills'>{4}</s>";
    public const string DailyRows = "143;144;145;146;147";

    public static TasksAtUI Make(string name = "Tasks", string template = DailyTemplate, string rows = DailyRows,
        SceneObject? parent = null, Action<TasksAtUI>? init = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.SetParent(parent, worldPositionStays: false);
        o.SetActive(false);
        o.AddComponent<UiRect>();
        var label = o.AddComponent<TextLabel>();
        label.text = template;
        var slc = o.AddComponent<StaticLanguageChanger2>();
        slc.arrayNumbersOfRowsToReplace = rows;
        var list = new TasksAtUI { TextToEditOrChange = label };
        init?.Invoke(list);
        o.Attach(list);
        o.SetActive(true);
        return list;
    }
}
