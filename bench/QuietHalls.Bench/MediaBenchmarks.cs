/*
 * Measures one 1/60 s engine step over a scene that is built once and then kept running. Setup
 * fills the engine with a player whose W key is down, a crowd sharing one animation controller and
 * a grid of looping sources, then steps it ten times before measurement. Frame only steps that
 * same engine, so animation and playback carry on from one call to the next until Cleanup disposes
 * it.
 */
using BenchmarkDotNet.Attributes;
using QuietHalls.Platform;

namespace QuietHalls.Bench;

/// <summary>
/// The per-frame cost of input, animation and audio for a busy scene: the sample action set
/// with a key held, 100 animated characters with figure poses, 200 sounding sources.
/// </summary>
[MemoryDiagnoser]
public class MediaBenchmarks
{
    private Engine _engine = null!;
    /// <summary>
    /// The Step events in Walking name the method on Stepper, so rename both together.
    /// </summary>
    private const string Character = """
        parameters:
          - { name: Speed, type: Float }
        layers:
          - name: Base Layer
            states:
              - name: Idle
                loop: true
                length: 3
                transitions: [ { to: Walking, conditions: ["Speed > 0.1"], duration: 0.2 } ]
              - name: Walking
                loop: true
                length: 1.1
                events: [ { time: 0.0, function: Step }, { time: 0.5, function: Step } ]
                transitions: [ { to: Idle, conditions: ["Speed < 0.1"], duration: 0.2 } ]
        """;

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        _engine = new Engine(1);
        _engine.Clock.FixedFrameTime = 1f / 60f;
        var player = new SceneObject("Player");
        var input = player.AddComponent<PlayerInput>();
        // The path is relative to the working directory; where the file is absent, SampleActions
        // is parsed instead, so the measured bindings can differ between runs.
        input.actions = InputActionAsset.Parse(File.Exists("assets/input/sample.yaml") ? File.ReadAllText("assets/input/sample.yaml") : SampleActions, "sample.yaml");
        _engine.Module<InputSystem>().Scripted.Press(Key.W);
        var controller = AnimatorController.Parse(Character, "character.yaml");
        for (var i = 0; i < 100; i++)
        {
            var c = new SceneObject("Child" + i);
            foreach (var part in FigurePose.PartNames) new SceneObject(part).SetParent(c, false);
            var a = c.AddComponent<Animator>();
            a.runtimeAnimatorController = controller;
            // Every third character, 34 of the 100, stays at 0 and remains in Idle; the other 66
            // get 1.2, which passes the 0.1 threshold into Walking.
            a.SetFloat("Speed", i % 3 == 0 ? 0f : 1.2f);
            c.AddComponent<FigurePose>();
            c.AddComponent<Stepper>();
        }
        var clip = AudioClip.Synthesize("hum", SynthesisKind.Tone, 2f, 220f, sampleRate: 8000);
        var ears = new SceneObject("Camera").AddComponent<AudioListener>();
        for (var i = 0; i < 200; i++)
        {
            var s = new SceneObject("Source" + i).AddComponent<AudioSource>();
            s.clip = clip;
            // The shared clip lasts 2 s, about 120 frames, so without looping the sources would
            // run out during measurement.
            s.loop = true;
            s.spatialBlend = 1f;
            // Integer division makes rows of twenty: source 45 sits at x 5, z 2.
            s.transform.position = new System.Numerics.Vector3(i % 20, 0, i / 20);
            s.Play();
        }
        for (var i = 0; i < 10; i++) _engine.Step(1f / 60f);
    }

    [Benchmark(Description = "one frame: input, 100 animators with poses, 200 sources")]
    public void Frame() => _engine.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    private sealed class Stepper : Component
    {
        public int steps;
        public void Step() => steps++;
    }

    private const string SampleActions = """
        maps:
          - name: Gameplay
            actions:
              - name: Move
                type: Value
                valueType: Vector2
                bindings: [ { composite: 2DVector, up: <Keyboard>/W, down: <Keyboard>/S, left: <Keyboard>/A, right: <Keyboard>/D } ]
        """;
}
