using System.Numerics;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Catchers;

/// <summary>The guard in the catch test scene, the player driven by keys: seen, chased, hidden,
/// stunned, reported by the camera and caught.</summary>
public sealed class GuardScenarioTests : CatchSceneFixture
{
    /// <summary>The guard stands in the corridor looking at the storeroom door.</summary>
    private void GuardWatchesTheStoreroomDoor() => PlaceCatcher(Guard, 0f, 6f, 20f);

    /// <summary>The player walks out of the storeroom into the corridor.</summary>
    private void WalkOutOfTheStoreroom()
    {
        PlacePlayer(7f, 16f, 270f);
        Hold(Key.W);
        StepSeconds(1.2f);
        Let(Key.W);
    }

    [Fact]
    public void Carrying_the_screwdriver_into_the_guards_view_starts_the_hunt_with_its_feedback()
    {
        GuardWatchesTheStoreroomDoor();
        WalkOutOfTheStoreroom();
        StepSeconds(1.5f);
        // Empty-handed, he is not worth a look.
        Assert.False(Hub.IsHunting);

        TakeScrewdriver();
        GuardWatchesTheStoreroomDoor();
        WalkOutOfTheStoreroom();
        Assert.True(StepUntil(() => Hub.IsHunting, 1.5f));
        Assert.True(SceneObject.Find("HeartBeating")!.activeSelf);
        Assert.True(SceneObject.Find("MainCanvas/FirstTimeSee")!.activeSelf);
        Assert.True(SceneObject.Find("Jumps")!.activeSelf);
        Assert.Equal(Bot_CatchChildren.ChaseSampleSeconds, Guard.DelayBeforeBlinking);
        Step(20);
        Assert.True(Hub.fearImage!.color.a > 0f);
        Assert.True(Flat(Guard.Agent!.destination, PlayerPosition) < 2f);
    }
}
