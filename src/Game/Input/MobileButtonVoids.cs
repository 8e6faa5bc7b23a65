using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// The game side of an on-screen button: its name in the hub's registry, lit or dimmed by colour
/// only (a dimmed button still takes clicks), an alternative picture, and the pressed flag that
/// the button's pointer down and up set. A drag that starts on the button turns the view like a
/// drag on the look field, so a finger can press and then look around without lifting.
/// </summary>
public class MobileButtonVoids : Component, IBeginDragHandler, IDragHandler
{
    /// <summary>The crouch button shows the crouch state and is dimmed only by the crouch lock.</summary>
    public const string CrouchButtonName = "Button_Crouch";

    public string nameOfMobileButton = "";
    public bool isNeedToSetActiveFalseOnStart;
    public Color _activatedColor = new(1f, 1f, 1f, 1f);
    public Color _deactivatedColor = new(1f, 1f, 1f, 0.2f);
    public List<Sprite> spritesOfButton = new();

    private bool isPressed;
    private Image? _selfImage;
    private GlobalManager? _globalManager;

    public bool IsPressed { get => isPressed; set => isPressed = value; }
    public string NameOfMobileButton { get => nameOfMobileButton; set => nameOfMobileButton = value; }

    protected override void OnStart()
    {
        _selfImage = sceneObject.GetComponent<Image>();
        EnableButton();
        _globalManager = SceneObject.FindWithTag("GlobalManager")!.GetComponent<GlobalManager>()!;
        _globalManager.mobileButtonsVoids[nameOfMobileButton] = this;
        if (nameOfMobileButton != CrouchButtonName) DisableButton();
        if (isNeedToSetActiveFalseOnStart) sceneObject.SetActive(false);
    }

    public void EnableButton()
    {
        if (_selfImage != null) _selfImage.color = _activatedColor;
    }

    public void DisableButton()
    {
        if (_selfImage != null) _selfImage.color = _deactivatedColor;
    }

    public void setSpriteToButton(int index)
    {
        if (_selfImage != null) _selfImage.sprite = spritesOfButton[index];
    }

    public void printText(string text) => Log.Info(text);

    /// <summary>Wired to the button's click in scene data; the click itself goes through
    /// <see cref="OnScreenButtonClick"/>.</summary>
    public void Press() { }

    public void OnBeginDrag(PointerEventData e)
    {
        var joystick = LookJoystick();
        if (joystick == null) return;
        joystick.OnPointerDown(e);
        _globalManager!.inputController!.setPointerOldToRectTransformOnBeginDrag(joystick.handle!);
    }

    public void OnDrag(PointerEventData e)
    {
        var joystick = LookJoystick();
        if (joystick == null) return;
        joystick.OnDrag(e);
        _globalManager!.inputController!.OnRotationInputReceivedPublic(joystick.handle!);
    }

    private Joystick? LookJoystick() => _globalManager?._joystickTouchField?.GetComponent<Joystick>();
}
