using System.Numerics;

namespace QuietHalls.Platform;

public enum PointerKind { Mouse, Touch }

/// <summary>
/// A pointer for the UI: the mouse (id 0) or one finger (id = finger id + 1). Positions are
/// window pixels from the top left. The UI toolkit reads <see cref="InputSystem.Pointers"/> each
/// frame; on the mobile flavour on the desktop the mouse acts as a finger through the same list.
/// </summary>
public readonly record struct PointerState(int id, PointerKind kind, Vector2 position, Vector2 delta, bool isDown, bool pressedThisFrame, bool releasedThisFrame);
