using QuietHalls.Pilot;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Pilot;

/// <summary>The test pilot plays from the main menu through the keyboard and the mouse only.</summary>
public sealed class PilotTests : EngineTestBase
{
    [Fact]
    public void From_the_menus_Play_the_pilot_walks_the_home_and_meets_children_by_talking_to_them()
    {
        QuietHalls.Platform.Data.Assets.Reset();
        Engine.SceneSource = new QuietHalls.Platform.Data.YamlSceneSource(QuietHalls.Platform.Data.Assets.Root);
        var pilot = new DayPilot(Engine, PilotGoal.Night);
        Engine.Module<PilotModule>().Pilot = pilot;
        Engine.Module<QuietHalls.Platform.UI.UiSystem>().screenSize = new System.Numerics.Vector2(1280, 720);
        Engine.LoadSceneImmediately("MainMenuScene");
        var hub = () => QuietHalls.Platform.SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        for (var i = 0; i < 60 * 60 && (hub()?.KidsMeet ?? 0) < 3 && !pilot.Finished; i++) Step();
        Assert.Contains(pilot.Journal, l => l.Contains("clicked Play"));
        Assert.Equal("SampleScene", QuietHalls.Platform.SceneManager.activeSceneName);
        Assert.True(hub()!.KidsMeet >= 3, string.Join("\n", pilot.Journal) + "\n" + pilot.Failure);
    }
}
