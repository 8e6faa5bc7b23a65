using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using QuietHalls.Platform.UI;
using QuietHalls.Tests;

namespace QuietHalls.Game.Tests.Input;

/// <summary>
/// A hub, the player object with the game's action set and the input controller, and a UI
/// driven by scripted pointers on a 1920×1080 screen. Optionally the on-screen controls prefab.
/// </summary>
public abstract class InputFixture : EngineTestBase
{
    protected GlobalManager Hub { get; private set; } = null!;
    protected PlayerInput PlayerInput { get; private set; } = null!;
    protected InputController Controller { get; private set; } = null!;
    protected ManualPointerSource Pointer { get; } = new();
    protected InputSystem InputSystem => Engine.Module<InputSystem>();

    protected InputFixture()
    {
        ComponentTypes.IncludeAssembly(GameAssembly.Assembly);
        Platform.Data.Assets.Reset();
        var ui = Engine.Module<UiSystem>();
        ui.screenSize = new Vector2(1920, 1080);
        ui.pointerSource = Pointer;
    }

    /// <summary>Builds the scene; the first frame runs when the test steps.</summary>
    protected void Build(bool mobile, string? controlsPrefab = null, InputActionAsset? actions = null)
    {
        var hubObject = Make("GlobalManager");
        hubObject.tag = "GlobalManager";
        Hub = hubObject.AddComponent<GlobalManager>();
        Hub.isMobileVersion = mobile;
        // The hub looks for the prompt label at its first frame.
        Make("UseUI").AddComponent<TextLabel>();

        var player = Make("Player");
        PlayerInput = player.AddComponent<PlayerInput>();
        PlayerInput.actions = actions ?? InputActionAsset.Load("input/player.yaml");
        Controller = player.AddComponent<InputController>();
        Hub.playerInput = PlayerInput;
        Hub.inputController = Controller;

        if (controlsPrefab != null)
        {
            var controls = Prefabs.Instantiate(controlsPrefab, Vector3.Zero, Quaternion.Identity)
                ?? throw new InvalidOperationException($"{controlsPrefab} did not load");
            Hub._joystickTouchField = controls.FindChild("LookField");
            Hub._joystick = controls.FindChild("MoveJoystick")?.GetComponent<Joystick>();
        }
    }

    protected InputAction Action(string name) => PlayerInput.actions[name];

    protected MobileButtonVoids Button(string name) => Hub.mobileButtonsVoids[name];

    protected static Vector2 CentreOf(MobileButtonVoids button) =>
        button.sceneObject.GetComponent<UiRect>()!.screenRect.center;
}
