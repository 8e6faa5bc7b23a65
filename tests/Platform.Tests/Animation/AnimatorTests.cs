/*
 * Steps an animator frame by frame through one YAML controller and checks the state, blend, events
 * and log lines it has after a set number of frames. The frame tests get a guard object from Make,
 * set parameters or call Play or CrossFade, then Step and assert. A state's length turns
 * normalised time into frames, so changing a length, duration or exit time shifts the counts in
 * the tests. Walk's events reach Listener, while Taken's Recorder writes to a static log that Make
 * clears. Two theories cover broken YAML and the asset controllers, whose behaviour names
 * StateBehaviourTypesProbe resolves.
 */
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Tests.Animation;

public sealed class AnimatorTests : EngineTestBase
{
    // One second per pass at 60 frames a second keeps normalised times countable in frames.
    private const string Controller = """
        parameters:
          - { name: Speed, type: Float }
          - { name: Open, type: Bool }
          - { name: status, type: Int }
          - { name: Catch, type: Trigger }
        layers:
          - name: Base Layer
            defaultState: Idle
            states:
              - name: Idle
                length: 1
                loop: true
                transitions:
                  - { to: Walk, conditions: ["Speed > 0.5"] }
                  - { to: Taken, conditions: ["status == 2"] }
              - name: Walk
                length: 1
                loop: true
                events:
                  - { time: 0.25, function: Step, string: left }
                  - { time: 0.75, function: Step, string: right }
                transitions:
                  - { to: Idle, conditions: ["Speed < 0.5"], duration: 0.25 }
              - name: Taken
                length: 0.5
                behaviours:
                  - Recorder: { label: taken }
                transitions:
                  - { to: Idle, exitTime: 1 }
              - name: Caught
                length: 2
                transitions:
                  - { to: Idle, exitTime: 0.5 }
              - name: Looping
                length: 1
                loop: true
                transitions:
                  - { to: Idle, exitTime: 0.5, conditions: [Open] }
            anyState:
              - { to: Caught, conditions: [Catch] }
          - name: Upper
            weight: 0
            states:
              - { name: Wave, length: 1 }
        """;

    private (Animator animator, Listener listener) Make()
    {
        var o = Make("Guard");
        var animator = o.AddComponent<Animator>();
        animator.runtimeAnimatorController = AnimatorController.Parse(Controller, "guard.yaml");
        // A mistake in the shared controller text fails here, rather than later as a puzzling
        // wrong state.
        Assert.Empty(animator.runtimeAnimatorController!.errors);
        var listener = o.AddComponent<Listener>();
        // The log is static and outlives a test, so entries left by an earlier one must go before
        // the first Step.
        Recorder.Log.Clear();
        return (animator, listener);
    }

    [Fact]
    public void A_condition_moves_to_the_next_state_and_a_cross_fade_takes_its_duration()
    {
        var (a, _) = Make();
        Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        a.SetFloat("Speed", 1f);
        Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.Walk"));
        // A state answers to its short name or to layer, dot, state. These near misses are cut
        // short, too long, use another separator or give only part of the layer's name, so a
        // prefix or pattern match would be caught.
        foreach (var wrong in new[] { "Base Layer.Wal", "Base LayerXWalk", "Base Layer.Walk2", "Layer.Walk", "Base Layer." })
            Assert.False(a.GetCurrentAnimatorStateInfo(0).IsName(wrong), wrong);
        // Walk's way back to Idle has a duration of 0.25, which on a one-second state is 15
        // frames. The first Step starts the fade, 14 more leave it running and the 15th ends it.
        a.SetFloat("Speed", 0f);
        Step();
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("Idle"));
        // While the fade runs, both the state being left and the one being entered supply a clip.
        Assert.Equal(2, a.GetCurrentAnimatorClipInfo(0).Length);
        Step(14);
        Assert.True(a.IsInTransition(0));
        Step();
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void CrossFade_blends_two_clips_by_progress_and_the_old_state_exits_at_the_end()
    {
        var (a, _) = Make();
        a.SetInteger("status", 2);
        Step();
        // Cleared so that Idle's own condition cannot pull the animator back into Taken.
        a.SetInteger("status", 0);
        // Taken lasts 0.5 s, so half its length is a quarter of a second: 15 frames.
        a.CrossFade("Caught", 0.5f, 0);
        Step(6);
        var clips = a.GetCurrentAnimatorClipInfo(0);
        Assert.Equal(new[] { "Taken", "Caught" }, clips.Select(c => c.clip.name));
        // Six of the 15 fade frames have passed, so the incoming clip weighs 6 / 15 = 0.4 and the
        // outgoing one the remaining 0.6.
        Assert.Equal(0.4f, clips[1].weight, 2);
        Assert.Equal(1f, clips[0].weight + clips[1].weight, 4);
        // No exit is logged yet: the old state counts as left only when the fade completes, after
        // the next nine frames.
        Assert.Equal(new[] { "enter taken" }, Recorder.Log);
        Step(9);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Caught"));
        Assert.Equal(new[] { "enter taken", "exit taken Taken" }, Recorder.Log);
    }

    [Fact]
    public void Exit_time_leaves_a_state_when_its_pass_is_done()
    {
        var (a, _) = Make();
        a.SetInteger("status", 2);
        Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Taken"));
        // With status still 2, Idle would send the animator straight back to Taken and hide the
        // exit checked below.
        a.SetInteger("status", 0);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).length);
        // Exit time 1 of a 0.5 s state is frame 30, so 29 frames must still show Taken and one
        // more must leave it.
        Step(29);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Taken"));
        Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void A_looping_exit_time_below_one_is_checked_once_per_loop()
    {
        var (a, _) = Make();
        a.Play("Looping", 0, 0f);
        Step(40);
        // Open was false when the first loop crossed 0.5 at frame 30, so that chance is gone even
        // though the condition now holds.
        a.SetBool("Open", true);
        // Past 0.5 of the first loop: waits for 0.5 of the second (frame 90).
        Step(49);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Looping"));
        Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void A_trigger_is_consumed_by_one_transition()
    {
        var (a, _) = Make();
        a.SetTrigger("Catch");
        Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Caught"));
        // The trigger reads back through GetBool and is already false once its transition has been
        // taken.
        Assert.False(a.GetBool("Catch"));
        // Caught lasts 2 s and leaves at half of that, 60 frames. The ten frames after it would
        // show Caught again if the trigger were still set, because the any-state transition
        // applies from Idle too.
        Step(60);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Step(10);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        // A trigger withdrawn before the next frame is never seen by the transitions.
        a.SetTrigger("Catch");
        a.ResetTrigger("Catch");
        Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Events_fire_once_per_loop_at_their_normalised_time()
    {
        var (a, listener) = Make();
        a.Play("Walk", 0, 0f);
        // Speed starts at 0, which meets Walk's condition for returning to Idle, so it must be
        // raised before the first Step.
        a.SetFloat("Speed", 1f);
        Step(150);
        // 2.5 loops: 0.25, 0.75, 1.25, 1.75, 2.25.
        Assert.Equal(new[] { "left", "right", "left", "right", "left" }, listener.Steps.Select(s => s.side));
        // Frames are counted from the first event, which is put at 15, so this checks the spacing
        // of 30 frames between events and not the absolute start.
        Assert.Equal(new[] { 15, 45, 75, 105, 135 }, listener.Steps.Select(s => s.frame - listener.Steps[0].frame + 15));
    }

    [Fact]
    public void Play_from_a_normalised_time_starts_there_and_skips_earlier_events()
    {
        var (a, listener) = Make();
        a.SetFloat("Speed", 1f);
        // Starting at 0.5 passes over the "left" event at 0.25. The next 30 frames run to 1.0 and
        // meet only "right" at 0.75.
        a.Play("Walk", 0, 0.5f);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Step(30);
        Assert.Equal(new[] { "right" }, listener.Steps.Select(s => s.side));
        Assert.Equal(1f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Fact]
    public void State_behaviours_hear_enter_and_exit_with_their_data_fields()
    {
        var (a, _) = Make();
        a.SetInteger("status", 2);
        Step();
        a.SetInteger("status", 0);
        Assert.Equal(new[] { "enter taken" }, Recorder.Log);
        Step(30);
        // The lower-case "taken" is the label set in the controller's data, and "Taken" is the
        // state name from the info passed to the exit call, which describes the state being left.
        Assert.Equal(new[] { "enter taken", "exit taken Taken" }, Recorder.Log);
    }

    [Fact]
    public void Speed_scales_time_and_zero_freezes_the_animator()
    {
        var (a, _) = Make();
        a.Play("Caught", 0, 0f);
        a.speed = 0f;
        Step(120);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Caught"));
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        // Caught leaves after one second of its own time, which double speed reaches in 30 frames
        // instead of 60.
        a.speed = 2f;
        Step(30);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Unknown_names_log_once_each_and_change_nothing()
    {
        var (a, _) = Make();
        // Repeated calls with the same unknown name must give one log line, or a script that sets
        // it each frame would flood the log.
        a.SetFloat("Sped", 1f);
        a.SetFloat("Sped", 2f);
        // A call of the wrong type is logged and dropped, so Speed keeps its 0 and Idle does not
        // move on to Walk.
        a.SetBool("Speed", true);
        a.Play("Flying");
        a.Play("Flying");
        Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(0f, a.GetFloat("Speed"));
        Assert.Single(Logged, l => l.Message.Contains("\"Sped\""));
        Assert.Single(Logged, l => l.Message.Contains("\"Flying\""));
        Assert.Single(Logged, l => l.Message.Contains("is a Float, not a Bool"));
    }

    [Fact]
    public void Layers_keep_their_own_state_and_weight()
    {
        var (a, _) = Make();
        Assert.Equal(2, a.layerCount);
        Assert.Equal(0f, a.GetLayerWeight(1));
        a.SetLayerWeight(1, 1f);
        // Wave has no transitions, so it stays current while the base layer remains in Idle.
        a.Play("Wave", 1, 0f);
        Step(30);
        Assert.True(a.GetCurrentAnimatorStateInfo(1).IsName("Wave"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(1, a.GetLayerIndex("Upper"));
    }

    [Fact]
    public void Disabling_and_enabling_starts_over_from_the_defaults()
    {
        var (a, _) = Make();
        a.SetFloat("Speed", 1f);
        Step();
        // Switching off and on drops both the parameter value and the current state at once; no
        // Step is needed before the checks.
        a.enabled = false;
        a.enabled = true;
        Assert.Equal(0f, a.GetFloat("Speed"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    /// <summary>
    /// Each row holds one kind of mistake: undeclared parameter, unknown target, equality on a
    /// Float, negative length, event time beyond 1, unclosed bracket, unknown type. The expected
    /// text pins the line where it is known; the unclosed bracket checks only the file name.
    /// </summary>
    [Theory]
    [InlineData("layers:\n  - name: L\n    states:\n      - name: A\n        transitions:\n          - { to: B, conditions: [Open] }\n", "x.yaml:6")]
    [InlineData("parameters:\n  - { name: Open, type: Bool }\nlayers:\n  - name: L\n    states:\n      - name: A\n        transitions:\n          - { to: Nowhere, conditions: [Open] }\n", "unknown state \"Nowhere\"")]
    [InlineData("parameters:\n  - { name: S, type: Float }\nlayers:\n  - name: L\n    states:\n      - name: A\n        transitions:\n          - { to: A, conditions: [\"S == 1\"] }\n", "x.yaml:8")]
    [InlineData("layers:\n  - name: L\n    states:\n      - { name: A, length: -1 }\n", "x.yaml:4")]
    [InlineData("layers:\n  - name: L\n    states:\n      - { name: A, events: [ { time: 2, function: F } ] }\n", "x.yaml:4")]
    [InlineData("layers:\n  - name: L\n    states: [ { name: A }\n", "x.yaml:")]
    [InlineData("parameters:\n  - { name: P, type: Colour }\nlayers: []\n", "x.yaml:2")]
    public void A_malformed_controller_logs_file_and_line_and_loads_empty(string yaml, string expected)
    {
        var c = AnimatorController.Parse(yaml, "x.yaml");
        Assert.Empty(c.layers);
        Assert.True(LogContains(expected), string.Join("\n", Logged.Select(l => l.Message)));
        var a = Make("Empty").AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        Step();
        // An animator given the empty controller must still step and answer queries without
        // throwing.
        Assert.False(a.GetCurrentAnimatorStateInfo(0).IsName("A"));
    }

    /// <summary>
    /// xUnit reads this static member before it constructs the test class, so it cannot rely on
    /// anything a constructor sets up.
    /// </summary>
    public static TheoryData<string> ControllerFiles()
    {
        var data = new TheoryData<string>();
        var dir = Path.Combine(QuietHalls.Platform.Data.Assets.Root, "animators");
        // Sorting by ordinal keeps the case order the same on each machine, since the file system
        // promises none.
        foreach (var f in Directory.GetFiles(dir, "*.yaml").Order(StringComparer.Ordinal)) data.Add("animators/" + Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(ControllerFiles))]
    public void Every_controller_under_assets_loads_without_faults(string path)
    {
        var c = AnimatorController.Load(path);
        Assert.Empty(c.errors);
        Assert.NotEmpty(c.layers);
        // Behaviours named in data must exist in code.
        foreach (var entry in c.layers.SelectMany(l => l.states).SelectMany(s => s.behaviours))
            Assert.NotNull(StateBehaviourTypesProbe.Resolve(entry.className));
    }

    private sealed class Listener : Component
    {
        public readonly List<(string side, int frame)> Steps = new();
        /// <summary>
        /// Walk's events name this method in their function field and pass their string as the
        /// argument, so renaming it here means changing the controller too.
        /// </summary>
        public void Step(string side) => Steps.Add((side, Time.frameCount));
    }
}

public sealed class Recorder : StateMachineBehaviour
{
    public static readonly List<string> Log = new();
    /// <summary>
    /// Filled from the behaviour's data in the controller, so the field name must match the key
    /// there.
    /// </summary>
    public string label = "";
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Log.Add("enter " + label);
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Log.Add($"exit {label} {stateInfo.name}");
}

internal static class StateBehaviourTypesProbe
{
    /// <summary>
    /// Matches the bare class name without its namespace and returns null when nothing fits.
    /// GetTypes throws for an assembly whose types cannot all be loaded; such an assembly counts as
    /// empty so that the search goes on.
    /// </summary>
    public static Type? Resolve(string name) => AppDomain.CurrentDomain.GetAssemblies().SelectMany(a => { try { return a.GetTypes(); } catch { return Array.Empty<Type>(); } })
        .FirstOrDefault(t => t.Name == name && typeof(StateMachineBehaviour).IsAssignableFrom(t));
}
