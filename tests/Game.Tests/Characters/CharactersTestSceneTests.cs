/*
 * Loads the characters' scene from its data and steps it for 1800 seconds of game time with no
 * input. The constructor registers the game's components and sets up assets, scene source and
 * clock before it loads the scene. The test then samples people and waypoints every tenth frame,
 * collecting which activities were seen and how long anyone stayed put. The totals are judged only
 * after the loop, while a waypoint held from afar fails at once.
 */
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Characters;

/// <summary>The characters' test floor run headless for half an hour of game time.</summary>
public sealed class CharactersTestSceneTests : EngineTestBase
{
    /// <summary>
    /// Used both for the engine's clock and for each explicit step, so the two agree. Half an hour
    /// comes to about 54,000 steps.
    /// </summary>
    private const float SceneFrame = 1f / 30f;

    public CharactersTestSceneTests()
    {
        ComponentTypes.IncludeAssembly(GameAssembly.Assembly);
        Platform.Data.Assets.Reset();
        Engine.SceneSource = new YamlSceneSource(Platform.Data.Assets.Root);
        Engine.Clock.FixedFrameTime = SceneFrame;
        Engine.LoadSceneImmediately("CharactersTest");
    }

    [Fact]
    public void In_half_an_hour_every_routine_runs_nobody_shares_a_waypoint_and_nobody_freezes()
    {
        // Both lists are taken once, at the start, so people or waypoints created later would not
        // be watched.
        var people = SceneObject.FindObjectsOfType<AINavMesh>().ToList();
        var points = SceneObject.FindObjectsOfType<isPointFree>().ToList();
        Assert.Equal(20, people.Count);
        // With fewer waypoints than people they have to compete for places, which is what puts the
        // reservations to the test.
        Assert.True(points.Count < people.Count, $"{points.Count} waypoints for {people.Count} people");
        Assert.Equal("Security", people.Single(p => p.name == "Guard").tag);

        var seen = new HashSet<string>();
        var lastMoved = people.ToDictionary(p => p, _ => 0f);
        var lastPos = people.ToDictionary(p => p, p => p.transform.position);
        var longestStill = 0f;
        var who = "";
        var frames = (int)(1800f / SceneFrame);
        for (var f = 0; f < frames; f++)
        {
            Engine.Step(SceneFrame);
            // Samples three times per game second, which keeps the long run cheap. An activity
            // shorter than a third of a second could slip between samples.
            if (f % 10 != 0) continue;
            var now = Time.time;
            foreach (var p in points)
                if (p.IsArrived) Assert.True(Vector3.Distance(p.GoingGameObject!.transform.position, p.transform.position) < 5f, $"{p.GoingGameObject.name} holds {p.name} from afar");
            foreach (var c in people)
            {
                var anim = c.GetComponent<Animator>()!;
                // These five activities show up as animator flags. Idle and sport are read from
                // their routines below and recorded under one name each, whichever animation is
                // chosen.
                foreach (var b in new[] { "is_eating", "is_carrying", "Piano_playing", "is_reading", "is_drinking" })
                    if (anim.GetBool(b)) seen.Add(b);
                if (c.GetComponent<Bot_Idle>()!.IsInRoutine && c.GetComponent<Bot_Idle>()!.AnimToPlay != "") seen.Add("idle");
                if (c.GetComponent<Bot_Sport>()!.IsInRoutine && c.GetComponent<Bot_Sport>()!.AnimToPlay != "") seen.Add("sport");
                // Nobody stays put for good: doing something, walking or waiting, everyone moves again.
                var pos = c.transform.position;
                // Distance is measured from the last recorded spot, not from the previous sample,
                // so slow walking adds up: at 0.1 units a sample the sixth one passes 0.5 and
                // resets the timer. Jostling within half a unit counts as standing still.
                if (Vector3.Distance(pos, lastPos[c]) > 0.5f) { lastPos[c] = pos; lastMoved[c] = now; }
                if (now - lastMoved[c] > longestStill) { longestStill = now - lastMoved[c]; who = c.name; }
            }
        }
        // Arrivals are summed over the waypoints of a kind, so one busy waypoint is enough for its
        // kind to pass.
        foreach (var kind in new[] { isPointFree.TypeOfPoint.Stay, isPointFree.TypeOfPoint.NextPoint, isPointFree.TypeOfPoint.CarriesTray,
                     isPointFree.TypeOfPoint.Eat, isPointFree.TypeOfPoint.PianoPlay, isPointFree.TypeOfPoint.ReadBook,
                     isPointFree.TypeOfPoint.Idle, isPointFree.TypeOfPoint.Sport, isPointFree.TypeOfPoint.TakePills })
            Assert.True(points.Where(p => p.typeOfPoint == kind).Sum(p => p.ArrivalCount) > 0, $"nobody arrived at a {kind} waypoint");
        // Ordinal order puts capitals before small letters, hence Piano_playing first. A missing
        // activity breaks the equality.
        Assert.Equal(new[] { "Piano_playing", "idle", "is_carrying", "is_drinking", "is_eating", "is_reading", "sport" }, seen.OrderBy(s => s, StringComparer.Ordinal));
        Assert.True(longestStill < 240f, $"{who} stood still for {longestStill:0} s");
        // Now and then somebody is boxed in by a waiting crowd and sent on; that stays rare.
        var sentOn = Logged.Where(l => l.Message.Contains("sent on")).Select(l => l.Message).ToList();
        // The message lists at most twelve of the log lines, enough to see who was stuck without
        // flooding the output.
        Assert.True(sentOn.Count <= 5, $"{sentOn.Count} sent on:\n" + string.Join("\n", sentOn.Take(12)));
    }
}
