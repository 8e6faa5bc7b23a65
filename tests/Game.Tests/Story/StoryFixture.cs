using System.Numerics;
using QuietHalls.Game.Tests.Interaction;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game.Tests.Story;

/// <summary>
/// The interaction fixture's player and hub with what the story needs besides: the look and
/// movement flags, the in-game and close-up canvases, the dialogue panel and a task list per
/// build. Clips are synthesised at lengths the tests choose.
/// </summary>
public abstract class StoryFixture : InteractionFixture
{
    protected MouseLook Look { get; private set; } = null!;
    protected PlayerMovement Movement { get; private set; } = null!;
    protected SceneObject MainCanvas { get; private set; } = null!;
    protected SceneObject CloseUpCanvas { get; private set; } = null!;
    protected SceneObject DialoguePanel { get; private set; } = null!;
    protected TextLabel DialogueText { get; private set; } = null!;
    protected TasksAtUI DesktopTasks { get; private set; } = null!;
    protected TasksAtUI MobileTasks { get; private set; } = null!;
    protected SceneObject SleepTrigger { get; private set; } = null!;

    protected void BuildStory(bool mobile = false)
    {
        Build(mobile, hubSetup: h =>
        {
            MainCanvas = UseLabel.sceneObject.parent!;
            CloseUpCanvas = Make("NotMainCanvas");
            Add<Canvas>(CloseUpCanvas);
            CloseUpCanvas.SetActive(false);
            DialoguePanel = Make("DialoguePanel", MainCanvas);
            DialogueText = Add<TextLabel>(Make("DialogueText", DialoguePanel));
            DialoguePanel.SetActive(false);
            // On the player as in the game, so the dispatcher hands them to dialogues; the player
            // floats where the fixture put it.
            Look = Add<MouseLook>(Make("LookProbe", Camera.sceneObject));
            Movement = Add<PlayerMovement>(Player, m => m.gravity = 0f);
            SleepTrigger = Make("SleepTrigger");
            SleepTrigger.SetActive(false);
            DesktopTasks = TaskLists.Make("DesktopTasks");
            MobileTasks = TaskLists.Make("MobileTasks");
            h.mainCanvas = MainCanvas;
            h.notMainCanvas = CloseUpCanvas;
            h.dialogueTMP = DialogueText;
            h.mouseLook = Look;
            h.playerMovement = Movement;
            h.sleepTrigger = SleepTrigger;
            h.tasksAtUI = DesktopTasks;
            h.tasksAtUIMobile = MobileTasks;
            h.mainCamera = Camera.sceneObject;
            h.fpp = Player;
        });
        Step();
    }

    protected TasksAtUI Tasks => Hub.TasksAtUI!;

    protected static AudioClip Clip(string name, float seconds) =>
        AudioClip.Create(name, new float[Math.Max(1, (int)(seconds * 1000))], 1, 1000);

    /// <summary>True while the player can neither look nor walk and the close-up overlay is up.</summary>
    protected bool InCloseUp => !Look.status && Movement.stopMove && CloseUpCanvas.activeSelf && !MainCanvas.activeSelf && Hub.UseAnything;

    /// <summary>True when everything a close-up takes is back.</summary>
    protected bool Free => Look.status && !Movement.stopMove && !CloseUpCanvas.activeSelf && MainCanvas.activeSelf && !Hub.UseAnything && !Dispatcher.isEPressLocked;

    protected void Click()
    {
        Input.Scripted.Press("<Mouse>/LeftButton");
        Step();
        Input.Scripted.Release("<Mouse>/LeftButton");
        Step();
    }

    protected SceneObject Box(string name, Vector3 at, SceneObject? parent = null, float size = 0.5f)
    {
        var o = Make(name, parent);
        o.transform.position = at;
        Add<BoxCollider>(o, b => b.size = new Vector3(size, size, size));
        return o;
    }
}
