using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuietHalls.Game;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;

namespace QuietHalls.Bench;

/// <summary>
/// The player's per-frame cost in its test scene: a whole frame with the player running in
/// circles (walker, look, footsteps, ground test, capsule move) against the same frame with the
/// player's components switched off, plus the look, a footfall and the ground test alone.
/// The goal is under 20 µs a frame for the player's part.
/// </summary>
[MemoryDiagnoser]
public class PlayerBenchmarks
{
    private Engine _engine = null!;
    private GlobalManager _hub = null!;
    private MouseLook _look = null!;
    private StepSoundRaycast _steps = null!;
    private PlayerMovement _walker = null!;
    private Transform _groundCheck = null!;
    private int _frames;

    [Params(true, false)]
    public bool PlayerOn;

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        ComponentTypes.IncludeAssembly(GameAssembly.Assembly);
        _engine = new Engine(7);
        _engine.SceneSource = new YamlSceneSource(Assets.Root);
        if (!_engine.LoadSceneImmediately("PlayerTest")) throw new InvalidOperationException("PlayerTest does not load.");
        _hub = SceneObject.FindWithTag("GlobalManager")!.GetComponent<GlobalManager>()!;
        _look = _hub.mouseLook!;
        _walker = _hub.playerMovement!;
        _steps = _hub.fpp!.GetComponent<StepSoundRaycast>()!;
        _groundCheck = _walker.groundCheck!;
        for (var i = 0; i < 10; i++) _engine.Step(1f / 60f);
        _engine.Module<InputSystem>().Scripted.Press(Key.LeftShift);
        Reset();
        _walker.enabled = PlayerOn;
        _look.enabled = PlayerOn;
        _steps.enabled = PlayerOn;
        _hub.fpp!.GetComponent<CharacterCapsule>()!.enabled = PlayerOn;
    }

    private void Reset()
    {
        _hub.fpp!.transform.SetPositionAndRotation(new Vector3(-4f, 1.5f, 20f), Quaternion.Identity);
        Physics.SyncTransforms();
    }

    /// <summary>One frame: the player runs forward, turning, with a footfall every frame.</summary>
    [Benchmark]
    public void Frame()
    {
        if (PlayerOn)
        {
            _hub.inputController!.moveVector = new Vector2(0f, 1f);
            _look.OnLook(new Vector2(10f, 0f));
            _steps.playSoundOfPersonStep();
        }
        _engine.Step(1f / 60f);
        if (++_frames % 600 == 0) Reset();
    }

    [Benchmark]
    public void LookDelta() => _look.OnLook(new Vector2(3f, -1f));

    [Benchmark]
    public TagNumbers FloorTest() => _steps.CheckTagOfFloor();

    [Benchmark]
    public bool GroundTest() =>
        Physics.CheckSphere(_groundCheck.position, _walker.groundDistance, _walker.groundMask)
        | Physics.CheckSphere(_groundCheck.position, _walker.groundDistance, _walker.speedUpMask);
}
