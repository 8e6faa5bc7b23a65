/*
 * Plays the StoryTest scene headless and drives its stations with the keys and mouse clicks a
 * player would use. Each test calls Load first, because it fills Hub, and the helpers reach the
 * player, the camera and the mouse look through Hub. StandAndLook brings a station into view, Tap
 * and ClickAt send input over separate frames, and the assertions then read labels, components and
 * the task list. Game time moves only when a test or helper steps the engine, so waits are written
 * out as steps or seconds.
 */
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using QuietHalls.Platform.UI;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Story;

/// <summary>The story rooms played headless: the player stands in front of each station, looks
/// at it and uses the keys a player would.</summary>
public sealed class StoryTestSceneTests : EngineTestBase
{
    private GlobalManager Hub = null!;
    private ScriptedInput Keys => Engine.Module<InputSystem>().Scripted;

    private void Load(bool mobile = false)
    {
        // The launch options and the scene source have to be in place before the load, which takes
        // the scene from that source.
        LaunchOptions.Current = LaunchFor.Build(mobile);
        Engine.SceneSource = new YamlSceneSource(Platform.Data.Assets.Root);
        Assert.True(Engine.LoadSceneImmediately("StoryTest"));
        Hub = SceneObject.FindWithTag("GlobalManager")!.GetComponent<GlobalManager>()!;
        // Goes two frames past MouseLook.settleFrames, so a test starts with that count used up.
        Step(MouseLook.settleFrames + 2);
    }

    private static T Get<T>(string path) where T : class => SceneObject.Find(path, includeInactive: true)!.GetComponent<T>()!;

    /// <summary>Stands the player at a point on the floor and turns the eyes to a point.</summary>
    private void StandAndLook(float x, float z, Vector3 at)
    {
        var player = Hub.fpp!;
        player.transform.position = new Vector3(x, 1.5f, z);
        var eye = Hub.mainCamera!.transform;
        var d = at - new Vector3(x, 1.5f + 1.44f, z);
        // X comes before Z because yaw is counted from +Z towards +X: a target straight along +X
        // gives 90 degrees.
        var yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        player.transform.rotation = VectorMath.Euler(0, yaw, 0);
        Physics.SyncTransforms();
        Step(2);
        eye.LookAt(at);
        // Hands the mouse look the pitch that LookAt produced, in signed form: 350 becomes -10,
        // while 20 stays 20.
        Hub.mouseLook!.xRotation = VectorMath.ToEuler(eye.localRotation).X is var p && p > 180 ? p - 360 : VectorMath.ToEuler(eye.localRotation).X;
        Step(2);
    }

    private void Tap(Key key)
    {
        Keys.Press(key);
        Step();
        Keys.Release(key);
        Step();
    }

    [Fact]
    public void The_first_objects_looked_at_are_the_ones_the_dispatcher_knows()
    {
        Load();
        // The position in the component list matters here: a station that still has the right
        // component, but behind another one, fails.
        Assert.IsType<TakeTask>(SceneObject.Find("Tim/Talk")!.Components[0]);
        Assert.IsType<TakeTask>(SceneObject.Find("Alisa/Talk")!.Components[0]);
        Assert.IsType<Dialogue>(SceneObject.Find("Masha/Talk")!.Components[0]);
        Assert.IsType<CallScriptEvent>(SceneObject.Find("PhoneOnTable")!.Components[0]);
        Assert.False(SceneObject.Find("DialInHead", includeInactive: true)!.activeSelf);
        // Two digits are wanted, the first from 0 to 3: "07" passes, "7" and "45" do not.
        Assert.All(new[] { "Clues/ClueI", "Clues/ClueII", "Clues/ClueIII" }, p => Assert.Matches("^[0-3][0-9]$", Get<WorldText>(p).text));
    }

    [Fact]
    public void Timur_greets_a_player_who_talks_to_him_and_adds_his_task()
    {
        Load();
        var timur = Get<TakeTask>("Tim/Talk");
        StandAndLook(2f, 11.5f, timur.transform.position + new Vector3(0, 2.6f, 0));
        Assert.Contains("talk", Hub.UseUiLabel!.text);
        Tap(Key.E);
        Assert.Equal("opening", timur.status);
        StepSeconds(8f);
        Assert.True(Hub.TasksAtUI!.IsOpen("PhotoCamera"));
    }

    private void ClickAt(Vector3 world)
    {
        var cam = Hub.mainCamera!.GetComponent<Camera>()!;
        var screen = cam.WorldToScreenPoint(world);
        Keys.Value("<Mouse>/Position", new Vector2(screen.X, screen.Y));
        // The pointer gets a frame at its new place before the button goes down, and press and
        // release get a frame each.
        Step();
        Keys.Press("<Mouse>/LeftButton");
        Step();
        Keys.Release("<Mouse>/LeftButton");
        Step();
    }

    private void ClickKeys(string view, params string[] keys)
    {
        // The close-up views ride on the main camera once the scene has started.
        var root = Hub.mainCamera!.FindChild(view, includeInactive: true)!;
        // Each key's position is read and projected to the screen just before its own click.
        foreach (var k in keys) ClickAt(root.FindChild("Keys/" + k, includeInactive: true)!.transform.position);
    }

    [Fact]
    public void The_phone_by_the_window_has_signal_and_its_keys_dial_grandma()
    {
        Load();
        var phone = Get<MobilePhoneUse>("PhoneInHead");
        Assert.Equal("No Signal", Get<WorldText>("PhoneOnTable/Display").text);
        StandAndLook(9f, 7.6f, SceneObject.Find("PhoneOnTable")!.transform.position);
        Step(5);
        Assert.Equal("", Get<WorldText>("PhoneOnTable/Display").text);
        Assert.Contains("use", Hub.UseUiLabel!.text);
        Tap(Key.E);
        Assert.True(phone.CloseUp.IsActive);
        Assert.True(SceneObject.Find("NotMainCanvas")!.activeSelf);
        ClickKeys("PhoneInHead", "2", "6", "#", "2", "8", "9", "1");
        Assert.Equal("26#2891", phone.Display);
        ClickKeys("PhoneInHead", "Call");
        Assert.True(phone.IsCalling);
        StepSeconds(7.5f);
        // Comparing the first ten characters is enough to recognise the row, and it holds even if
        // the rest of the line is not on the label yet.
        Assert.StartsWith(LanguageSetting.GETRowData(365, null)[..10], Hub.dialogueTMP!.text);
        Tap(Key.U);
        Tap(Key.U);
        Assert.False(phone.CloseUp.IsActive);
        Assert.False(phone.sceneObject.activeSelf);
        Assert.True(Hub.mouseLook!.status);
    }
}
