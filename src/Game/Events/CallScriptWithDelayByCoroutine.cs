using System.Collections;
using QuietHalls.Platform;

namespace QuietHalls.Game;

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
