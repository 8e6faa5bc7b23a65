using QuietHalls.Pilot;
using QuietHalls.Platform;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Pilot;

/// <summary>The test pilot plays the day from the main menu's Play through the keyboard and the
/// mouse only, at a fixed frame time.</summary>
public sealed class PilotTests : EngineTestBase
{
    private PilotRun PlayFromTheMenu(PilotGoal goal, bool caught = false)
    {
        QuietHalls.Platform.Data.Assets.Reset();
        Engine.SceneSource = new QuietHalls.Platform.Data.YamlSceneSource(QuietHalls.Platform.Data.Assets.Root);
        Engine.LoadSceneImmediately("MainMenuScene");
        return PilotRun.Play(goal, 20 * 60f, Engine, caught);
    }

    private static string Report(PilotRun run) => string.Join("\n", run.Pilot.Journal) + "\n" + run.Pilot.Failure;

    [Fact]
    public void The_whole_day_from_Play_to_the_night()
    {
        var run = PlayFromTheMenu(PilotGoal.Night);
        Assert.True(run.Pilot.Succeeded, Report(run));
        Assert.Equal("SampleSceneNight", SceneManager.activeSceneName);
        // The day's ten finishing events: seven from the ten children, the vitamins, the exam,
        // lunch; only then does the sleep task send him to bed.
        foreach (var step in new[] { "clicked Play", "met 10 children", "flushed the vitamins", "handed the test in", "ate lunch", "the task list says: go to bed", "lying down" })
            Assert.Contains(run.Pilot.Journal, l => l.Contains(step));
        Assert.NotEqual(1, Prefs.GetInt("EndBed", 0));
    }

    [Fact]
    public void Swallowing_the_vitamins_ends_the_day_in_bed_with_EndBed_stored()
    {
        var run = PlayFromTheMenu(PilotGoal.EndBed);
        Assert.True(run.Pilot.Succeeded, Report(run));
        Assert.Contains(run.Pilot.Journal, l => l.Contains("swallowed the vitamins"));
        Assert.Equal("SampleScene", SceneManager.activeSceneName);
        Assert.True(SceneObject.Find("EndScreen", includeInactive: true)!.activeInHierarchy);
        Assert.Equal(1, Prefs.GetInt("EndBed", 0));
    }

    [Fact]
    public void Caught_by_the_guard_with_Dimas_screwdriver_he_still_finishes_the_day()
    {
        var run = PlayFromTheMenu(PilotGoal.Night, caught: true);
        Assert.True(run.Pilot.Succeeded, Report(run));
        foreach (var step in new[] { "gave Dima ToyCar3", "took the screwdriver", "caught by the guard", "ate lunch", "the night has come" })
            Assert.Contains(run.Pilot.Journal, l => l.Contains(step));
        Assert.Equal("SampleSceneNight", SceneManager.activeSceneName);
    }
}
