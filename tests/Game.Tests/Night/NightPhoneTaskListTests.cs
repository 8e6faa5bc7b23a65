using Xunit;

namespace QuietHalls.Game.Tests.Night;

/// <summary>The phone build puts the desktop's task list away at the start of a scene: the night
/// must carry a list of its own for the phone, or the player wakes with no task to follow.</summary>
public sealed class NightPhoneTaskListTests : NightSceneFixture
{
    public NightPhoneTaskListTests() : base(mobile: true) { }

    [Fact]
    public void The_phone_shows_the_nights_task_on_its_own_list()
    {
        WakeUp();
        var list = Hub.TasksAtUI;
        Assert.NotNull(list);
        Assert.NotSame(Hub.tasksAtUI, list);
        Assert.True(list!.sceneObject.activeInHierarchy, "the phone's task list is not shown at night");
        Assert.False(Hub.tasksAtUI!.sceneObject.activeInHierarchy);
        var label = list.TextToEditOrChange!;
        Assert.True(label.sceneObject.activeInHierarchy);
        Assert.True(list.IsOpen("Out"), "the way out is not on the phone's list");
        Assert.Contains("Find a way out of the home", label.text);
    }
}
