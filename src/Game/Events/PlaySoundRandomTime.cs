using System.Collections;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>Ambient sounds at random intervals: fires each entry's relay in turn, with a random
/// pause after each, for as long as it is enabled.</summary>
public sealed class PlaySoundRandomTime : Component
{
    public useGameObject[] useGameObjects = Array.Empty<useGameObject>();
    public float randomDelayFromAtStart;
    public float randomDelayToAtStart;

    protected override void OnEnable() => StartRoutine(Run());

    private IEnumerator Run()
    {
        yield return new WaitForSeconds(Delay(randomDelayFromAtStart, randomDelayToAtStart));
        if (useGameObjects == null || useGameObjects.Length == 0) yield break;
        while (true)
        {
            var any = false;
            foreach (var entry in useGameObjects)
            {
                if (entry == null) continue;
                var relay = entry.gameObjectToUse?.GetComponent<CallScriptEvent>();
                if (relay != null) relay.CallVoid.Invoke();
                else Log.Warning($"{sceneObject.Path}: {entry.gameObjectToUse?.Path ?? "an entry"} has no CallScriptEvent");
                var pause = Delay(entry.randomDelayFromAfter, entry.randomDelayToAfter);
                any |= pause > 0f;
                yield return new WaitForSeconds(pause);
            }
            // Entries that all wait nothing would fire every frame; give them one frame per round.
            if (!any) yield return null;
        }
    }

    private static float Delay(float from, float to)
    {
        if (!float.IsFinite(from) || !float.IsFinite(to)) return 0f;
        return Math.Max(0f, RandomSource.Range(from, to));
    }
}
