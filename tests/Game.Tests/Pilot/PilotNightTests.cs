using QuietHalls.Pilot;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Pilot;

/// <summary>
/// The test pilot plays the night, opened from the main menu (the developer's shortcut), through
/// the keyboard and the mouse only, to each of its three endings: the ending's key stored and its
/// screen typed out. One run is caught on purpose on the way and still gets out.
/// </summary>
public sealed class PilotNightTests : EngineTestBase
{
    private const float GameMinutes = 8f;

    private PilotRun Play(PilotGoal goal, bool walkIntoTheGuard = false)
    {
        QuietHalls.Platform.Data.Assets.Reset();
        Engine.SceneSource = new YamlSceneSource(QuietHalls.Platform.Data.Assets.Root);
        return PilotRun.Play(goal, GameMinutes * 60f, Engine, atNight: true, walkIntoTheGuard: walkIntoTheGuard);
    }

    private static void AssertOut(PilotRun run, PilotGoal goal)
    {
        var journal = string.Join("\n", run.Pilot.Journal);
        Assert.True(run.Pilot.Succeeded, $"{run.Pilot.Failure ?? "out of time"}\n{journal}");
        Assert.Equal(1, Prefs.GetInt(goal.ToString(), 0));
        Assert.True(SceneObject.Find($"Endings/{goal}/Screen")!.activeInHierarchy, journal);
        foreach (var other in new[] { "EndVentilation", "EndBasement", "EndNight" }.Where(k => k != goal.ToString()))
            Assert.Equal(0, Prefs.GetInt(other, 0));
    }

    [Theory]
    [InlineData(PilotGoal.EndVentilation, "up the ladder into the ducts")]
    [InlineData(PilotGoal.EndBasement, "the basement door is unlocked")]
    [InlineData(PilotGoal.EndNight, "unlocked the front door")]
    public void The_pilot_gets_out_of_the_night_by_each_way(PilotGoal goal, string onTheWay)
    {
        var run = Play(goal);
        AssertOut(run, goal);
        Assert.Contains(run.Pilot.Journal, l => l.Contains(onTheWay));
    }

    [Fact]
    public void Caught_by_the_guard_with_the_screwdriver_the_pilot_gets_up_by_its_bed_and_still_gets_out_through_the_ducts()
    {
        var run = Play(PilotGoal.EndVentilation, walkIntoTheGuard: true);
        AssertOut(run, PilotGoal.EndVentilation);
        Assert.Equal(1, run.Pilot.Catches);
        var caught = run.Pilot.Journal.FindIndex(l => l.Contains("caught by Guard"));
        Assert.True(caught >= 0, string.Join("\n", run.Pilot.Journal));
        // The guard took the screwdriver back to the linen room: the pilot fetched it again.
        Assert.Contains(run.Pilot.Journal.Skip(caught), l => l.Contains("took the screwdriver"));
    }
}
