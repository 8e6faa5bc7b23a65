/*
 * Once per frame Update advances each registered source's clock, then Sync and SyncVoice start,
 * adjust or stop the device's copy of its voices, with level, pitch and pan from Evaluate. Sources
 * come and go through Register and Unregister, and listeners through PushListener and
 * RemoveListener. A voice's device field carries the state from frame to frame: int.MinValue means
 * not started on the device, another negative value means silent, and zero or more is a live
 * handle.
 */
using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>
/// Keeps every audio source's voices in time (real seconds × pitch), works out what each is worth
/// at the listener (source volume × group volume × master, faded by distance for placed sources,
/// panned by side), and hands that to the audio device. Without a device, or when the device does
/// not open, the timekeeping alone runs and nothing is heard.
/// </summary>
public sealed class AudioSystem : EngineModule
{
    public const string EffectsGroup = "effects", MusicGroup = "music";
    public override int Order => 500;

    private readonly List<AudioSource> _sources = new();
    /// <summary>
    /// Update walks this copy, because removing a destroyed source from _sources while enumerating
    /// that list would throw.
    /// </summary>
    private readonly List<AudioSource> _batch = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly Dictionary<string, float> _groups = new(StringComparer.OrdinalIgnoreCase) { [EffectsGroup] = 1f, [MusicGroup] = 1f };
    private IAudioDevice _device = NullAudioDevice.Instance;
    private float _master = 1f;
    /// <summary>
    /// _pauseChanged stays set until the end of the next Update, so that pass can tell each playing
    /// voice about the new state.
    /// </summary>
    private bool _paused, _pauseChanged;

    public IAudioDevice Device => _device;
    public bool HasOutput => _device != NullAudioDevice.Instance;

    /// <summary>Opens a device for output; when it does not open, the system keeps time silently.</summary>
    public bool UseDevice(IAudioDevice device)
    {
        bool opened;
        // A device that throws while opening counts as one that did not open, so the caller gets
        // false rather than an exception.
        try { opened = device.Open(); }
        catch (Exception e) { Log.Exception(e, $"Audio device {device.Name}"); opened = false; }
        if (!opened)
        {
            Log.Warning($"Audio device {device.Name} did not open; sounds keep time without output");
            _device = NullAudioDevice.Instance;
            return false;
        }
        _device = device;
        return true;
    }

    public float masterVolume
    {
        get => _master;
        // NaN passes through Math.Clamp unchanged and would spoil every level computed from it, so
        // a non-finite value leaves the old volume in place.
        set => _master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _master;
    }

    public bool paused
    {
        get => _paused;
        set { if (_paused != value) { _paused = value; _pauseChanged = true; } }
    }

    /// <summary>A named group's volume, 0..1 (the settings menu's music and effects sliders).</summary>
    public void SetGroupVolume(string group, float volume)
    {
        if (string.IsNullOrEmpty(group) || !float.IsFinite(volume)) return;
        _groups[group] = Math.Clamp(volume, 0f, 1f);
    }

    /// <summary>
    /// A group nobody has set plays at full volume, so a new group name needs no registration.
    /// </summary>
    public float GetGroupVolume(string group) => string.IsNullOrEmpty(group) ? 1f : _groups.GetValueOrDefault(group, 1f);

    public AudioListener? listener
    {
        get
        {
            // The search runs from the newest entry back, so when the latest listener is disabled
            // or gone, the one pushed before it takes over.
            for (var i = _listeners.Count - 1; i >= 0; i--)
                if (Component.Alive(_listeners[i]) && _listeners[i].isActiveAndEnabled) return _listeners[i];
            return null;
        }
    }

    internal void PushListener(AudioListener l)
    {
        // Removing first moves a listener that is already known to the end, where it takes
        // precedence, and keeps it from being listed twice.
        _listeners.Remove(l);
        _listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    internal void Register(AudioSource s)
    {
        if (!_sources.Contains(s)) _sources.Add(s);
    }

    internal void Unregister(AudioSource s)
    {
        // Sync comes before the removal because Update no longer reaches the source afterwards,
        // and device voices that are due to stop would play on.
        Sync(s);
        _sources.Remove(s);
    }

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The level and pan a source has at the listener now.</summary>
    public VoiceSettings Evaluate(AudioSource s, float scale = 1f)
    {
        var level = s.mute ? 0f : s.volume * scale * GetGroupVolume(s.outputGroup) * _master;
        var pan = 0f;
        var blend = Math.Clamp(s.spatialBlend, 0f, 1f);
        var ears = listener;
        if (blend > 0f && ears != null)
        {
            var offset = s.transform.position - ears.transform.position;
            var distance = offset.Length();
            // The blend mixes between no fading and full fading: with an attenuation of 0.25 and a
            // blend of 0.5 the level is multiplied by 1 + (0.25 - 1) × 0.5 = 0.625.
            level *= 1f + (s.Attenuation(distance) - 1f) * blend;
            // Dividing by a distance near zero would give a meaningless direction, so a source at
            // the listener's own position stays centred.
            if (distance > 1e-4f) pan = blend * Vector3.Dot(offset / distance, ears.transform.right);
        }
        return new VoiceSettings(level, s.pitch, Math.Clamp(pan, -1f, 1f));
    }

    protected internal override void Update()
    {
        // Paused time is a step of zero rather than a skipped loop, since Sync must still run to
        // pass the pause on to the device.
        var dt = _paused ? 0f : Engine.Clock.UnscaledDeltaTime;
        var frame = Engine.FrameCount;
        _batch.Clear();
        _batch.AddRange(_sources);
        foreach (var s in _batch)
        {
            if (s.isDestroyed) { _sources.Remove(s); continue; }
            s.Advance(dt, frame);
            Sync(s);
        }
        _pauseChanged = false;
        try { _device.Update(); }
        catch (Exception e) { Log.Exception(e, $"Audio device {_device.Name}"); }
    }

    private void Sync(AudioSource s)
    {
        if (s._main != null && SyncVoice(s, s._main))
        {
            s.RecycleVoice(s._main);
            s._main = null;
        }
        // Going backwards keeps the indexes still to be visited valid when RemoveAt shifts the
        // later entries down.
        for (var i = s._oneShots.Count - 1; i >= 0; i--)
        {
            if (!SyncVoice(s, s._oneShots[i])) continue;
            s.RecycleVoice(s._oneShots[i]);
            s._oneShots.RemoveAt(i);
        }
    }

    /// <summary>Starts, updates or stops the device's copy of a voice; true once it is over.</summary>
    private bool SyncVoice(AudioSource s, AudioVoice v)
    {
        var on = !v.finished && s.isActiveAndEnabled && !s.isDestroyed;
        if (!on)
        {
            if (v.device >= 0) _device.Stop(v.device);
            // The reset handle lets a voice of a merely disabled source start again from v.time
            // once the source is active; such a voice returns false and is kept, while a finished
            // one is recycled.
            v.device = int.MinValue;
            return v.finished || s.isDestroyed;
        }
        if (!HasOutput || v.delay > 0f) return false;
        var settings = Evaluate(s, v.scale);
        try
        {
            if (v.restartDevice && v.device >= 0) { _device.Stop(v.device); v.device = int.MinValue; }
            v.restartDevice = false;
            if (v.device == int.MinValue)
            {
                v.device = _device.Start(v.clip, v.time, v.loop, settings);
                // A voice started during a pause must be paused here, because the change flags may
                // already have been cleared.
                if (v.paused || _paused) _device.Pause(v.device);
                v.pauseChanged = false;
                return false;
            }
            // A voice the device could not start is not tried again each frame; it only keeps
            // time.
            if (v.device < 0) return false;
            if (v.pauseChanged || _pauseChanged)
            {
                // Both pauses must be off before the voice resumes, so lifting the global pause
                // leaves an individually paused voice silent.
                if (v.paused || _paused) _device.Pause(v.device); else _device.Resume(v.device);
                v.pauseChanged = false;
            }
            _device.Set(v.device, settings);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Audio device {_device.Name} playing {v.clip.name}");
            // The negative handle keeps a failing voice from calling the device and logging again
            // on every frame.
            v.device = -1;
        }
        return false;
    }

    protected internal override void OnShutdown()
    {
        foreach (var s in _sources.ToArray()) s.Stop();
        // Sync has to come before Dispose, since it may still call Stop on the device.
        foreach (var s in _sources.ToArray()) Sync(s);
        _device.Dispose();
        _device = NullAudioDevice.Instance;
    }
}
