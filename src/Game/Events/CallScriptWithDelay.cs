using System.Collections;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>Fires a scene event after a delay of game time; every call schedules one more firing.
/// The quick inventory calls it on items thrown from the hand.</summary>
public sealed class CallScriptWithDelay : Component
{
    public SceneEvent callEventsDelay1 = new();
    public float delayTime1;

    public void callVoidWithDelay1() => Invoke(nameof(FireDelayed), delayTime1);

    private void FireDelayed() => callEventsDelay1.Invoke();
}
