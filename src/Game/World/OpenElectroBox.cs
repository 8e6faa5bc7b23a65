using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The electrical box on the wall: locked with a small key, its door is an animation (the bool
/// "isDoorOpen" of the door's animator, which the key switches on). While the door moves the box
/// ignores presses; the door's animation tells it when it has stopped (<see cref="DoorStopped"/>).
/// </summary>
public sealed class OpenElectroBox : Component
{
    public Animator? _animatorOfDoor;
    public SceneObject? gameObjectkey;
    public bool isMoving;

    private bool _openKey;
    private bool _doorOpen;

    public bool openKey => _openKey;
    public bool DoorOpen => _doorOpen;

    protected override void OnCreate()
    {
        if (_animatorOfDoor != null) _animatorOfDoor.enabled = false;
    }

    public void UnlockElectroDoor(SceneObject? objectInHands)
    {
        if (objectInHands == null || objectInHands != gameObjectkey || _openKey) return;
        if (_animatorOfDoor != null) _animatorOfDoor.enabled = true;
        _openKey = true;
        Log.Info("Door Unlocked");
    }

    public void OpenElectroDoor()
    {
        Log.Info("Пытаюсь открыть");
        if (!_openKey || isMoving) return;
        isMoving = true;
        if (_doorOpen)
        {
            _animatorOfDoor?.SetBool("isDoorOpen", true);
            _doorOpen = false;
        }
        else
        {
            _animatorOfDoor?.SetBool("isDoorOpen", false);
            _doorOpen = true;
        }
    }

    /// <summary>Animation event at the end of the door's opening and closing: presses count again.</summary>
    public void DoorStopped() => isMoving = false;
}
