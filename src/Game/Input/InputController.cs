using System.Globalization;
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// Turns the player's input into what the rest of the game reads: <see cref="moveVector"/> for
/// walking, <see cref="RotationInputReceived"/> look deltas for the main camera, and the
/// <see cref="onLook"/>, <see cref="onZoom"/>, <see cref="onDrop"/> scene events. It sits on the
/// object of the player input, which sends it the action messages (OnMove, OnLook, ...).
/// On desktop the mouse feeds the look deltas through <see cref="KeyboardGameplayInput"/>; on
/// phones drags on the look field (or on an on-screen button) call
/// <see cref="setPointerOldToRectTransformOnBeginDrag"/> and <see cref="OnRotationInputReceivedPublic"/>.
/// </summary>
public class InputController : Component
{
    /// <summary>Where the unconnected touch-zone reader would accept touches; kept for scene data.</summary>
    public UiRect? _rotationInputZone;
    public SceneEvent onMove = new();
    public SceneEvent onDrop = new();
    public SceneEvent<Vector2> onLook = new();
    public SceneEvent onZoom = new();
    /// <summary>x strafes, y walks forward; on phones player movement overwrites it from the joystick every frame.</summary>
    public Vector2 moveVector;
    public PlayerInput? PlayerInput;
    public bool enableToLookByMobile = true;

    /// <summary>One look delta for the main camera, unscaled; listeners apply sensitivity and frame time.</summary>
    public event Action<Vector2>? RotationInputReceived;

    private InputActionMap? _inputMap;
    private KeyboardGameplayInput? _keyboardInput;
    private GlobalManager? _globalManager;
    /// <summary>Last pointer position used for touch look, in screen pixels.</summary>
    public Vector2 PointerOld;

    protected override void OnCreate()
    {
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
    }

    protected override void OnStart()
    {
        // No hub or no player input is a broken scene; it fails here, at the first access.
        PlayerInput = _globalManager!.playerInput!;
        _inputMap = PlayerInput.currentActionMap;
        if (!_globalManager.isMobileVersion)
        {
            // An action set that could not be read has no map: the game runs on without mouse look.
            if (_inputMap == null)
            {
                Log.Error($"The player input {PlayerInput.actions.sourcePath ?? PlayerInput.actions.name} has no action map; mouse look is off");
                return;
            }
            _keyboardInput = new KeyboardGameplayInput(_inputMap);
            _keyboardInput.RotationInputReceived += RelayKeyboardRotation;
        }
    }

    private void RelayKeyboardRotation(Vector2 delta) => RotationInputReceived?.Invoke(delta);

    public void OnMove(InputValue value)
    {
        moveVector = value.Get<Vector2>();
        Log.Info("Двигаюсь :" + VectorText(moveVector));
        onMove.Invoke();
    }

    public void OnLook()
    {
        if (!enableToLookByMobile) return;
        var look = PlayerInput!.actions["Look"].ReadValue<Vector2>();
        onLook.Invoke(look + StickCorrection());
    }

    /// <summary>
    /// Listeners take a look value as the movement of one frame of <see cref="MouseLook.lookFrameTime"/>,
    /// right for the mouse and fingers. A gamepad stick gives a rate instead: its part is rescaled by
    /// this frame's real length, so the stick turns at the same speed at any frame rate (and also
    /// while game time is stopped, as during an inspection).
    /// </summary>
    private Vector2 StickCorrection()
    {
        if (!LookReadsStick()) return Vector2.Zero;
        var system = engine.Module<InputSystem>();
        if (!system.TryControl(GamepadStick, out var stick, out _)) return Vector2.Zero;
        var rate = stick.value;
        if (rate == Vector2.Zero) return Vector2.Zero;
        return rate * (Time.unscaledDeltaTime / MouseLook.lookFrameTime - 1f);
    }

    private const string GamepadStick = "<Gamepad>/RightStick";

    private bool LookReadsStick()
    {
        var bindings = PlayerInput!.actions["Look"].bindings;
        for (var i = 0; i < bindings.Count; i++)
            if (string.Equals(bindings[i].effectivePath, GamepadStick, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    public void OnDrop() => onDrop.Invoke();

    public void OnZoom(InputValue value) => onZoom.Invoke();

    public void OnTouchPress() => Log.Info("Нажали");

    /// <summary>One drag step of the look: the handle's movement since the last step (or since the
    /// drag began). A handle on a screen-space canvas has its position in screen pixels.</summary>
    public void OnRotationInputReceivedPublic(UiRect handle)
    {
        var p = handle.position;
        var delta = new Vector2(p.X - PointerOld.X, p.Y - PointerOld.Y);
        PointerOld = new Vector2(p.X, p.Y);
        RotationInputReceived?.Invoke(delta);
    }

    public void setPointerOldToRectTransformOnBeginDrag(UiRect handle)
    {
        var p = handle.position;
        PointerOld = new Vector2(p.X, p.Y);
    }

    internal static string VectorText(Vector2 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:0.00}, {v.Y:0.00})");
}
