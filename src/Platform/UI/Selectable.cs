namespace QuietHalls.Platform.UI;

/// <summary>The tints a control lays over its target graphic in each state.</summary>
public sealed record ColorBlock
{
    public Color normalColor { get; init; } = Color.white;
    public Color highlightedColor { get; init; } = new(0.96f, 0.96f, 0.96f, 1f);
    public Color pressedColor { get; init; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor { get; init; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float colorMultiplier { get; init; } = 1f;
    /// <summary>Seconds a tint takes to fade to the next state's tint (real time).</summary>
    public float fadeDuration { get; init; } = 0.1f;
    public static ColorBlock Default { get; } = new();
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// Base of the controls: an <see cref="interactable"/> flag, and the colour tint of the
/// <see cref="targetGraphic"/> that follows the pointer (normal, highlighted under the mouse,
/// pressed, disabled). A control that is not interactable still catches pointers, so the world
/// behind a greyed-out button does not get the click.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Color _tint = Color.white, _fadeFrom = Color.white;
    private float _fadeTime = 1f;
    private SelectionState _shown = SelectionState.Normal;
    private bool _interactable = true;

    public Graphic? targetGraphic { get; set; }
    public ColorBlock colors { get; set; } = ColorBlock.Default;
    public bool interactable
    {
        get => _interactable;
        set { _interactable = value; if (!value) { isPointerDown = false; } }
    }

    public bool isPointerInside { get; private set; }
    public bool isPointerDown { get; private set; }

    /// <summary>Interactable and not locked by a canvas group above it.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.Interactable(sceneObject);

    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : isPointerDown ? SelectionState.Pressed
        : isPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected internal override void OnCreate()
    {
        targetGraphic ??= sceneObject.GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyTint(instant: true);

    protected internal override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
        if (targetGraphic != null) targetGraphic.tintColor = Color.white;
    }

    protected internal override void OnUpdate() => ApplyTint(instant: false);

    private Color TintFor(SelectionState s)
    {
        var c = s switch
        {
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        };
        var m = colors.colorMultiplier;
        return new Color(c.r * m, c.g * m, c.b * m, c.a * m);
    }

    /// <summary>Moves the target's tint towards the tint of the current state.</summary>
    protected void ApplyTint(bool instant)
    {
        var state = currentSelectionState;
        var goal = TintFor(state);
        if (state != _shown)
        {
            _shown = state;
            _fadeFrom = _tint;
            _fadeTime = 0f;
        }
        if (instant || colors.fadeDuration <= 0) _fadeTime = 1f;
        else _fadeTime = Math.Min(1f, _fadeTime + Time.unscaledDeltaTime / colors.fadeDuration);
        _tint = Color.Lerp(_fadeFrom, goal, _fadeTime);
        if (targetGraphic != null) targetGraphic.tintColor = _tint;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) isPointerDown = true;
        ApplyTint(false);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        isPointerDown = false;
        ApplyTint(false);
    }

    public virtual void OnPointerEnter(PointerEventData e) => isPointerInside = true;
    public virtual void OnPointerExit(PointerEventData e) => isPointerInside = false;
}
