using System.Numerics;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Night;

/// <summary>The people of the home are heard walking: a step per stride walked, none standing.</summary>
public sealed class WalkerFootstepsTests : NightSceneFixture
{
    [Fact]
    public void The_guard_on_his_round_takes_a_step_per_stride_and_none_when_he_stands()
    {
        var guard = SceneObject.Find("Guard")!;
        var steps = guard.GetComponent<WalkerFootsteps>()!;
        var walked = 0f;
        var last = guard.transform.position;
        var before = steps.StepsTaken;
        for (var i = 0; i < 60 * 20; i++)
        {
            Step();
            var now = guard.transform.position;
            var d = new Vector2(now.X - last.X, now.Z - last.Z).Length();
            if (d < 3f) walked += d;
            last = now;
        }
        Assert.True(walked > 10f, $"the guard walked only {walked:0.0} units in 20 s");
        var expected = walked / steps.stride;
        Assert.InRange(steps.StepsTaken - before, expected - 1.5f, expected + 1.5f);
        // Held where he is, he makes no sound of walking.
        guard.GetComponent<NavMeshAgent>()!.isStopped = true;
        Step(60);
        var held = steps.StepsTaken;
        Step(120);
        Assert.Equal(held, steps.StepsTaken);
    }
}
