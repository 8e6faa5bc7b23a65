using System.Collections;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The close-up used by the phone, the keypad lock, the dial lock, the diary and the exam: the
/// player stops looking and walking, the in-game overlay gives way to the close-up overlay, and
/// an exit key ends it. The first press of the exit key seen while the close-up runs only arms
/// the exit (the press that opened the close-up is swallowed that way); the next one leaves.
/// </summary>
/// <remarks>
/// The owner keeps one instance, calls <see cref="Enter"/> and, from its own disable step,
/// <see cref="Release"/>: a close-up whose object goes away (the phone put into the pocket, the
/// scene unloading) always hands the controls back. A close-up without an exit key ends when its
/// owner calls <see cref="Leave"/>.
/// </remarks>
public sealed class CloseUpMode
{
    private readonly Component _owner;
    private CloseUpControls.Taken? _taken;
    private Routine? _exitRoutine;
    private Action? _onLeave;
    private bool _armed;

    public CloseUpMode(Component owner) => _owner = owner;

    /// <summary>True from <see cref="Enter"/> until the close-up is left.</summary>
    public bool IsActive => _taken != null;

    /// <summary>True once the first exit press has been seen.</summary>
    public bool IsArmed => _armed;

    /// <summary>
    /// Starts the close-up. <paramref name="exitPressed"/> is asked every frame from this one on;
    /// <paramref name="onLeave"/> runs after the controls are back (an owner that hides itself
    /// does it there). A close-up that is already running is not entered twice: false.
    /// </summary>
    public bool Enter(GlobalManager? hub, MouseLook? look, PlayerMovement? movement, SceneObject? mainCanvas,
        SceneObject? closeUpCanvas, bool confineCursor, Func<bool>? exitPressed, Action? onLeave, SceneObject? closeUpCamera = null)
    {
        if (IsActive)
        {
            Log.Info($"{_owner.sceneObject.Path}: the close-up is already open");
            return false;
        }
        _taken = CloseUpControls.Take(_owner, hub, look, movement, mainCanvas, closeUpCanvas, confineCursor, closeUpCamera);
        _onLeave = onLeave;
        _armed = false;
        if (exitPressed != null) _exitRoutine = _owner.StartRoutine(WaitForExit(exitPressed));
        return true;
    }

    /// <summary>One exit press: the first arms, the second leaves. For owners that read their exit
    /// key themselves; true when this press left the close-up.</summary>
    public bool ExitPress()
    {
        if (!IsActive) return false;
        if (!_armed)
        {
            _armed = true;
            return false;
        }
        Leave();
        return true;
    }

    private IEnumerator WaitForExit(Func<bool> exitPressed)
    {
        while (IsActive)
        {
            if (exitPressed() && ExitPress()) yield break;
            yield return null;
        }
    }

    /// <summary>Ends the close-up: the controls come back, then the owner's leave step runs.</summary>
    public void Leave()
    {
        if (!Release()) return;
        var onLeave = _onLeave;
        _onLeave = null;
        onLeave?.Invoke();
    }

    /// <summary>Hands the controls back without the owner's leave step; false when no close-up runs.</summary>
    public bool Release()
    {
        if (_taken == null) return false;
        var taken = _taken;
        _taken = null;
        _armed = false;
        if (_exitRoutine != null) _owner.StopRoutine(_exitRoutine);
        _exitRoutine = null;
        CloseUpControls.GiveBack(taken);
        return true;
    }
}
