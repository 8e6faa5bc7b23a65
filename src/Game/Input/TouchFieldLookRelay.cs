using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// Connects drags on the look touch field to the hub's <see cref="InputController"/>, with the
/// field's joystick handle as the pointer: the begin-drag remembers where the handle is, every
/// drag step turns the handle's movement into one look delta. Put it after the joystick on the
/// same object, so the handle has already followed the finger when the step is measured.
/// </summary>
public class TouchFieldLookRelay : Component, IBeginDragHandler, IDragHandler
{
    private GlobalManager? _globalManager;
    private Joystick? _joystick;

    protected override void OnStart()
    {
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        _joystick = sceneObject.GetComponent<Joystick>();
        if (_joystick?.handle == null) Log.Warning($"{sceneObject.Path}: the look field needs a joystick with a handle on the same object");
    }

    public void OnBeginDrag(PointerEventData e)
    {
        var handle = _joystick?.handle;
        if (handle == null) return;
        _globalManager!.inputController!.setPointerOldToRectTransformOnBeginDrag(handle);
    }

    public void OnDrag(PointerEventData e)
    {
        var handle = _joystick?.handle;
        if (handle == null) return;
        _globalManager!.inputController!.OnRotationInputReceivedPublic(handle);
    }
}
