namespace QuietHalls.Platform.UI;

/// <summary>A push button: <see cref="onClick"/> fires when a press is released over it;
/// <see cref="onPointerDown"/> and <see cref="onPointerUp"/> fire on the press and its release
/// (an on-screen button's pressed flag), also while the button is not interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public SceneEvent onClick { get; set; } = new();
    public SceneEvent onPointerDown { get; set; } = new();
    public SceneEvent onPointerUp { get; set; } = new();

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        onPointerDown.Invoke();
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        onPointerUp.Invoke();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable() || !isActiveAndEnabled) return;
        onClick.Invoke();
    }

    /// <summary>Clicks the button from code, as scene events and keyboard shortcuts do.</summary>
    public void Press()
    {
        if (IsInteractable() && isActiveAndEnabled) onClick.Invoke();
    }
}

/// <summary>
/// An on/off switch. <see cref="graphic"/> (the check mark) shows while on. Setting
/// <see cref="isOn"/> to a new value fires <see cref="onValueChanged"/>;
/// <see cref="SetIsOnWithoutNotify"/> does not.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;

    public Graphic? graphic { get; set; }
    public SceneEvent<bool> onValueChanged { get; set; } = new();

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            ShowGraphic();
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowGraphic();
    }

    protected internal override void OnStart() => ShowGraphic();

    private void ShowGraphic()
    {
        if (graphic != null) graphic.enabled = _isOn;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable() && isActiveAndEnabled) isOn = !isOn;
    }
}
