using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using QuietHalls.Tests;

namespace QuietHalls.Game.Tests.Catchers;

/// <summary>
/// The catch test scene loaded headless: the real player with his cameras and quick inventory,
/// the guard, the monster and the night nurse on their rounds. Tests move the catchers to where
/// they need them and drive the player with scripted keys.
/// </summary>
public abstract class CatchSceneFixture : EngineTestBase
{
    protected GlobalManager Hub { get; private set; } = null!;
    protected SceneObject PlayerObject => Hub.fpp!;
    protected Bot_CatchChildren Guard { get; private set; } = null!;
    protected Bot_LazMonsterCatch Monster { get; private set; } = null!;
    protected Bot_UniversalCatch Nurse { get; private set; } = null!;
    protected FastInventory Inventory => Hub.fastInventory!;
    protected ScriptedInput Keys => Engine.Module<InputSystem>().Scripted;
    protected SceneObject Screwdriver => SceneObject.Find("Screwdriver")!;
    protected SceneObject ReturnPoint => SceneObject.Find("ReturnPoint")!;
    protected CameraController Second => Hub.secondCamera!.GetComponent<CameraController>()!;

    protected CatchSceneFixture(bool mobile = false, bool withMonster = false, bool withNurse = false, bool withGuard = true, bool catchReplay = false)
    {
        ComponentTypes.IncludeAssembly(GameAssembly.Assembly);
        // The replay of a catch is its own tests' business; the others stand up straight away.
        ComfortSettings.SetSwitch(ComfortSettings.CatchReplayKey, catchReplay);
        if (mobile) LaunchOptions.Current = LaunchFor.Build(mobile: true);
        Platform.Data.Assets.Reset();
        Engine.SceneSource = new YamlSceneSource(Platform.Data.Assets.Root);
        Engine.LoadSceneImmediately("CatchTest");
        Hub = SceneObject.FindWithTag("GlobalManager")!.GetComponent<GlobalManager>()!;
        Guard = SceneObject.Find("Guard")!.GetComponent<Bot_CatchChildren>()!;
        Monster = SceneObject.Find("Monster")!.GetComponent<Bot_LazMonsterCatch>()!;
        Nurse = SceneObject.Find("Nurse")!.GetComponent<Bot_UniversalCatch>()!;
        // Each test meets only the catchers it is about.
        if (!withMonster) Monster.sceneObject.SetActive(false);
        if (!withNurse) Nurse.sceneObject.SetActive(false);
        if (!withGuard) Guard.sceneObject.SetActive(false);
        Step(MouseLook.settleFrames + 2);
    }

    protected Vector3 PlayerPosition => PlayerObject.transform.position;

    /// <summary>Stands the player at a point facing along the yaw and lets him settle on the floor.</summary>
    protected void PlacePlayer(float x, float z, float yaw)
    {
        PlayerObject.transform.SetPositionAndRotation(new Vector3(x, 1.5f, z), VectorMath.Euler(0f, yaw, 0f));
        Hub.mouseLook!.setMouseToLookInFront();
        Physics.SyncTransforms();
        Step(10);
    }

    /// <summary>Puts a catcher at a point facing along the yaw, standing still there.</summary>
    protected static void PlaceCatcher(Component catcher, float x, float z, float yaw)
    {
        var agent = catcher.sceneObject.GetComponent<NavMeshAgent>()!;
        var at = new Vector3(x, 0f, z);
        catcher.transform.SetPositionAndRotation(at, VectorMath.Euler(0f, yaw, 0f));
        if (agent.isActiveAndEnabled)
        {
            agent.Warp(at);
            // Standing where he is: his walk has arrived.
            agent.SetDestination(at);
        }
        catcher.transform.rotation = VectorMath.Euler(0f, yaw, 0f);
        Physics.SyncTransforms();
    }

    /// <summary>Takes the screwdriver off its shelf: the player faces the shelf and presses E.</summary>
    protected void TakeScrewdriver()
    {
        PlacePlayer(16.2f, 12.2f, 90f);
        LookAt(Screwdriver.transform.position);
        Tap(Key.E);
        if (!Inventory.IsHavingProhibitedItems) throw new InvalidOperationException("the screwdriver was not picked up");
    }

    /// <summary>Points the player's eyes at a point by the mouse.</summary>
    protected void LookAt(Vector3 target)
    {
        var eye = Hub.mainCamera!.transform.position;
        var d = target - eye;
        var yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        var pitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * Mathf.Rad2Deg;
        PlayerObject.transform.rotation = VectorMath.Euler(0f, yaw, 0f);
        Hub.mainCamera.transform.localRotation = VectorMath.Euler(pitch, 0f, 0f);
        Hub.mouseLook!.xRotation = pitch;
        Step();
    }

    protected void Tap(Key key)
    {
        Keys.Press(key);
        Step();
        Keys.Release(key);
        Step();
    }

    protected void Hold(Key key) => Keys.Press(key);
    protected void Let(Key key) => Keys.Release(key);

    protected bool StepUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)(maxSeconds / FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Whether the player can walk, look and use things again, seeing through his own eyes.</summary>
    protected bool PlayerHasControl =>
        Hub.mouseLook!.status && !Hub.playerMovement!.stopMove && !Hub._interactive!.isEPressLocked
        && Hub.mainCamera!.activeInHierarchy && !Hub.secondCamera!.activeSelf;

    protected float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
