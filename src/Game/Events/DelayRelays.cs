using System.Collections;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>Fires a scene event once after a wait; calls while the wait runs are ignored, so a
/// trigger that is crossed several times still plays its sequence once.</summary>
public sealed class CallScriptEventWait : Component
{
    public float TimeToWait1;
    public SceneEvent CallVoid1 = new();

    private Routine? _coroutine1;

    public bool IsWaiting => _coroutine1 is { IsRunning: true };

    public void playEventFromVoid1()
    {
        if (IsWaiting) return;
        _coroutine1 = StartRoutine(Wait());
    }

    private IEnumerator Wait()
    {
        yield return new WaitForSeconds(TimeToWait1);
        _coroutine1 = null;
        CallVoid1.Invoke();
    }

    // A routine stopped by switching the object off must not block the next call.
    protected override void OnDisable() => _coroutine1 = null;
}

/// <summary>Fires a scene event after a delay of game time; every call schedules one more firing.
/// The quick inventory calls it on items thrown from the hand.</summary>
public sealed class CallScriptWithDelay : Component
{
    public SceneEvent callEventsDelay1 = new();
    public float delayTime1;

    public void callVoidWithDelay1() => Invoke(nameof(FireDelayed), delayTime1);

    private void FireDelayed() => callEventsDelay1.Invoke();
}

/// <summary>Like <see cref="CallScriptWithDelay"/>, but the wait runs on the object: a call while
/// the object is switched off does nothing, and switching it off cancels the waits.</summary>
public sealed class CallScriptWithDelayByCoroutine : Component
{
    public SceneEvent callEventsDelay1 = new();
    public float delayTime1;

    public void CallVoidWithDelayByCoroutine1()
    {
        if (!sceneObject.activeInHierarchy) return;
        StartRoutine(Wait());
    }

    private IEnumerator Wait()
    {
        yield return new WaitForSeconds(delayTime1);
        callEventsDelay1.Invoke();
    }
}

/// <summary>Passes an animation event's bool on to a scene event.</summary>
public sealed class CallScriptEventWithBool : Component
{
    public SceneEvent<bool> CallVoid = new();

    public void playEventFromAnimation(bool value) => CallVoid.Invoke(value);
}

/// <summary>Deactivates its own object (scene events, animation ends).</summary>
public sealed class SetActiveMySelf : Component
{
    public void setActiveFalse() => sceneObject.SetActive(false);
}
