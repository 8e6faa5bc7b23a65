using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// Keyboard and gamepad for a column of menu buttons: up and down (arrows, W and S, the pad's
/// cross or left stick) move the focus, Enter, Space or the pad's lower face button press the
/// focused button. The focused button stands out (a bright frame behind it, a little larger),
/// a pressed one sinks a little, and the pointer moving onto a button focuses it. Nothing moves
/// while <see cref="blockedBy"/> (a menu opened over this one) is showing.
/// </summary>
public sealed class MenuNavigation : Component
{
    public List<Button> buttons = new();
    /// <summary>The frame drawn behind the focused button.</summary>
    public UiRect? focusFrame;
    public SceneObject? blockedBy;
    public int focused;

    public const float FocusedScale = 1.06f, PressedScale = 0.96f;
    private static readonly Vector2 FrameMargin = new(22f, 22f);
    private float _lastStickY;

    public Button? Focused => focused >= 0 && focused < buttons.Count ? buttons[focused] : null;

    protected override void OnUpdate()
    {
        if (buttons.Count == 0) return;
        var blocked = blockedBy is { isDestroyed: false, activeInHierarchy: true };
        if (focusFrame != null) focusFrame.sceneObject.SetActive(!blocked);
        if (blocked) return;

        for (var i = 0; i < buttons.Count; i++)
            if (buttons[i] is { isPointerInside: true } b && b.IsInteractable()) focused = i;

        var input = engine.Module<InputSystem>();
        var stickY = StickY(input);
        var up = input.GetKeyDown(Key.UpArrow) || input.GetKeyDown(Key.W) || stickY > 0.5f && _lastStickY <= 0.5f;
        var down = input.GetKeyDown(Key.DownArrow) || input.GetKeyDown(Key.S) || input.GetKeyDown(Key.Tab) || stickY < -0.5f && _lastStickY >= -0.5f;
        _lastStickY = stickY;
        if (up) Move(-1);
        if (down) Move(1);

        var confirmHeld = input.GetKey(Key.Return) || input.GetKey(Key.KeypadEnter) || input.GetKey(Key.Space) || Control(input, "<Gamepad>/ButtonSouth") > 0.5f;
        var confirm = input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter) || input.GetKeyDown(Key.Space) || PressedThisFrame(input, "<Gamepad>/ButtonSouth");
        Show(confirmHeld);
        if (confirm) Focused?.Press();
    }

    private void Move(int step)
    {
        var n = buttons.Count;
        for (var tries = 0; tries < n; tries++)
        {
            focused = ((focused + step) % n + n) % n;
            if (buttons[focused] is { } b && b.IsInteractable() && b.isActiveAndEnabled) return;
        }
    }

    private void Show(bool confirmHeld)
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b == null) continue;
            var scale = i != focused ? 1f : b.isPointerDown || confirmHeld ? PressedScale : FocusedScale;
            b.transform.localScale = new Vector3(scale, scale, 1f);
        }
        if (focusFrame != null && Focused?.GetComponent<UiRect>() is { } rect)
        {
            focusFrame.anchorMin = rect.anchorMin;
            focusFrame.anchorMax = rect.anchorMax;
            focusFrame.pivot = rect.pivot;
            focusFrame.anchoredPosition = rect.anchoredPosition;
            var s = Focused.transform.localScale.X;
            focusFrame.sizeDelta = rect.sizeDelta * s + FrameMargin;
        }
    }

    private static float StickY(InputSystem input)
    {
        var pad = Vector2.Zero;
        if (input.TryControl("<Gamepad>/Dpad", out var dpad, out _)) pad += dpad.value;
        if (input.TryControl("<Gamepad>/LeftStick", out var stick, out _)) pad += stick.value;
        return pad.Y;
    }

    private static float Control(InputSystem input, string path) => input.TryControl(path, out var c, out _) ? c.value.X : 0f;
    private static bool PressedThisFrame(InputSystem input, string path) => input.TryControl(path, out var c, out _) && c.wasPressedThisFrame;
}
