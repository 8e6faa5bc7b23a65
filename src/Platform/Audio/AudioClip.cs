using QuietHalls.Platform.Data;

namespace QuietHalls.Platform;

public enum AudioClipFormat { Pcm, Wav, OggVorbis }

/// <summary>
/// A sound: its length, rate and channels, and either its samples (WAV files and synthesised
/// clips) or just the file it comes from (Ogg Vorbis, which the audio device decodes). The length
/// is what the headless timekeeping plays, so it is read exactly from the headers. A file that is
/// missing or cannot be read gives a log line and a silent clip of length 0.
/// </summary>
public sealed class AudioClip
{
    private readonly float[]? _samples;

    public string name { get; set; }
    /// <summary>Seconds.</summary>
    public float length { get; }
    public int frequency { get; }
    public int channels { get; }
    /// <summary>Frames (samples per channel).</summary>
    public int samples { get; }
    public AudioClipFormat format { get; }
    /// <summary>The file under assets/ the clip came from; null for synthesised clips.</summary>
    public string? sourcePath { get; }
    /// <summary>The resolved file, for the device to open.</summary>
    public string? filePath { get; }
    public bool hasSamples => _samples != null;

    private AudioClip(string name, float length, int frequency, int channels, int frames, AudioClipFormat format, float[]? data, string? sourcePath, string? filePath)
    {
        this.name = name;
        this.length = length;
        this.frequency = frequency;
        this.channels = channels;
        samples = frames;
        this.format = format;
        _samples = data;
        this.sourcePath = sourcePath;
        this.filePath = filePath;
    }

    /// <summary>A clip from interleaved samples (-1..1).</summary>
    public static AudioClip Create(string name, float[] interleaved, int channels, int frequency)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency));
        var frames = interleaved.Length / channels;
        return new AudioClip(name, (float)frames / frequency, frequency, channels, frames, AudioClipFormat.Pcm, interleaved, null, null);
    }

    /// <summary>A silent clip of length 0: what a sound that cannot be had becomes.</summary>
    public static AudioClip Silent(string name) => new(name, 0f, 44100, 1, 0, AudioClipFormat.Pcm, Array.Empty<float>(), null, null);

    /// <summary>Copies samples from a frame offset into the buffer; false for a clip without samples.</summary>
    public bool GetData(float[] buffer, int offsetFrames)
    {
        if (_samples == null) return false;
        var start = Math.Clamp(offsetFrames, 0, samples) * channels;
        var n = Math.Min(buffer.Length, _samples.Length - start);
        Array.Copy(_samples, start, buffer, 0, n);
        Array.Clear(buffer, n, buffer.Length - n);
        return true;
    }

    internal float[]? RawSamples => _samples;

    public static AudioClip FromWav(ReadOnlySpan<byte> file, string name, string? sourcePath = null, string? filePath = null)
    {
        var (info, data) = WavReader.Read(file);
        return new AudioClip(name, (float)info.frames / info.sampleRate, info.sampleRate, info.channels, info.frames, AudioClipFormat.Wav, data, sourcePath, filePath);
    }

    public static AudioClip FromOgg(ReadOnlySpan<byte> file, string name, string? sourcePath = null, string? filePath = null)
    {
        var info = OggVorbisHeader.Read(file);
        var frames = (int)Math.Min(info.totalSamples, int.MaxValue);
        return new AudioClip(name, info.length, info.sampleRate, info.channels, frames, AudioClipFormat.OggVorbis, null, sourcePath, filePath);
    }

    /// <summary>The biggest sound file read (minutes of music).</summary>
    public const long MaxFileBytes = 128L * 1024 * 1024;

    private static readonly Dictionary<string, (AudioClip clip, DateTime stamp)> Cache = new(StringComparer.Ordinal);

    /// <summary>A sound file under assets/ ("sounds/door_open.wav", ".ogg"); loaded once per path.</summary>
    public static AudioClip Load(string path)
    {
        // Keyed by the file itself: another assets folder (a test's) must not get this one's clip.
        var key = MediaFiles.Resolve(path);
        if (key == null) return LoadUncached(path);
        var stamp = File.GetLastWriteTimeUtc(key);
        lock (Cache)
            if (Cache.TryGetValue(key, out var c) && c.stamp == stamp) return c.clip;
        var clip = LoadUncached(path);
        lock (Cache) Cache[key] = (clip, stamp);
        return clip;
    }

    private static AudioClip LoadUncached(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        var resolved = MediaFiles.Resolve(path, out var why);
        if (resolved == null)
        {
            Log.Error($"Sound {path} {(why == "not found" ? "not found" : "is " + why)}; it plays as silence");
            return Silent(name);
        }
        if (!BoundedFile.TryReadAll(resolved, MaxFileBytes, out var bytes, out var error))
        {
            Log.Error($"Sound {path} cannot be read: {error}; it plays as silence");
            return Silent(name);
        }
        try
        {
            var ext = Path.GetExtension(path).ToLowerInvariant();
            return ext switch
            {
                ".wav" => FromWav(bytes, name, path, resolved),
                ".ogg" => FromOgg(bytes, name, path, resolved),
                _ => throw new InvalidDataException($"unknown sound type \"{ext}\" (.wav, .ogg)"),
            };
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Sound {path} cannot be read: {e.Message}; it plays as silence");
            return Silent(name);
        }
    }

    /// <summary>Tones, noise bursts, footsteps and heartbeats made at start; see <see cref="SynthesisKind"/>.</summary>
    public static AudioClip Synthesize(string name, SynthesisKind kind, float seconds, float frequency = 440f, float volume = 0.8f, int sampleRate = 22050, int seed = 1) =>
        AudioSynth.Synthesize(name, kind, seconds, frequency, volume, sampleRate, seed);

    public override string ToString() => $"{name} ({length:0.###} s)";
}
