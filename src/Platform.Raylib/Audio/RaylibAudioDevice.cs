using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace QuietHalls.Platform.Raylib;

/// <summary>
/// Sound output through raylib. Short clips load once as sounds and each voice plays an alias
/// of it, so one footstep can overlap the next; long files, and file voices that start part-way
/// in, play as streams. Synthesised clips are handed over as WAV bytes (copied into the sound). The audio system's
/// timekeeping decides when a voice ends; this device only follows it. Sounds load when first
/// played; a scene change frees those no voice is playing, and they load again when played.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Clips longer than this stream instead of loading whole.</summary>
    public const float StreamAbove = 10f;

    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, byte[]> _wavBytes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private int _next = 1;
    private bool _open;
    private Scene? _scene;

    public string Name => "raylib";

    private sealed class Voice
    {
        public AudioClip clip = null!;
        public Sound sound;
        public Music music;
        public bool isMusic, loop, paused, ownsSound;
    }

    public bool Open()
    {
        if (_open) return true;
        RL.InitAudioDevice();
        _open = RL.IsAudioDeviceReady();
        return _open;
    }

    public int Start(AudioClip clip, float startSeconds, bool loop, VoiceSettings settings)
    {
        if (!_open || clip.length <= 0f) return -1;
        var voice = new Voice { loop = loop, clip = clip };
        var fromFile = clip.filePath != null && clip.format != AudioClipFormat.Pcm;
        if (fromFile && (clip.length > StreamAbove || startSeconds > 0.02f))
        {
            var music = RL.LoadMusicStream(clip.filePath!);
            if (!RL.IsMusicValid(music)) { Log.Warning($"raylib could not stream {clip.name}"); return -1; }
            music.Looping = loop;
            voice.music = music;
            voice.isMusic = true;
            RL.PlayMusicStream(music);
            if (startSeconds > 0f) RL.SeekMusicStream(music, startSeconds);
        }
        else if (!fromFile && startSeconds > 0.02f && clip.hasSamples)
        {
            // Sounds cannot seek: the rest of the clip becomes a sound of its own.
            voice.sound = SoundFromSamples(clip, (int)(startSeconds * clip.frequency));
            voice.ownsSound = true;
            RL.PlaySound(voice.sound);
        }
        else
        {
            if (BaseSound(clip) is not { } sound) return -1;
            voice.sound = RL.LoadSoundAlias(sound);
            RL.PlaySound(voice.sound);
        }
        var id = _next++;
        _voices[id] = voice;
        Set(id, settings);
        return id;
    }

    private Sound? BaseSound(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
        sound = clip.filePath != null && clip.format != AudioClipFormat.Pcm ? RL.LoadSound(clip.filePath) : SoundFromSamples(clip, 0);
        if (!RL.IsSoundValid(sound)) { Log.Warning($"raylib could not load {clip.name}"); return null; }
        _sounds[clip] = sound;
        return sound;
    }

    private Sound SoundFromSamples(AudioClip clip, int fromFrame)
    {
        byte[] bytes;
        if (fromFrame <= 0) bytes = WavBytes(clip);
        else
        {
            var rest = new float[Math.Max(0, clip.samples - fromFrame) * clip.channels];
            clip.GetData(rest, fromFrame);
            bytes = WavReader.Write16(rest, clip.channels, clip.frequency);
        }
        // The sound copies the samples, so the wave can go at once.
        var wave = RL.LoadWaveFromMemory(".wav", bytes);
        try { return RL.LoadSoundFromWave(wave); }
        finally { RL.UnloadWave(wave); }
    }

    private byte[] WavBytes(AudioClip clip)
    {
        if (_wavBytes.TryGetValue(clip, out var bytes)) return bytes;
        var data = new float[clip.samples * clip.channels];
        clip.GetData(data, 0);
        bytes = WavReader.Write16(data, clip.channels, clip.frequency);
        _wavBytes[clip] = bytes;
        return bytes;
    }

    public void Set(int id, VoiceSettings s)
    {
        if (!_voices.TryGetValue(id, out var v)) return;
        // raylib pans from 1 (left) through 0.5 (centre) to 0 (right).
        var pan = 0.5f - 0.5f * Math.Clamp(s.pan, -1f, 1f);
        var pitch = MathF.Max(s.pitch, 0.01f);
        if (v.isMusic)
        {
            RL.SetMusicVolume(v.music, s.volume);
            RL.SetMusicPitch(v.music, pitch);
            RL.SetMusicPan(v.music, pan);
        }
        else
        {
            RL.SetSoundVolume(v.sound, s.volume);
            RL.SetSoundPitch(v.sound, pitch);
            RL.SetSoundPan(v.sound, pan);
        }
    }

    public void Pause(int id)
    {
        if (!_voices.TryGetValue(id, out var v)) return;
        v.paused = true;
        if (v.isMusic) RL.PauseMusicStream(v.music); else RL.PauseSound(v.sound);
    }

    public void Resume(int id)
    {
        if (!_voices.TryGetValue(id, out var v)) return;
        v.paused = false;
        if (v.isMusic) RL.ResumeMusicStream(v.music); else RL.ResumeSound(v.sound);
    }

    public void Stop(int id)
    {
        if (!_voices.Remove(id, out var v)) return;
        if (v.isMusic)
        {
            RL.StopMusicStream(v.music);
            RL.UnloadMusicStream(v.music);
        }
        else
        {
            RL.StopSound(v.sound);
            if (v.ownsSound) RL.UnloadSound(v.sound); else RL.UnloadSoundAlias(v.sound);
        }
    }

    public void Update()
    {
        var scene = Engine.TryCurrent?.ActiveScene;
        if (!ReferenceEquals(scene, _scene))
        {
            if (_scene != null) ForgetIdleSounds();
            _scene = scene;
        }
        foreach (var (id, v) in _voices)
        {
            if (v.paused) continue;
            if (v.isMusic) RL.UpdateMusicStream(v.music);
            else if (v.loop && !RL.IsSoundPlaying(v.sound))
            {
                // A voice that started part-way loops from the clip's start from now on.
                if (v.ownsSound && BaseSound(v.clip) is { } whole)
                {
                    RL.UnloadSound(v.sound);
                    v.sound = RL.LoadSoundAlias(whole);
                    v.ownsSound = false;
                }
                RL.PlaySound(v.sound);
            }
        }
    }

    /// <summary>Loaded sounds (whole clips in memory) now.</summary>
    public int LoadedSounds => _sounds.Count;

    /// <summary>Frees the loaded sounds, and the sample copies of synthesised clips, that no
    /// voice is playing (after a scene change: the last scene's footsteps and voices). Returns
    /// how many went.</summary>
    public int ForgetIdleSounds()
    {
        var playing = new HashSet<AudioClip>(ReferenceEqualityComparer.Instance);
        foreach (var v in _voices.Values) playing.Add(v.clip);
        List<AudioClip>? gone = null;
        foreach (var (clip, sound) in _sounds)
        {
            if (playing.Contains(clip)) continue;
            RL.UnloadSound(sound);
            (gone ??= new()).Add(clip);
        }
        if (gone != null) foreach (var c in gone) _sounds.Remove(c);
        List<AudioClip>? copies = null;
        foreach (var clip in _wavBytes.Keys) if (!playing.Contains(clip)) (copies ??= new()).Add(clip);
        if (copies != null) foreach (var c in copies) _wavBytes.Remove(c);
        return gone?.Count ?? 0;
    }

    public void Dispose()
    {
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
        foreach (var s in _sounds.Values) RL.UnloadSound(s);
        _sounds.Clear();
        if (_open) RL.CloseAudioDevice();
        _open = false;
    }
}
