/*
 * Plays four pilot runs on one engine with one recording analytics service, so the stored endings
 * add up from run to run. The constructor installs the recorder and the scene source before the
 * test body; Dispose puts the former service back. Each run must succeed and have its own event
 * recorded before the next one starts, since the fourth ending only counts as the last if the
 * first three were stored.
 */
using QuietHalls.Game.Tests.Services;
using QuietHalls.Pilot;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Pilot;

/// <summary>One player, four games: EndBed by day from the menu's Play, then the night's three ways
/// out; "All endings" goes to analytics once, after the fourth, and the menu marks all four.</summary>
public sealed class PilotAllEndingsTests : EngineTestBase
{
    private readonly RecordingCrashReporting _sdk = new();
    private readonly ICrashReporting _previous;

    public PilotAllEndingsTests()
    {
        _previous = GameServices.CrashReporting;
        _sdk.Check.SetResult(DependencyStatus.Available);
        GameServices.CrashReporting = _sdk;
        QuietHalls.Platform.Data.Assets.Reset();
        Engine.SceneSource = new YamlSceneSource(QuietHalls.Platform.Data.Assets.Root);
    }

    public override void Dispose()
    {
        GameServices.CrashReporting = _previous;
        base.Dispose();
    }

    /// <summary>
    /// Counts the events instead of looking for one, so that a second sending shows up as 2.
    /// </summary>
    private int AllEndingsSent() => _sdk.Events.Count(e => e == ToBeContinuedCanvas.AllEndingsEvent);

    [Fact]
    public void After_the_fourth_ending_All_endings_is_sent_once_and_the_menu_marks_all_four()
    {
        var goals = new[] { PilotGoal.EndBed, PilotGoal.EndVentilation, PilotGoal.EndBasement, PilotGoal.EndNight };
        for (var i = 0; i < goals.Length; i++)
        {
            var run = PilotRun.Play(goals[i], 15 * 60f, Engine, atNight: goals[i] != PilotGoal.EndBed);
            Assert.True(run.Pilot.Succeeded, $"{goals[i]}: {run.Pilot.Failure ?? "out of time"}\n{string.Join("\n", run.Pilot.Journal)}");
            Assert.True(SpinWait.SpinUntil(() => _sdk.Events.Contains(goals[i].ToString()), 2000), $"{goals[i]} was not sent");
            // Skipped after the last goal, when the event is due and may already have arrived.
            if (i < goals.Length - 1) Assert.Equal(0, AllEndingsSent());
        }
        Assert.True(SpinWait.SpinUntil(() => AllEndingsSent() == 1, 2000), string.Join(", ", _sdk.Events));
        Engine.LoadSceneImmediately("MainMenuScene");
        Step(10);
        foreach (var g in goals) Assert.Equal(1, Prefs.GetInt(g.ToString(), 0));
        foreach (var mark in new[] { "Ventilation", "Night", "Bed", "Basement" })
            Assert.True(SceneObject.Find($"Menu/Endings/{mark}/Reached", includeInactive: true)!.activeSelf, mark);
        // Counted again because the menu has now loaded with four endings stored, and that must
        // not send the event a second time.
        Assert.Equal(1, AllEndingsSent());
    }
}
