using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>The light switch in the electrical box: each press flips it (the animator bool
/// "SwitchStatus") and fires the scene events that put the building's lights out or on again.</summary>
public sealed class ElectroBoxSwitch : Component
{
    public SceneEvent callVoidOnTurnOn = new();
    public SceneEvent callVoidOnTurnOff = new();
    /// <summary>While true the switch ignores presses.</summary>
    public bool isMoving;

    private Animator? _animatorOfSwitch;
    private bool _isLightOn;

    /// <summary>True once the switch has been thrown: the lights are out.</summary>
    public bool IsLightOn => _isLightOn;

    protected override void OnCreate() => _animatorOfSwitch = sceneObject.GetComponent<Animator>();

    public void ChangeSwitchStatus()
    {
        if (isMoving) return;
        _isLightOn = !_isLightOn;
        if (_isLightOn)
        {
            callVoidOnTurnOff.Invoke();
            _animatorOfSwitch?.SetBool("SwitchStatus", false);
        }
        else
        {
            callVoidOnTurnOn.Invoke();
            _animatorOfSwitch?.SetBool("SwitchStatus", true);
        }
    }
}
