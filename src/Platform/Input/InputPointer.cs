using System.Numerics;
using QuietHalls.Platform.UI;

namespace QuietHalls.Platform;

public enum PointerKind { Mouse, Touch }

/// <summary>
/// A pointer as input sees it this frame: the mouse (id -1) or one finger (its finger id), in
/// window pixels from the lower left, y up, the same as the UI's pointers.
/// </summary>
public readonly record struct InputPointer(int id, PointerKind kind, Vector2 position, Vector2 delta, bool isDown, bool pressedThisFrame, bool releasedThisFrame);

/// <summary>
/// Feeds the UI from the input system, so scripted input, replays and the mobile flavour's
/// mouse-as-finger reach buttons and sticks the same way real devices do. Input reads the
/// devices in its early update, before the UI polls.
/// </summary>
public sealed class InputPointerSource(InputSystem input) : IPointerSource
{
    private readonly List<PointerState> _state = new();

    public IReadOnlyList<PointerState> Pointers => _state;

    public void Poll()
    {
        _state.Clear();
        var fingers = false;
        foreach (var p in input.Pointers) fingers |= p.kind == PointerKind.Touch;
        foreach (var p in input.Pointers)
        {
            // A finger on the mouse's flavour is the mouse itself: report it once.
            if (fingers && p.kind == PointerKind.Mouse) continue;
            _state.Add(new PointerState(p.id, p.position, p.pressedThisFrame, p.isDown, p.releasedThisFrame));
        }
    }
}
