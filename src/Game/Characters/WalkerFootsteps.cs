using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The footfalls of somebody who walks the halls: a step each time the walker has gone a stride
/// along the floor, louder and brighter the faster he goes, heard in the place he is. A child who
/// listens knows the guard is coming round the corner before he sees him. Quiet while standing,
/// sitting or being carried by a routine that does not move him.
/// </summary>
public sealed class WalkerFootsteps : Component
{
    /// <summary>Floor covered by one step, in the game's units (a grown-up's stride).</summary>
    public float stride = 2.2f;
    /// <summary>The floor's ring (hard shoes on tiles by default); lower is softer.</summary>
    public float brightness = 1300f;
    public float volume = 0.55f;
    /// <summary>How far the steps carry.</summary>
    public float maxDistance = 34f;

    private AudioSource? _source;
    private readonly List<AudioClip> _steps = new();
    private Vector3 _last;
    private float _walked;
    private int _next;

    public int StepsTaken { get; private set; }

    protected override void OnCreate()
    {
        _source = sceneObject.AddComponent<AudioSource>();
        _source.playOnAwake = false;
        _source.spatialBlend = 1f;
        _source.minDistance = 3f;
        _source.maxDistance = maxDistance;
        for (var i = 0; i < 3; i++)
            _steps.Add(AudioClip.Synthesize($"walker_step_{(int)brightness}_{i}", SynthesisKind.Footstep, 0.22f, brightness * (1f + 0.07f * i), volume, 22050, 31 + i));
        _last = transform.position;
    }

    protected override void OnUpdate()
    {
        var now = transform.position;
        var moved = new Vector2(now.X - _last.X, now.Z - _last.Z).Length();
        _last = now;
        var dt = Time.deltaTime;
        // A jump no walk makes (a catch, a teleport) or standing still is no step.
        if (dt <= 0f || moved > 3f || moved < 1e-4f) return;
        _walked += moved;
        if (_walked < stride) return;
        _walked -= stride;
        var speed = moved / dt;
        _source!.PlayOneShot(_steps[_next], Math.Clamp(0.55f + speed / 10f, 0.55f, 1f));
        _next = (_next + 1) % _steps.Count;
        StepsTaken++;
    }
}
