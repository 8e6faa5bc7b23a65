using System.Collections;
using QuietHalls.Platform;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Platform.Tests.Routines;

public sealed class RoutineBodyTests : EngineTestBase
{
    private static readonly WaitForSeconds Half = new(0.5f);

    private sealed class Host : Component
    {
        public readonly List<string> log = new();
        public readonly RoutineBodies<Steps> steps = new();
        /// <summary>Another run of the same kind is started inside this step (stopping this one first when asked).</summary>
        public int restartInStep = -1;
        public bool stopFirst;

        public Routine Begin(string name)
        {
            var s = steps.Take();
            s.Name = name;
            return s.Start(this);
        }
    }

    /// <summary>A frame, half a second, then a frame again; each step logs its name and frame last.</summary>
    private sealed class Steps : RoutineBody<Host>
    {
        public string Name = "";

        protected override object? Step(int step)
        {
            if (step == Owner.restartInStep)
            {
                Owner.restartInStep = -1;
                if (Owner.stopFirst) Owner.StopAllRoutines();
                Owner.Begin(Name + "'");
            }
            Owner.log.Add($"{Name}{step}@{Time.frameCount}");
            return step switch { 0 => null, 1 => Half, 2 => null, _ => End };
        }
    }

    private static IEnumerator Iterator(Host h, string name)
    {
        h.log.Add($"{name}0@{Time.frameCount}");
        yield return null;
        h.log.Add($"{name}1@{Time.frameCount}");
        yield return Half;
        h.log.Add($"{name}2@{Time.frameCount}");
        yield return null;
        h.log.Add($"{name}3@{Time.frameCount}");
    }

    private Host NewHost() { var h = Make().AddComponent<Host>(); Step(); return h; }

    /// <summary>What the run of this name logged: its steps with their frames.</summary>
    private static string[] RunLog(Host h, string name) =>
        h.log.Where(l => l.Split('@')[0][..^1] == name).Select(l => l[name.Length..]).ToArray();

    private static string StepsOf(Host h, string name) => string.Concat(RunLog(h, name).Select(l => l[..1]));

    [Fact]
    public void A_reused_body_keeps_the_frames_of_the_iterator_it_stands_for_start_after_start()
    {
        var h = NewHost();
        var first = h.steps.Take();
        foreach (var stopEarly in new[] { false, true, false })
        {
            h.log.Clear();
            var iterator = h.StartRoutine(Iterator(h, "i"));
            var body = h.Begin("a");
            if (stopEarly)
            {
                Step();
                h.StopRoutine(iterator);
                h.StopRoutine(body);
            }
            StepSeconds(1f);
            Assert.False(iterator.IsRunning || body.IsRunning);
            Assert.Equal(stopEarly ? 2 : 4, RunLog(h, "a").Length);
            Assert.Equal(RunLog(h, "i"), RunLog(h, "a"));
            Assert.Same(first, h.steps.Take()); // one body for every start
        }
    }

    [Theory]
    [InlineData(-1, false, "0123")] // a second run started while the first still goes
    [InlineData(1, false, "0123")]  // a second run started inside a step of the first
    [InlineData(1, true, "01")]     // the first stops itself inside a step and starts again
    public void A_run_of_the_same_kind_while_one_is_going_gets_a_body_of_its_own(int restartInStep, bool stopFirst, string firstSteps)
    {
        var h = NewHost();
        h.restartInStep = restartInStep;
        h.stopFirst = stopFirst;
        var a = h.Begin("a");
        Step();
        var second = restartInStep < 0 ? "b" : "a'";
        var b = restartInStep < 0 ? h.Begin("b") : default;
        StepSeconds(1.5f);
        Assert.False(a.IsRunning || b.IsRunning);
        Assert.Equal(firstSteps, StepsOf(h, "a"));
        Assert.Equal("0123", StepsOf(h, second));
    }
}
