using System.Numerics;
using QuietHalls.Game.Tests.Services;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using QuietHalls.Tests;
using QuietHalls.Platform.UI;
using Xunit;

namespace QuietHalls.Game.Tests.Night;

/// <summary>
/// The night scene loaded as the game loads it, with analytics recorded: helpers to stand the
/// player somewhere and look at something, press keys, and follow an ending to its screen and
/// back to the main menu.
/// </summary>
public abstract class NightSceneFixture : EngineTestBase
{
    protected const float FF = 8.2f, BF = -8.2f, DuctFloor = 13.4f;

    protected GlobalManager Hub { get; private set; } = null!;
    protected SceneObject PlayerObject => Hub.fpp!;
    protected MouseLook Look => Hub.mouseLook!;
    protected FastInventory Inventory => Hub.fastInventory!;
    protected interactive Dispatcher => Hub._interactive!;
    protected ScriptedInput Keys => Engine.Module<InputSystem>().Scripted;
    private protected readonly RecordingCrashReporting Sdk = new();
    private readonly ICrashReporting _previousSdk;

    protected NightSceneFixture(bool mobile = false)
    {
        if (mobile) LaunchOptions.Current = LaunchFor.Build(mobile: true); // the hub reads it at creation
        ComponentTypes.IncludeAssembly(GameAssembly.Assembly);
        Platform.Data.Assets.Reset();
        _previousSdk = GameServices.CrashReporting;
        Sdk.Check.SetResult(DependencyStatus.Available);
        GameServices.CrashReporting = Sdk;
        Engine.SceneSource = new YamlSceneSource(Platform.Data.Assets.Root);
        Engine.LoadSceneImmediately("SampleSceneNight");
        Engine.Module<UiSystem>().screenSize = new Vector2(1280, 720);
        Hub = SceneObject.FindWithTag("GlobalManager")!.GetComponent<GlobalManager>()!;
        Step(MouseLook.settleFrames + 2);
        var crash = CrashReportInit.CrashReportInitStatic!;
        Assert.True(SpinWait.SpinUntil(() => crash.Initialization!.IsCompleted, 5000));
    }

    public override void Dispose()
    {
        GameServices.CrashReporting = _previousSdk;
        base.Dispose();
    }

    protected static SceneObject Obj(string path) => SceneObject.Find(path, includeInactive: true)
        ?? throw new InvalidOperationException("no object " + path);

    protected static T Comp<T>(string path) where T : Component => Obj(path).GetComponent<T>()
        ?? throw new InvalidOperationException($"{path} has no {typeof(T).Name}");

    /// <summary>Lets the night's opening run: he lies in bed, then stands up and has his look back.</summary>
    protected void WakeUp()
    {
        Assert.True(StepUntil(() => Look.status && !Hub.playerMovement!.stopMove, 60 * 15), "the player never woke up");
        Step(5);
    }

    /// <summary>Stands the player on a floor at (x, z) and turns the view onto a point.</summary>
    protected void StandAndLook(float x, float floor, float z, Vector3 target)
    {
        var feet = new Vector3(x, floor + 1.5f, z);
        var yaw = MathF.Atan2(target.X - x, target.Z - z) * Mathf.Rad2Deg;
        PlayerObject.transform.SetPositionAndRotation(feet, VectorMath.Euler(0, yaw, 0));
        Physics.SyncTransforms();
        Step(3);
        var d = target - Look.transform.position;
        Look.xRotation = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * Mathf.Rad2Deg;
        Look.transform.localRotation = VectorMath.Euler(Look.xRotation, 0, 0);
        Step(2);
    }

    protected void Tap(Key key)
    {
        Keys.Press(key);
        Step();
        Keys.Release(key);
        Step();
    }

    protected void PickUp(string path, float x, float floor, float z)
    {
        var item = Obj(path);
        StandAndLook(x, floor, z, item.GetComponent<Collider>()!.bounds.center);
        Tap(Key.E);
        Assert.False(item.activeSelf, $"{path} at {item.transform.position} bounds {item.GetComponent<Collider>()!.bounds.center} {item.GetComponent<Collider>()!.bounds.size} was not picked up (looking at {(Dispatcher.IsHit ? Dispatcher.Hit.sceneObject.name + " " + Dispatcher.Hit.point : "nothing")} from {Look.transform.position})");
    }

    /// <summary>Walks forward (the way he faces) for a while, crouched when asked.</summary>
    protected void Walk(float seconds, bool crouched = false)
    {
        if (crouched) Keys.Press(Key.C);
        Keys.Press(Key.W);
        StepSeconds(seconds);
        Keys.Release(Key.W);
        if (crouched) Keys.Release(Key.C);
        Step(2);
    }

    /// <summary>From the open grille: crouched into the mouth, up the ladder, and east along the
    /// duct until the way out takes him (or the time is up).</summary>
    protected void CrawlThroughTheDucts()
    {
        ClimbIntoTheDucts();
        Keys.Press(Key.C);
        Keys.Press(Key.W);
        StepUntil(() => !Obj("EndVentilationTrigger").activeSelf, 60 * 90);
        Keys.Release(Key.W);
        Keys.Release(Key.C);
        Step(2);
        Assert.False(Obj("EndVentilationTrigger").activeSelf, $"he never reached the roof vent: {PlayerObject.transform.position}");
    }

    /// <summary>From in front of the open grille: crouched into the mouth and up the ladder, to
    /// stand at its top facing east along the duct.</summary>
    protected void ClimbIntoTheDucts()
    {
        StandAndLook(-57.5f, FF, 0f, new Vector3(-70f, FF + 1.0f, 0f));
        Keys.Press(Key.C);
        Keys.Press(Key.W);
        StepUntil(() => PlayerObject.transform.position.X < -61.4f, 60 * 10);
        Keys.Release(Key.C);
        Assert.True(PlayerObject.transform.position.X < -61.4f, $"he did not get into the duct's mouth: {PlayerObject.transform.position}");
        // Up the ladder to the ducts.
        StepUntil(() => PlayerObject.transform.position.Y > DuctFloor + 0.9f, 60 * 8);
        Keys.Release(Key.W);
        Step(2);
        var top = PlayerObject.transform.position;
        Assert.True(top.Y > DuctFloor + 0.9f, $"he did not climb to the ducts: {top}");
        Look.xRotation = 0f;
        PlayerObject.transform.rotation = VectorMath.Euler(0, 90, 0);
    }

    /// <summary>Walks to a spot of the floor (x, z) the way a person does: facing it and holding
    /// the forward key, turning on the way.</summary>
    protected void WalkTo(float x, float z, float seconds = 20f)
    {
        var target = new Vector2(x, z);
        Keys.Press(Key.W);
        for (var i = 0; i < seconds * 60; i++)
        {
            var p = PlayerObject.transform.position;
            var d = target - new Vector2(p.X, p.Z);
            if (d.Length() < 0.8f) break;
            PlayerObject.transform.rotation = VectorMath.Euler(0, MathF.Atan2(d.X, d.Y) * Mathf.Rad2Deg, 0);
            Step();
        }
        Keys.Release(Key.W);
        Step(2);
        var at = PlayerObject.transform.position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), target) < 1.2f, $"he did not get to ({x}, {z}): stopped at {at}");
    }

    protected bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>The ending has been reached: its key is stored, analytics told, its screen types
    /// its own text, and its button leads back to the main menu.</summary>
    protected void FollowEndingToMainMenu(string key, int row)
    {
        Assert.Equal(1, Prefs.GetInt(key, 0));
        var screen = Obj($"Endings/{key}/Screen");
        Assert.True(screen.activeSelf);
        Assert.False(Obj("MainCanvas").activeSelf);
        Assert.True(SpinWait.SpinUntil(() => Sdk.Events.Contains(key), 2000), $"{key} was not sent to analytics");
        var canvas = screen.GetComponent<ToBeContinuedCanvas>()!;
        var expected = LanguageSetting.GETRowData(row, null).Replace("$", "<br>");
        var button = canvas.ImageOfButton!;
        Assert.True(StepUntil(() => button.color.a > 0.98f, 60 * 20), $"the ending screen never offered the way back: \"{canvas.Label!.text}\" alpha {button.color.a} time scale {Time.timeScale}");
        Assert.Equal(expected, canvas.Label!.text);
        canvas.LoadScene("MainMenuScene");
        Assert.True(StepUntil(() => SceneManager.activeSceneName == "MainMenuScene", 60 * 15), "the main menu never came back");
        Step(3);
        var mark = key switch { "EndVentilation" => "Ventilation", "EndBasement" => "Basement", "EndNight" => "Night", _ => "Bed" };
        Assert.True(Obj($"Menu/Endings/{mark}/Reached").activeSelf, $"the menu does not show {key} as reached");
        Assert.False(Obj($"Menu/Endings/{mark}/Missing").activeSelf);
        Assert.True(Obj("Menu/Play/AgainLabel").activeSelf);
    }
}
