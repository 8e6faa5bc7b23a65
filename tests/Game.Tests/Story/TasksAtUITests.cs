/*
 * Covers how the task list edits its template, counts finished tasks and slides in and out. Edits
 * reach a list either directly through EditTaskUIText or through the hub, which passes them to the
 * list of the running build. The template and the string of row numbers change together, and the
 * label's text is drawn from both. BuildStory has to run first, since it provides the hub and the
 * ready-made lists; two tests make a separate list, one to start from a single row and one to have
 * an animated object.
 */
using QuietHalls.Platform;
using QuietHalls.Platform.UI;
using Xunit;

namespace QuietHalls.Game.Tests.Story;

/// <summary>The task list's markup editing, its completion rule and the desktop slide.</summary>
public sealed class TasksAtUITests : StoryFixture
{
    private TextLabel Label(TasksAtUI list) => list.TextToEditOrChange!;

    [Fact]
    public void A_new_row_takes_the_next_placeholder_and_its_row_number_follows_the_list()
    {
        BuildStory();
        var list = TaskLists.Make("One", "{0}", "143");
        // The fragment already carries {1}, and row 144 becomes the second entry of the numbers,
        // so placeholder and position match: "143" turns into "143;144".
        list.EditTaskUIText("Add", "", "<br></s class='Library'>{1}</s>\n", 144);
        Assert.Equal("143;144", list.StaticLanguageChanger2!.ArrayNumbersOfRowsToReplace);
        // Control characters are cleared from the template.
        Assert.Equal("{0}<br></s class='Library'>{1}</s>", list.StaticLanguageChanger2.StructureOfText);
        Assert.Contains(LanguageSetting.GETRowData(144, null), Label(list).text);
        Assert.True(list.IsOpen("Library"));
    }

    [Fact]
    public void The_tenth_main_finish_adds_sleep_once_and_switches_the_trigger_on()
    {
        BuildStory();
        var icon = Make("DiaryIcon");
        icon.SetActive(false);
        Tasks.imageOfDiaryUI = icon;
        // Nine finishes of the four daily names. Repeated names count again, so the total reaches
        // 9 although there are just four rows to strike.
        var names = new[] { "Eat", "Exam", "Kids", "Pills", "Eat", "Exam", "Kids", "Pills", "Eat" };
        foreach (var n in names) Tasks.EditTaskUIText("Edit_S", n, "", -1);
        // Names outside the four are struck through but not counted.
        Tasks.EditTaskUIText("Edit_S", "PhotoCamera", "", -1);
        Assert.Equal(9, Tasks.finishedTasks);
        Assert.False(SleepTrigger.activeSelf);
        Assert.False(Tasks.IsOpen("Sleep"));

        Tasks.EditTaskUIText("Edit_S", "Exam", "", -1);
        Assert.True(SleepTrigger.activeSelf);
        Assert.True(Tasks.IsOpen("Sleep"));
        Assert.EndsWith(";151", Tasks.StaticLanguageChanger2!.ArrayNumbersOfRowsToReplace);
        Assert.Contains(LanguageSetting.GETRowData(151, null), Label(Tasks).text);

        // Switched off by hand so that a second activation would be noticed. Kids then raises the
        // count from 10 to 11, while Sleep is struck through without being counted.
        SleepTrigger.SetActive(false);
        Tasks.EditTaskUIText("Edit_S", "Kids", "", -1);
        Tasks.EditTaskUIText("Edit_S", "Sleep", "", -1);
        Assert.Equal(11, Tasks.finishedTasks);
        Assert.False(SleepTrigger.activeSelf);
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(Tasks.StaticLanguageChanger2.StructureOfText, "class='Sleep'"));
        Assert.True(Tasks.IsFinished("Sleep"));
        Assert.True(icon.activeSelf);
    }

    [Fact]
    public void Finishing_strikes_the_row_in_the_drawn_text_and_an_unknown_name_changes_no_text()
    {
        BuildStory();
        var before = Tasks.StaticLanguageChanger2!.StructureOfText;
        Tasks.EditTaskUIText("Edit_S", "Nothing", "", -1);
        Assert.Equal(before, Tasks.StaticLanguageChanger2.StructureOfText);
        Hub.finishTaskInTaskAtUI("Pills");
        Assert.True(Tasks.IsFinished("Pills"));
        // An open row begins with the marker </s class='Pills'>, and finishing turns that into a
        // real <s class='Pills'> tag, which strikes the text up to the closing </s>.
        Assert.Contains("<s class='Pills'>" + LanguageSetting.GETRowData(147, null) + "</s>", Label(Tasks).text);
        Assert.False(Tasks.IsFinished("Eat"));
        // Another kind of edit only redraws.
        Tasks.EditTaskUIText("Shuffle", "Eat", "x", 3);
        Assert.False(Tasks.IsFinished("Eat"));
    }

    [Fact]
    public void Rows_prepared_by_scene_events_come_through_the_hub()
    {
        BuildStory();
        // The add call takes no arguments and uses the class name and row number stored in the
        // hub, so both must be set before it.
        Hub.setClassNameForVoidOnlyInTaskAtUI("Library");
        Hub.setNumberOfRowForVoidOnlyInTaskAtUI(199);
        Hub.addNewTaskInTaskAtUI();
        Assert.True(Tasks.IsOpen("Library"));
        Assert.EndsWith(";199", Tasks.StaticLanguageChanger2!.ArrayNumbersOfRowsToReplace);
        Assert.Contains("{5}", Tasks.StaticLanguageChanger2.StructureOfText);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_the_list_of_the_running_build_is_edited(bool mobile)
    {
        BuildStory(mobile);
        Hub.finishTaskInTaskAtUI("Eat");
        // Looks at both lists: the other build's list has to stay untouched, not merely the right
        // one be edited.
        Assert.Equal(mobile, MobileTasks.IsFinished("Eat"));
        Assert.Equal(!mobile, DesktopTasks.IsFinished("Eat"));
    }

    [Fact]
    public void ShowTasks_slides_the_desktop_list_in_and_a_second_press_during_the_slide_is_ignored()
    {
        BuildStory();
        var o = Make("SlidingTasks");
        o.SetActive(false);
        Add<Animator>(o, a => a.controllerPath = "animators/tasks_at_ui.yaml");
        var rect = o.AddComponent<UiRect>();
        var label = o.AddComponent<TextLabel>();
        label.text = "{0}";
        Add<StaticLanguageChanger2>(o, s => s.arrayNumbersOfRowsToReplace = "143");
        var list = Add<TasksAtUI>(o, t => t.TextToEditOrChange = label);
        var ends = 0;
        list.callVoidOnEndOfAnimationOfShow.AddListener(() => ends++, Hub);
        o.SetActive(true);
        // Puts this list in the hub's place for the desktop one, so that the Tab key reaches it.
        Hub.tasksAtUI = list;
        Step();
        Assert.Equal(list.hiddenPosition, rect.anchoredPosition);

        Tap(Key.Tab);
        Assert.True(list.IsAnimatingNow);
        Assert.False(list.IsTasksHided);
        Tap(Key.Tab);
        // Had the second press been accepted, the flag would have turned back to hidden. The
        // single end event counted below confirms that one slide ran.
        Assert.False(list.IsTasksHided);
        StepSeconds(0.6f);
        Assert.False(list.IsAnimatingNow);
        Assert.Equal(1, ends);
        Assert.Equal(list.shownPosition, rect.anchoredPosition);

        Tap(Key.Tab);
        StepSeconds(0.6f);
        Assert.True(list.IsTasksHided);
        Assert.Equal(list.hiddenPosition, rect.anchoredPosition);
    }
}
