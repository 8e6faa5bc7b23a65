/*
 * Plays the day scene from its opening tasks to its two endings, and checks the rules around them:
 * falling out of the building, the shut front door, the children's counter and a reload during a
 * talk. Most tests raise task events on the hub or place the player at a spot, step frames, and
 * read the scene's objects. FinishTheDay must come before the bed is tried, since it is what opens
 * the sleep task. Hub, and the helpers that go through it, keep pointing at the scene loaded by
 * the constructor.
 */
using System.Numerics;
using QuietHalls.Game.Tests.Player;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Scenes;

/// <summary>The day as scene data: its task list, its children, the bed before and after the
/// sleep task, and the end of the day into the night or the EndBed screen.</summary>
public sealed class DaySceneTests : PlayerSceneFixture
{
    public DaySceneTests() : base("SampleScene") { }

    /// <summary>
    /// A missing path stops the test with its name in the message, and inactive objects are found
    /// too, which the sleep trigger and the end screen need.
    /// </summary>
    private static SceneObject Obj(string path) =>
        SceneObject.Find(path, includeInactive: true) ?? throw new InvalidOperationException($"no {path}");

    private TasksAtUI Tasks => Hub.TasksAtUI!;

    /// <summary>The ten finishing events of the day, as the exam, lunch, the vitamins and seven
    /// children met after the third would give them.</summary>
    private void FinishTheDay()
    {
        Tasks.EditTaskUIText("Edit_S", "Exam", "", -1);
        Tasks.EditTaskUIText("Edit_S", "Eat", "", -1);
        Tasks.EditTaskUIText("Edit_S", "Pills", "", -1);
        // Children four to ten supply the last seven events, so one call fewer would leave the
        // count at nine and the sleep task closed.
        for (var i = 0; i < 10; i++) Hub.KidsMeetPlus(1);
        Step();
    }

    /// <summary>Waits, with the machine's time, for the next scene to come through the transition.</summary>
    private bool WaitForScene(string name, float gameSeconds)
    {
        // Thirty game seconds allow 1800 frames. The comparison after the loop also catches a
        // scene that arrives with the last step.
        for (var i = 0; i < gameSeconds * 60 && SceneManager.activeSceneName != name; i++)
        {
            Step();
            Thread.Sleep(1); // the next scene is read in the background, in the machine's time
        }
        return SceneManager.activeSceneName == name;
    }

    [Fact]
    public void The_day_starts_with_its_four_tasks_twelve_children_to_meet_and_a_bed_that_is_only_a_bed()
    {
        foreach (var t in new[] { "Eat", "Exam", "Kids", "Pills" }) Assert.True(Tasks.IsOpen(t), t);
        var kids = SceneObject.FindObjectsOfType<ChildTalk>().Where(k => k.countsAsMeeting).ToList();
        // Twelve is a lower bound, so more children may be added to the scene data without
        // breaking the test.
        Assert.True(kids.Count >= 12);
        Assert.All(kids, k => Assert.All(k.GetComponent<Dialogue>()!.lines, l => Assert.False(string.IsNullOrWhiteSpace(l))));
        Assert.False(Obj("Sleep/SleepTrigger").activeSelf);
        // Walking onto the bed before the sleep task lays nobody down.
        PlaceAt(-40.5f, 19f, 0f, 8.2f + 1.6f);
        // With the 20 frames inside PlaceAt, the player spends 50 frames at the bed, so a wrongly
        // active trigger would have time to act.
        Step(30);
        Assert.False(Movement.stopMove);
        Assert.Equal("SampleScene", SceneManager.activeSceneName);
        Assert.True(Obj("Sleep/MyBed").activeSelf);
    }

    [Fact]
    public void The_tenth_task_event_opens_the_sleep_task_and_the_bed_takes_the_player_into_the_night()
    {
        FinishTheDay();
        Assert.True(Tasks.IsOpen("Sleep"));
        Assert.True(Obj("Sleep/SleepTrigger").activeSelf);
        Assert.False(Obj("Sleep/MyBed").activeSelf);
        PlaceAt(-40.5f, 18f, 0f, 8.2f + 1.6f);
        Step(5);
        Assert.True(Movement.stopMove);
        Assert.False(Look.status);
        // The trigger is off again once it has taken the player, so it cannot start the ending a
        // second time.
        Assert.False(Obj("Sleep/SleepTrigger").activeSelf);
        Assert.True(WaitForScene("SampleSceneNight", 30f), $"still in {SceneManager.activeSceneName}");
        // Going on into the night must not record the EndBed ending; the next test covers the path
        // that does.
        Assert.False(Prefs.HasKey("EndBed"));
    }

    [Fact]
    public void After_the_vitamins_the_bed_ends_the_day_on_the_EndBed_screen_and_stores_the_ending()
    {
        // This has to be set before the player reaches the bed, since it decides whether the day
        // leads into the night scene or onto the end screen.
        Hub.NextSceneName = "ToBeContinued"; // what swallowing the vitamins leaves behind
        FinishTheDay();
        PlaceAt(-40.5f, 18f, 0f, 8.2f + 1.6f);
        StepSeconds(7f);
        Assert.Equal("SampleScene", SceneManager.activeSceneName);
        Assert.True(Obj("EndScreen").activeSelf);
        Assert.False(Obj("MainCanvas").activeSelf);
        Assert.Equal(1, Prefs.GetInt("EndBed", 0));
        // The end text is compared as a whole, so the wait gives it time to appear in full; the
        // row's $ signs stand for line breaks.
        StepSeconds(20f);
        var text = Obj("EndScreen/ToBeContinuedText").GetComponent<Platform.UI.TextLabel>()!.text;
        Assert.Equal(LanguageSetting.GETRowData(180, null).Replace("$", "<br>"), text);
    }

    /// <summary>
    /// The entries are copied while the lock is held, so the caller can go through the result
    /// without holding it.
    /// </summary>
    private List<LogEntry> Errors() { lock (Logged) return Logged.Where(e => e.Level == LogLevel.Error).ToList(); }

    [Theory]
    [InlineData(-12f, 1.5f, -31f)]       // out of the front door's side, onto nothing
    [InlineData(-40f, 10f, 27.5f)]       // out of a dormitory window on the first floor
    [InlineData(70f, 1.5f, 0f)]          // pushed through the east wall
    public void Out_of_the_building_he_is_put_back_where_he_last_stood_on_the_floor(float x, float y, float z)
    {
        // This spot inside the building is where the player must be returned to, so he stands here
        // long enough to be grounded before being moved out.
        PlaceAt(-20f, -2f, 90f);
        Step(10);
        var inside = Position;
        // PlaceAt takes X, Z, yaw and then Y, so the row's height goes last.
        PlaceAt(x, z, 0f, y);
        Assert.True(StepUntil(() => Vector3.Distance(Position, inside) < 1.5f, 8 * 60), $"he is still at {Position}");
        // Half a second more shows that he stays put and was not returned to a place from which he
        // falls again.
        Step(30);
        Assert.True(Movement.isGrounded);
        Assert.True(Vector3.Distance(Position, inside) < 1.5f, $"he fell again, to {Position}");
    }

    [Fact]
    public void The_basement_under_the_yard_is_inside_the_home()
    {
        // This floor lies far below the ground floor, so a rescue that went by depth alone would
        // carry the player away from it.
        PlaceAt(16f, -26f, -90f, -6.7f);
        Step(60);
        Assert.True(Vector3.Distance(Position, new Vector3(16f, -6.74f, -26f)) < 0.5f, $"he was moved to {Position}");
    }

    [Fact]
    public void By_day_the_front_door_stays_shut()
    {
        var door = Obj("Building/GroundFloor/FrontDoor/LeftDoor").GetComponent<OpenDoor4>()!;
        PlaceAt(-13.2f, -21.5f, 180f);
        var leaf = Obj("Building/GroundFloor/FrontDoor/LeftDoor/Furniture_DoorActive");
        var eye = Hub.mainCamera!.transform.position;
        var target = leaf.GetComponent<Collider>()!.bounds.center;
        var d = target - eye;
        // Positive xRotation looks down, hence the minus sign: a target 1 unit up and 1 unit away
        // gives -45, which looks up.
        Look.xRotation = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
        // Yaw is measured from +Z towards +X, so X goes first: a target straight along -Z gives
        // 180, the yaw used in PlaceAt above.
        PlayerObject.transform.rotation = VectorMath.Euler(0f, MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, 0f);
        Step(2);
        Tap(Key.E);
        Step(90);
        Assert.False(door.DoorOpen);
    }

    [Fact]
    public void A_scene_change_in_the_middle_of_a_givers_talk_leaves_no_fault_and_a_free_player()
    {
        var vera = Obj("People/Vera/Talk").GetComponent<TakeTask>()!;
        vera.GetTask(true, null);
        Step(20);
        // The talk must really be under way, or the reload below would interrupt nothing.
        Assert.True(vera.isTalking);
        Engine.LoadSceneImmediately("SampleScene");
        Step(120);
        Assert.Empty(Errors());
        // The new scene has its own hub, so it is looked up again; the inherited Hub still refers
        // to the one that was unloaded.
        var hub = SceneObject.FindWithTag("GlobalManager")!.GetComponent<GlobalManager>()!;
        Assert.False(hub.playerMovement!.stopMove);
        Assert.True(hub.mouseLook!.status);
        Assert.True(hub.TasksAtUI!.IsOpen("Kids"));
    }

    [Fact]
    public void The_counter_under_the_task_list_counts_the_children_met_to_ten()
    {
        var label = Obj("MainCanvas/TaskList/KidsCounter/Text").GetComponent<Platform.UI.TextLabel>()!;
        Step();
        Assert.Contains("0", label.text);
        for (var i = 0; i < 4; i++) Hub.KidsMeetPlus(1);
        Step();
        Assert.True(Tasks.IsFinished("Kids"));
        Assert.Equal(LanguageSetting.GETRowData(690, null).Replace("{0}", "4").Replace("{1}", "10"), label.text);
        // Nine more calls make 13 children met, yet the counter must stop at 10. The task itself
        // was already finished at four.
        for (var i = 0; i < 9; i++) Hub.KidsMeetPlus(1);
        Step();
        Assert.Equal(LanguageSetting.GETRowData(690, null).Replace("{0}", "10").Replace("{1}", "10"), label.text);
    }
}
