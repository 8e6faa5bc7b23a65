namespace QuietHalls.Platform;

/// <summary>Level, pitch and stereo position of one playing voice. Pan runs from -1 (left) to 1 (right).</summary>
public readonly record struct VoiceSettings(float volume, float pitch, float pan);

/// <summary>
/// Sound output. The audio system decides what plays and for how long (its timekeeping is the
/// truth, with or without a device); the device only makes it heard. Handles are the device's
/// own; a negative handle means the voice could not start and plays silently.
/// </summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }
    /// <summary>False when there is no sound hardware; the audio system then keeps time alone.</summary>
    bool Open();
    int Start(AudioClip clip, float startSeconds, bool loop, VoiceSettings settings);
    void Set(int voice, VoiceSettings settings);
    void Pause(int voice);
    void Resume(int voice);
    void Stop(int voice);
    /// <summary>Once per frame after the voices changed (streams refill here).</summary>
    void Update();
}

/// <summary>No output: everything still keeps time.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public static readonly NullAudioDevice Instance = new();
    public string Name => "none";
    public bool Open() => true;
    public int Start(AudioClip clip, float startSeconds, bool loop, VoiceSettings settings) => -1;
    public void Set(int voice, VoiceSettings settings) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void Stop(int voice) { }
    public void Update() { }
    public void Dispose() { }
}
