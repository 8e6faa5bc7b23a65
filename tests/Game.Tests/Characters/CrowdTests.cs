/*
 * Puts twenty characters on a floor with five waypoints and checks the reservation rules while
 * they compete. Holder, free flag and arrival are compared after every step, and walking agents
 * are matched to their reservations every half second. Along the way the loop gathers the longest
 * hold, the number of arrivals and who has taken pills. These are checked at the end, so that a
 * crowd standing idle cannot pass merely by breaking no rule.
 */
using System.Numerics;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Characters;

/// <summary>Twenty characters sharing five waypoints for ten minutes of game time.</summary>
public sealed class CrowdTests : CharactersFixture
{
    /// <summary>
    /// A coarse frame keeps ten minutes down to about 18,000 steps.
    /// </summary>
    private const float CrowdFrame = 1f / 30f;

    [Fact]
    public void Twenty_characters_on_five_shared_waypoints_never_share_one_and_always_let_go()
    {
        Engine.Clock.FixedFrameTime = CrowdFrame;
        var points = new[]
        {
            Waypoint("Stay", At(-8f, 8f)),
            Waypoint("Idle", At(8f, 8f), isPointFree.TypeOfPoint.Idle, animations: new[] { "is_phone", "is_talking" }),
            Waypoint("Sport", At(8f, -8f), isPointFree.TypeOfPoint.Sport, animations: new[] { "is_squats", "is_boxing" }),
            Waypoint("Through", At(-8f, -8f), isPointFree.TypeOfPoint.NextPoint),
            Waypoint("Pills", At(0f, 12f), isPointFree.TypeOfPoint.TakePills),
        };
        var people = new List<AINavMesh>();
        for (var i = 0; i < 20; i++)
        {
            // Each walks the five points in its own order.
            var route = points.Skip(i % 5).Concat(points.Take(i % 5)).ToArray();
            // Odd-numbered people walk their rotated list backwards. Person 1 starts from Idle,
            // Sport, Through, Pills, Stay and so gets Stay, Pills, Through, Sport, Idle. Person 11
            // gets the same route as person 1, since both the remainder by five and the parity
            // repeat after ten.
            if (i % 2 == 1) route = route.Reverse().ToArray();
            // Five columns 4.5 apart, from x -9 to 9, and four rows 2 apart, from z -3 to 3, so
            // nobody starts on top of another.
            var at = At(-9f + (i % 5) * 4.5f, -3f + (i / 5) * 2f);
            people.Add(Character($"Person{i}", at, route, extra: o =>
            {
                // The short playing times here and in the sport routine keep visits well below the
                // 60-second limit on a hold.
                Add<Bot_Idle>(o, b => { b._animationsToPlayAtPointInIdle.AddRange(new[] { "is_phone", "is_talking" }); b.minSecondsToPlayAnim = 3; b.maxSecondsToPlayAnim = 8; });
                Add<Bot_Sport>(o, b => { b._animationsToPlayAtPointAtSport.AddRange(new[] { "is_squats", "is_boxing" }); b.minSecondsToPlayAnim = 2; b.maxSecondsToPlayAnim = 6; });
                Add<Bot_TakePills>(o);
            }));
        }
        var pillTakers = new HashSet<AINavMesh>();
        // For each held waypoint, the present holder and the time he was first seen holding it.
        var heldSince = new Dictionary<isPointFree, (SceneObject who, float since)>();
        var longestHold = 0f;
        var worst = "";
        var arrivals = 0;
        var wasArrived = new bool[points.Length];
        var frames = (int)(600f / CrowdFrame);
        for (var f = 0; f < frames; f++)
        {
            Engine.Step(CrowdFrame);
            var now = Time.time;
            for (var k = 0; k < points.Length; k++)
            {
                var p = points[k];
                var holder = p.GoingGameObject;
                // The free flag and the holder say the same thing in two ways, so they must agree
                // after every step: free exactly when nobody holds it.
                Assert.Equal(holder == null, p.isPointFreeToGo);
                // Counts only the change from not arrived to arrived, so a long visit is one
                // arrival: false, true, true, false, true gives two.
                if (p.IsArrived && !wasArrived[k]) arrivals++;
                wasArrived[k] = p.IsArrived;
                // Whoever is doing something at a waypoint is the one holding it.
                if (p.IsArrived) Assert.True(Vector3.Distance(holder!.transform.position, p.transform.position) < 2.5f, $"{holder.name} holds {p.name} from afar");
                // A released waypoint is forgotten, so the next reservation starts timing from its
                // own beginning.
                if (holder == null) { heldSince.Remove(p); continue; }
                // A different holder restarts the clock even if the waypoint was never seen free
                // in between. Otherwise two visits in a row would be added up as one long hold.
                if (!heldSince.TryGetValue(p, out var h) || h.who != holder) heldSince[p] = (holder, now);
                else if (now - h.since > longestHold) { longestHold = now - h.since; worst = $"{p.name} by {holder.name} since {h.since} arrived {p.IsArrived} pos {holder.transform.position} agent {holder.GetComponent<NavMeshAgent>()!.enabled} busy {string.Join(",", holder.GetComponents<CharacterRoutine>().Select(r => r.GetType().Name + r.IsInRoutine))} state {holder.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0)} sq {holder.GetComponent<Animator>()!.GetBool("is_squats")} box {holder.GetComponent<Animator>()!.GetBool("is_boxing")} speed {holder.GetComponent<Animator>()!.GetFloat("Speed")}"; }
            }
            if (f % 15 != 0) continue;
            foreach (var c in people)
            {
                var agent = c.Agent!;
                // Gathered in a set during the run, so being seen once with the flag on is enough,
                // whatever the flag says later.
                if (c.GetComponent<Bot_TakePills>()!.IsPillsTaken) pillTakers.Add(c);
                // A character on its way to a waypoint (not standing at its last one) has reserved it.
                if (!agent.enabled || !agent.hasPath || agent.remainingDistance < 1.5f) continue;
                // The agent knows only a destination, so the waypoint is found by position. The
                // waypoints lie more than 8 units apart, so at most one is within 0.5; a
                // destination near none of them is not checked.
                foreach (var p in points)
                    if (Vector3.Distance(agent.destination, p.transform.position) < 0.5f)
                        Assert.True(p.GoingGameObject == c.sceneObject, $"{c.name} walks to {p.name}, which {p.GoingGameObject?.name ?? "nobody"} holds");
            }
        }
        // Every reservation ended within the longest visit (a stay, an exercise or a walk across).
        Assert.True(longestHold is > 5f and < 60f, $"longest hold {longestHold} {worst}, arrivals {arrivals}, pills {pillTakers.Count} " + string.Join("\n", Logged.Where(l => l.Level != LogLevel.Info).Select(l => l.Message).Distinct().Take(8)));
        // Sixty arrivals are an average of twelve for each waypoint, which shows that the places
        // really changed hands.
        Assert.True(arrivals > 60, $"only {arrivals} arrivals in ten minutes");
        // There is a single pills waypoint, so this passes only if the whole crowd got its turn
        // there.
        Assert.Equal(20, pillTakers.Count);
        // An agent may be off at the end only while a routine has the character busy; otherwise
        // nothing would be left to move him on.
        Assert.All(people, c => Assert.True(c.Agent!.enabled || c.GetComponents<CharacterRoutine>().Any(r => r.IsInRoutine), $"{c.name} has its agent off with nothing to do"));
    }
}
