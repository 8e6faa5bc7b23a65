using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// Controllers that live for the whole run (ads, crash reporting): the first instance is
/// published and its object survives scene changes; every later scene's instance removes its
/// own object.
/// </summary>
internal static class RunWideInstance
{
    /// <summary>True when <paramref name="candidate"/> is (now) the published instance.</summary>
    public static bool Claim<T>(T candidate, ref T? published) where T : Component
    {
        if (Component.Alive(published) && published != candidate)
        {
            SceneObject.Destroy(candidate.sceneObject);
            return false;
        }
        published = candidate;
        SceneObject.DontDestroyOnLoad(candidate.sceneObject);
        return true;
    }
}
