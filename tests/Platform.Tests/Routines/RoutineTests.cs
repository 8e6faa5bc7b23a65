/*
 * Pins down when routines and calls by name run on a component, and what ends them. A test usually
 * takes a Host from NewHost, starts local iterators on it, moves time on with Step or StepSeconds
 * and compares counters or frame numbers. StartRoutine runs a body up to its first wait before it
 * returns, so a ticking routine has counted 1 before any Step; the expected counts build on that.
 * StartsAtCreation covers routines started from within OnCreate instead.
 */
using System.Collections;
using QuietHalls.Platform;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Platform.Tests.Routines;

public sealed class RoutineTests : EngineTestBase
{
    private sealed class Host : Component
    {
        public int calls;
        public void Ping() => calls++;
        /// <summary>
        /// Replaces a waiting Ping with one due half a second from now; the test of delayed calls
        /// invokes this by name to put off a Ping due in the same frame.
        /// </summary>
        public void PingLater() { CancelInvoke("Ping"); Invoke("Ping", 0.5f); }
    }

    /// <summary>
    /// One frame passes before the host is handed out, so a test does not begin in the frame that
    /// created it.
    /// </summary>
    private Host NewHost() { var h = Make().AddComponent<Host>(); Step(); return h; }

    [Fact]
    public void Runs_to_first_wait_at_once_then_once_per_frame()
    {
        var h = NewHost();
        var log = new List<int>();
        IEnumerator Body() { log.Add(Time.frameCount); yield return null; log.Add(Time.frameCount); yield return null; log.Add(Time.frameCount); }
        var frame = Time.frameCount;
        var r = h.StartRoutine(Body());
        Assert.Equal(new[] { frame }, log);
        // Two steps are enough to finish the body; the third shows that nothing more is logged
        // after its end.
        Step(3);
        Assert.Equal(new[] { frame, frame + 1, frame + 2 }, log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Game_time_wait_holds_at_time_scale_zero_but_real_time_wait_does_not()
    {
        var h = NewHost();
        bool game = false, real = false, frames = false;
        IEnumerator G() { yield return new WaitForSeconds(0.5f); game = true; }
        IEnumerator R() { yield return new WaitForRealSeconds(0.5f); real = true; }
        // A null wait counts frames and not time, so this one finishes while the time scale is
        // zero.
        IEnumerator F() { for (var i = 0; i < 10; i++) yield return null; frames = true; }
        h.StartRoutine(G()); h.StartRoutine(R()); h.StartRoutine(F());
        Time.timeScale = 0f;
        StepSeconds(1f);
        Assert.False(game);
        Assert.True(real);
        Assert.True(frames);
        Time.timeScale = 1f;
        // None of the half second has passed during the pause, so the whole wait is still to come;
        // 0.6 s covers it.
        StepSeconds(0.6f);
        Assert.True(game);
    }

    [Fact]
    public void Conditions_nested_routines_and_waiting_on_a_handle()
    {
        var h = NewHost();
        var flag = false;
        var order = new List<string>();
        // The condition reads the captured flag afresh, so setting the local variable later is
        // what releases the routine.
        IEnumerator Inner() { order.Add("inner"); yield return new WaitUntil(() => flag); order.Add("inner-done"); }
        IEnumerator Outer() { yield return Inner(); order.Add("outer"); }
        IEnumerator Watcher(Routine other) { yield return other; order.Add("watcher"); }
        var outer = h.StartRoutine(Outer());
        h.StartRoutine(Watcher(outer));
        Step(5);
        Assert.Equal(new[] { "inner" }, order);
        flag = true;
        Step(2);
        // The nested iterator has to finish before Outer goes on, and Outer has to end before the
        // handle releases Watcher.
        Assert.Equal(new[] { "inner", "inner-done", "outer", "watcher" }, order);
    }

    [Fact]
    public void A_handle_kept_after_its_routine_ended_reaches_nothing_once_another_routine_takes_its_place()
    {
        var h = NewHost();
        // Slot 0 counts the routine started after the ended one, slot 1 the one started by
        // StopsItself, and slot 2 becomes -1 once the wait on the old handle is over.
        var ticks = new int[3];
        // With no wait in it, this body ends inside StartRoutine, so its handle is already
        // finished when the caller gets it.
        IEnumerator Once() { yield break; }
        IEnumerator Tick(int i) { while (true) { ticks[i]++; yield return null; } }
        IEnumerator WaitFor(Routine r) { yield return r; ticks[2] = -1; }
        var ended = h.StartRoutine(Once());
        Assert.False(ended.IsRunning);
        var next = h.StartRoutine(Tick(0)); // may take the ended routine's place
        h.StartRoutine(WaitFor(ended));
        // Stopping through the old handle must leave the newer routine running, even if that one
        // now sits in the same place.
        h.StopRoutine(ended);
        Step(2);
        Assert.True(next.IsRunning);
        Assert.False(ended.IsRunning);
        // One tick at the start and one for each of the two steps.
        Assert.Equal(3, ticks[0]);
        Assert.Equal(-1, ticks[2]); // the old handle is already finished, whoever runs in its place
        Assert.NotEqual(ended, next);

        // A routine that stops itself, starts another and then comes to its end inside the same
        // resume: the new one runs on as its own routine, untouched by the old one's end.
        Routine self = default;
        IEnumerator StopsItself()
        {
            // Without this wait the body would run inside StartRoutine, before self is assigned,
            // and would stop the default handle instead of its own.
            yield return null;
            h.StopRoutine(self);
            h.StartRoutine(Tick(1));
        }
        self = h.StartRoutine(StopsItself());
        Step(3);
        Assert.False(self.IsRunning);
        // The first step resumes StopsItself, which starts Tick(1) and gives tick 1; the other two
        // steps give 2 and 3.
        Assert.Equal(3, ticks[1]);
    }

    [Fact]
    public void Routines_stop_when_component_is_disabled_or_object_deactivated()
    {
        var h = NewHost();
        var ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        h.StartRoutine(Tick());
        Step(2);
        h.enabled = false;
        // Read after the disabling, so that only ticks from later frames could make the comparison
        // fail.
        var atStop = ticks;
        Step(3);
        Assert.Equal(atStop, ticks);
        h.enabled = true;
        h.StartRoutine(Tick());
        h.sceneObject.SetActive(false);
        atStop = ticks;
        Step(3);
        Assert.Equal(atStop, ticks);
    }

    [Fact]
    public void Exception_ends_only_that_routine()
    {
        var h = NewHost();
        var other = 0;
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("routine broke"); }
        IEnumerator Good() { while (true) { other++; yield return null; } }
        h.StartRoutine(Bad());
        h.StartRoutine(Good());
        Step(3);
        Assert.True(LogContains("routine broke"));
        // One count at the start and three from the steps: the throw in the first step costs the
        // other routine no frame.
        Assert.Equal(4, other);
    }

    [Fact]
    public void Delayed_and_repeated_calls_by_name_follow_game_time_and_cancel()
    {
        var h = NewHost();
        h.Invoke("Ping", 0.1f);
        Assert.True(h.IsInvoking("Ping"));
        StepSeconds(0.05f);
        Assert.Equal(0, h.calls);
        StepSeconds(0.1f);
        Assert.Equal(1, h.calls);
        h.InvokeRepeating("Ping", 0f, 0.1f);
        StepSeconds(0.35f);
        // The earlier call is still counted, so calls at 0, 0.1, 0.2 and 0.3 s make 1 + 4 = 5; the
        // lower bound allows for one that falls just past the last frame.
        Assert.InRange(h.calls, 4, 5);
        h.CancelInvoke("Ping");
        var n = h.calls;
        StepSeconds(0.5f);
        Assert.Equal(n, h.calls);
        h.Invoke("NoSuchThing", 0f);
        Assert.True(LogContains("NoSuchThing"));

        // Due in the same frame, the first call puts the second off: the second is not called
        // then, and the one asked for in its place comes at its own time.
        h.calls = 0;
        // At 1/60 s a frame, 0.102 and 0.11 both fall between the sixth frame (0.1 s) and the
        // seventh (about 0.117 s), so both calls come due together. The replacement Ping is then
        // due at about 0.617 s: after the first check at 0.2 s and before the second at 0.7 s.
        h.Invoke("PingLater", 0.102f);
        h.Invoke("Ping", 0.11f);
        StepSeconds(0.2f);
        Assert.Equal(0, h.calls);
        StepSeconds(0.5f);
        Assert.Equal(1, h.calls);
        Assert.False(h.IsInvoking("Ping"));
    }
    /// <summary>Starts a ticking routine in its creation step, as the clock and the detection loops do.</summary>
    private sealed class StartsAtCreation : Component
    {
        public int ticks;
        /// <summary>
        /// Has to be set before OnCreate runs, which is why its test adds the component to an
        /// inactive object.
        /// </summary>
        public bool disableSelf;
        public Routine routine;
        protected override void OnCreate()
        {
            // The body runs to its first wait here, so ticks is 1 even when the next line disables
            // the component.
            routine = StartRoutine(Tick());
            if (disableSelf) enabled = false;
        }
        private IEnumerator Tick() { while (true) { ticks++; yield return null; } }
    }

    [Fact]
    public void A_routine_started_in_the_creation_step_runs_from_that_frame_on()
    {
        var c = Make().AddComponent<StartsAtCreation>();
        Assert.True(c.routine.IsRunning);
        Assert.False(LogContains("Routine not started"));
        Assert.Equal(1, c.ticks);
        Step(3);
        Assert.Equal(4, c.ticks);
        // It still belongs to the component: deactivating the object stops it.
        c.sceneObject.SetActive(false);
        Step(2);
        Assert.False(c.routine.IsRunning);
        Assert.Equal(4, c.ticks);
    }

    [Fact]
    public void A_component_that_disables_itself_while_created_keeps_no_routine()
    {
        var obj = Make();
        // An inactive object holds back OnCreate until SetActive(true), which leaves time to set
        // disableSelf.
        obj.SetActive(false);
        var c = obj.AddComponent<StartsAtCreation>();
        c.disableSelf = true;
        obj.SetActive(true);
        Assert.False(c.routine.IsRunning);
        Step(3);
        // The single tick comes from the start itself; none of the three frames adds another.
        Assert.Equal(1, c.ticks);
    }
}
