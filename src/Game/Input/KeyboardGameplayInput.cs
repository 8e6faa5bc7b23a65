using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// Desktop look: every performed notification of the map's "MouseDelta" becomes one
/// <see cref="RotationInputReceived"/> with the mouse movement of that frame, unscaled. It lives
/// as long as its <see cref="InputController"/> and is never torn down.
/// </summary>
public sealed class KeyboardGameplayInput
{
    public event Action<Vector2>? RotationInputReceived;

    public KeyboardGameplayInput(InputActionMap inputMap)
    {
        inputMap["MouseDelta"].performed += OnMouseDelta;
    }

    private void OnMouseDelta(CallbackContext context) => RotationInputReceived?.Invoke(context.ReadValue<Vector2>());
}
