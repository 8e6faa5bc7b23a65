using System.Numerics;

namespace QuietHalls.Platform;

public enum PointerKind { Mouse, Touch }

/// <summary>
/// A pointer as input sees it this frame: the mouse (id -1) or one finger (its finger id), in
/// window pixels from the lower left, y up, the same as the UI's pointers and the cameras'
/// screen points. The UI reads these through its InputPointerSource.
/// </summary>
public readonly record struct InputPointer(int id, PointerKind kind, Vector2 position, Vector2 delta, bool isDown, bool pressedThisFrame, bool releasedThisFrame);
