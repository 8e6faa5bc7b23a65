using System.Numerics;

namespace QuietHalls.Platform;

public enum AudioRolloffMode { Logarithmic, Linear }

/// <summary>
/// Plays clips from its object. Without a device it still keeps time: a clip plays for its
/// length divided by the pitch, so everything that waits for a sound to end behaves the same
/// headless. <see cref="Play"/> restarts the source's own clip; <see cref="PlayOneShot"/> lays
/// another clip over it without touching <see cref="clip"/> or <see cref="time"/>;
/// <see cref="isPlaying"/> is true while either plays. Disabling the source (or its object)
/// stops it; enabling it again with <see cref="playOnAwake"/> starts the clip anew. Time runs
/// in real seconds, so sounds go on while the game is paused by the time scale.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool playOnAwake = true;
    public bool loop;
    public bool mute;
    /// <summary>Which volume setting applies: "effects" or "music" (see <see cref="AudioSystem.SetGroupVolume"/>).</summary>
    public string outputGroup = AudioSystem.EffectsGroup;
    /// <summary>0 plays the same everywhere, 1 is fully placed in the world.</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;

    private float _volume = 1f, _pitch = 1f;
    internal AudioVoice? _main;
    internal readonly List<AudioVoice> _oneShots = new(SpareVoices);
    // Voices that are over, kept for the next sound: footsteps and ticks play all the time. The
    // first are made with the source, so that its first sound in play makes no garbage.
    private Stack<AudioVoice> _spareVoices = NewSpareVoices();
    private const int SpareVoices = 2;
    private bool _paused;

    public float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    /// <summary>0 to 3; playing backwards is not supported.</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            if (!float.IsFinite(value)) { Log.Warning($"{sceneObject.Path}: pitch {value} ignored"); return; }
            _pitch = Math.Clamp(value, 0f, 3f);
        }
    }

    public bool isPlaying => !_paused && ((_main != null && !_main.finished) || _oneShots.Exists(v => !v.finished));
    public bool isPaused => _paused;

    /// <summary>Seconds into the source's own clip.</summary>
    public float time
    {
        get => _main?.time ?? 0f;
        set
        {
            if (_main == null || !float.IsFinite(value)) return;
            _main.time = Math.Clamp(value, 0f, _main.clip.length);
            _main.restartDevice = true;
        }
    }

    private AudioSystem System => engine.Module<AudioSystem>();

    protected internal override void OnEnable()
    {
        System.Register(this);
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        engine.GetModule<AudioSystem>()?.Unregister(this);
    }

    public void Play()
    {
        if (!isActiveAndEnabled) { Log.Warning($"{sceneObject.Path}: cannot play a disabled audio source"); return; }
        UnPause();
        StopVoice(ref _main);
        if (clip == null) return;
        // The stopped voice is let go of here (the audio system no longer sees it).
        if (_main != null) RecycleVoice(_main);
        _main = NewVoice(clip, loop, 1f);
        System.Register(this);
    }

    /// <summary>Plays after a delay in seconds.</summary>
    public void PlayDelayed(float delay)
    {
        Play();
        if (_main != null && float.IsFinite(delay) && delay > 0f) _main.delay = delay;
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) { Log.Warning($"{sceneObject.Path}: PlayOneShot without a clip"); return; }
        if (!isActiveAndEnabled) { Log.Warning($"{sceneObject.Path}: cannot play a disabled audio source"); return; }
        // A new sound wakes a paused source, and what was paused goes on with it.
        UnPause();
        _oneShots.Add(NewVoice(oneShot, false, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f));
        System.Register(this);
    }

    public void Pause()
    {
        if (_paused) return;
        _paused = true;
        _main?.SetPaused(true);
        foreach (var v in _oneShots) v.SetPaused(true);
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        _main?.SetPaused(false);
        foreach (var v in _oneShots) v.SetPaused(false);
    }

    public void Stop()
    {
        _paused = false;
        StopVoice(ref _main);
        foreach (var v in _oneShots) v.finished = true;
    }

    private AudioVoice NewVoice(AudioClip clip, bool loop, float scale)
    {
        var v = _spareVoices.Count > 0 ? _spareVoices.Pop() : new AudioVoice();
        v.Begin(clip, loop, scale, Time.frameCount);
        return v;
    }

    /// <summary>Takes back a voice that nothing plays or keeps time with any more.</summary>
    internal void RecycleVoice(AudioVoice v) => _spareVoices.Push(v);

    /// <summary>A copy keeps its own spare voices.</summary>
    protected internal override void OnCloned(Component original) => _spareVoices = NewSpareVoices();

    private static Stack<AudioVoice> NewSpareVoices()
    {
        var spare = new Stack<AudioVoice>(2 * SpareVoices);
        for (var i = 0; i < SpareVoices; i++) spare.Push(new AudioVoice());
        return spare;
    }

    private static void StopVoice(ref AudioVoice? v)
    {
        if (v != null) v.finished = true;
    }

    /// <summary>0..1: how much of the volume reaches a listener this far away.</summary>
    public float Attenuation(float distance)
    {
        if (!float.IsFinite(distance)) return 0f;
        var min = MathF.Max(minDistance, 1e-4f);
        var max = MathF.Max(maxDistance, min);
        if (distance <= min) return 1f;
        if (rolloffMode == AudioRolloffMode.Linear) return Math.Clamp(1f - (distance - min) / MathF.Max(max - min, 1e-4f), 0f, 1f);
        return min / MathF.Min(distance, max);
    }

    internal void Advance(float dt, int frame)
    {
        if (_paused) return;
        _main?.Advance(dt * _pitch, frame);
        foreach (var v in _oneShots) v.Advance(dt * _pitch, frame);
    }

    internal bool HasVoices => _main != null || _oneShots.Count > 0;
}

/// <summary>One clip playing on a source, kept in step by the audio system.</summary>
internal sealed class AudioVoice
{
    public AudioClip clip = null!;
    public bool loop;
    public float scale;
    public int startFrame;
    public float time, delay;
    public bool finished;
    public bool paused, pauseChanged, restartDevice;
    public int device = int.MinValue;

    /// <summary>Starts the voice on a clip from its beginning (a voice is used for one sound after another).</summary>
    public void Begin(AudioClip clip, bool loop, float scale, int startFrame)
    {
        this.clip = clip;
        this.loop = loop;
        this.scale = scale;
        this.startFrame = startFrame;
        time = delay = 0f;
        finished = clip.length <= 0f;
        paused = pauseChanged = restartDevice = false;
        device = int.MinValue;
    }

    public void SetPaused(bool p)
    {
        if (paused == p) return;
        paused = p;
        pauseChanged = true;
    }

    public void Advance(float dt, int frame)
    {
        // The frame a voice starts in is not heard yet; its first sound is the next frame's.
        if (finished || frame == startFrame) return;
        if (delay > 0f)
        {
            delay -= dt;
            if (delay > 0f) return;
            dt = -delay;
            delay = 0f;
        }
        time += dt;
        var length = clip.length;
        if (time < length - 1e-5f) return;
        if (loop && length > 0f) time %= length;
        else
        {
            time = length;
            finished = true;
        }
    }
}
