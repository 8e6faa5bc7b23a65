/*
 * Checks that the first InterstitialAdController becomes the shared static instance in the
 * survivor scene, that a later one is gone after a step, and that GlobalManager works on that same
 * first instance.
 */
using QuietHalls.Game;
using QuietHalls.Platform;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Core;

public sealed class RunWideInstanceTests : EngineTestBase
{
    [Fact]
    public void The_first_controller_survives_scene_changes_and_later_ones_remove_themselves()
    {
        var first = Make("Ads").AddComponent<InterstitialAdController>();
        Assert.Same(first, InterstitialAdController.InterstitialControllerStatic);
        Assert.Same(Engine.SurvivorScene, first.sceneObject.scene);

        var second = Make("Ads2").AddComponent<InterstitialAdController>();
        Step();
        Assert.True(second.sceneObject.isGone);
        Assert.Same(first, InterstitialAdController.InterstitialControllerStatic);

        var hubObject = Make("GlobalManager");
        var hub = hubObject.AddComponent<GlobalManager>();
        Assert.Same(first, hub.InterstitialAdController);
        // A date other than the minimum goes in first, so the assert proves that the hub's call
        // changed the controller's own field.
        first.LastDateTimeInterstitialAdShown = DateTime.Now;
        hub.SetLastDateTimeInterstitialAdShownToMinDate();
        Assert.Equal(DateTime.MinValue, first.LastDateTimeInterstitialAdShown);
    }
}
