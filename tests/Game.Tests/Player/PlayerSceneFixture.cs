using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using QuietHalls.Tests;

namespace QuietHalls.Game.Tests.Player;

/// <summary>A scene with the player (the player's test hall unless another is named) loaded
/// headless, with the hub's player objects at hand and scripted keys.</summary>
public abstract class PlayerSceneFixture : EngineTestBase
{
    protected GlobalManager Hub { get; private set; } = null!;
    protected SceneObject PlayerObject => Hub.fpp!;
    protected PlayerMovement Movement => Hub.playerMovement!;
    protected MouseLook Look => Hub.mouseLook!;
    protected CameraController Second => Hub.secondCamera!.GetComponent<CameraController>()!;
    protected StepSoundRaycast Steps => PlayerObject.GetComponent<StepSoundRaycast>()!;
    protected ScriptedInput Keys => Engine.Module<InputSystem>().Scripted;

    protected PlayerSceneFixture(string scene = "PlayerTest", bool mobile = false)
    {
        if (mobile) LaunchOptions.Current = LaunchFor.Build(mobile: true); // the hub reads it at creation
        ComponentTypes.IncludeAssembly(GameAssembly.Assembly);
        Platform.Data.Assets.Reset();
        Engine.SceneSource = new YamlSceneSource(Platform.Data.Assets.Root);
        Engine.LoadSceneImmediately(scene);
        Hub = SceneObject.FindWithTag("GlobalManager")!.GetComponent<GlobalManager>()!;
        // Past the frames right after the cursor lock, whose look deltas are ignored.
        Step(MouseLook.settleFrames + 2);
    }

    /// <summary>Puts the player standing at a point, facing along the yaw, and lets it settle on the floor.</summary>
    protected void PlaceAt(float x, float z, float yaw, float y = 1.5f)
    {
        PlayerObject.transform.SetPositionAndRotation(new Vector3(x, y, z), VectorMath.Euler(0f, yaw, 0f));
        Physics.SyncTransforms();
        Step(20);
    }

    protected Vector3 Position => PlayerObject.transform.position;

    /// <summary>Steps until the condition holds; false if it never did within the frames.</summary>
    protected bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    protected void Hold(Key key) => Keys.Press(key);
    protected void Let(Key key) => Keys.Release(key);

    protected void Tap(Key key)
    {
        Keys.Press(key);
        Step();
        Keys.Release(key);
        Step();
    }
}
