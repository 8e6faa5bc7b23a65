using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using QuietHalls.Platform.UI;
using QuietHalls.Tests;

namespace QuietHalls.Game.Tests.World;

/// <summary>The world-object corridor loaded headless: the player placed and aimed directly,
/// scripted keys and mouse.</summary>
public abstract class WorldSceneFixture : EngineTestBase
{
    protected GlobalManager Hub { get; private set; } = null!;
    protected SceneObject PlayerObject => Hub.fpp!;
    protected MouseLook Look => Hub.mouseLook!;
    protected FastInventory Inventory => Hub.fastInventory!;
    protected interactive Dispatcher => Hub._interactive!;
    protected ScriptedInput Keys => Engine.Module<InputSystem>().Scripted;
    protected TasksAtUI Tasks => Hub.TasksAtUI!;

    /// <param name="people">Keep the corridor's walking people; most tests want the doors to themselves.</param>
    protected WorldSceneFixture(bool mobile = false, bool people = false)
    {
        ComponentTypes.IncludeAssembly(GameAssembly.Assembly);
        Platform.Data.Assets.Reset();
        if (mobile) LaunchOptions.Current = LaunchFor.Build(mobile: true);
        Engine.SceneSource = new YamlSceneSource(Platform.Data.Assets.Root);
        Engine.LoadSceneImmediately("WorldTest");
        if (!people) Obj("People").SetActive(false);
        Engine.Module<UiSystem>().screenSize = new Vector2(1280, 720);
        Hub = SceneObject.FindWithTag("GlobalManager")!.GetComponent<GlobalManager>()!;
        Step(MouseLook.settleFrames + 20);
    }

    protected static SceneObject Obj(string path) => SceneObject.Find(path, includeInactive: true)
        ?? throw new InvalidOperationException("no object " + path);

    protected static T Comp<T>(string path) where T : Component => Obj(path).GetComponent<T>()
        ?? throw new InvalidOperationException($"{path} has no {typeof(T).Name}");

    protected TextLabel Label(string name) => Obj("MainCanvas/" + name).GetComponent<TextLabel>()!;

    /// <summary>Stands the player at a spot of the floor and turns the view onto a point.</summary>
    protected void StandAndLook(float x, float z, Vector3 target)
    {
        var feet = new Vector3(x, 1.5f, z);
        var flat = new Vector3(target.X - x, 0, target.Z - z);
        var yaw = MathF.Atan2(flat.X, flat.Z) * Mathf.Rad2Deg;
        PlayerObject.transform.SetPositionAndRotation(feet, VectorMath.Euler(0, yaw, 0));
        Physics.SyncTransforms();
        Step(3);
        var eye = Look.transform.position;
        var d = target - eye;
        Look.xRotation = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * Mathf.Rad2Deg;
        Look.transform.localRotation = VectorMath.Euler(Look.xRotation, 0, 0);
        Step(2);
    }

    /// <summary>Looks at an object from this far away along the floor, from the side it faces.</summary>
    protected void Face(string path, Vector3 from) => StandAndLook(from.X, from.Z, Obj(path).transform.position);

    protected void Tap(Key key)
    {
        Keys.Press(key);
        Step();
        Keys.Release(key);
        Step();
    }

    /// <summary>Picks up an item from where it lies, looking at it from a spot of the floor.</summary>
    protected void PickUp(string path, float x, float z)
    {
        var item = Obj(path);
        StandAndLook(x, z, item.GetComponent<Collider>()!.bounds.center);
        Tap(Key.E);
        if (item.activeSelf)
            throw new InvalidOperationException($"{path} at {item.transform.position} was not picked up (looking at {(Dispatcher.IsHit ? Dispatcher.Hit.sceneObject.name : "nothing")} along {Dispatcher.ViewRay.origin} {Dispatcher.ViewRay.direction}, player at {PlayerObject.transform.position})");
    }

    /// <summary>Puts an item straight into the hand (an earlier pick-up's result).</summary>
    protected void Hold(string path)
    {
        Inventory.AddObjectToInventory(Obj(path).GetComponent<ItemF>()!);
        Step();
    }

    /// <summary>How many times the main tasks have been finished on the task list ("Pills" is the
    /// only one the world's fixtures finish).</summary>
    protected int PillsFinishes() => Tasks.finishedTasks;

    protected bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }
}
