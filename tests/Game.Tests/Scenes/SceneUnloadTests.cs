using System.Runtime;
using System.Runtime.CompilerServices;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Scenes;

/// <summary>
/// A scene that is left goes away whole: once the next one has loaded, nothing of the first
/// (objects, components) is still reachable from the game's class-wide values, so playing the day
/// and the night again and again does not pile up old scenes.
/// </summary>
public sealed class SceneUnloadTests : EngineTestBase
{
    [Theory]
    [InlineData("MainMenuScene", "Sandbox")]   // the menu's scene transition
    [InlineData("ServicesTest", "Sandbox")]
    [InlineData("StoryTest", "Sandbox")]       // captions, talks, tasks
    [InlineData("CatchTest", "Sandbox")]       // catchers, the security camera
    [InlineData("PlayerTest", "CoreTest")]
    [InlineData("SettingsTest", "Sandbox", "SettingsMenu")]   // the key bindings of the open menu
    [InlineData("SampleScene", "Sandbox")]     // the day
    [InlineData("SampleSceneNight", "Sandbox")]
    public void Nothing_of_a_scene_left_behind_stays_alive(string first, string next, string? open = null)
    {
        Engine.SceneSource = new YamlSceneSource(QuietHalls.Platform.Data.Assets.Root);
        // Consent was given at an earlier start (a consent form still on screen holds its asker on purpose).
        Prefs.SetInt("GdprConsentStatus", 3);
        var left = PlayAndLeave(first, next, open);
        Step(3);
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var survivors = Survivors(left);
        Assert.True(survivors.Count == 0, string.Join(", ", survivors));
    }

    /// <summary>Plays the first scene a while (with an object switched on, a menu opened), loads the next and remembers, weakly, what of the first
    /// was destroyed (objects kept across loads on purpose are not counted).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private List<(string what, WeakReference reference)> PlayAndLeave(string first, string next, string? open)
    {
        Assert.True(Engine.LoadSceneImmediately(first));
        Step(10);
        if (open != null) SceneObject.Find(open, includeInactive: true)!.SetActive(true);
        Step(20);
        var all = new List<(string, object)>();
        foreach (var o in Engine.AllObjects())
        {
            all.Add((o.Path, o));
            foreach (var c in o.Components) if (c != null) all.Add(($"{o.Path} ({c.GetType().Name})", c));
        }
        Assert.True(Engine.LoadSceneImmediately(next));
        return all.Where(x => x.Item2 is SceneObject { isDestroyed: true } or Component { isDestroyed: true })
            .Select(x => (x.Item1, new WeakReference(x.Item2))).ToList();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<string> Survivors(List<(string what, WeakReference reference)> left) =>
        left.Where(x => x.reference.IsAlive).Select(x => x.what).Where(w => w.Contains('(')).Take(60).ToList();
}
