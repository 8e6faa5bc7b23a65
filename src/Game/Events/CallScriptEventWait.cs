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
