using System.Collections;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>Passes an animation event's bool on to a scene event.</summary>
public sealed class CallScriptEventWithBool : Component
{
    public SceneEvent<bool> CallVoid = new();

    public void playEventFromAnimation(bool value) => CallVoid.Invoke(value);
}
