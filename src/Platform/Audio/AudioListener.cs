namespace QuietHalls.Platform;

/// <summary>
/// The ears of the scene, on the active camera. With several enabled, the one enabled last
/// hears; when it goes, the one before it takes over. <see cref="volume"/> is the master volume.
/// </summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => engine.Module<AudioSystem>().PushListener(this);
    protected internal override void OnDisable() => engine.GetModule<AudioSystem>()?.RemoveListener(this);

    public static float volume
    {
        get => Engine.Current.Module<AudioSystem>().masterVolume;
        set => Engine.Current.Module<AudioSystem>().masterVolume = value;
    }

    /// <summary>Pauses every source (the pause menu).</summary>
    public static bool pause
    {
        get => Engine.Current.Module<AudioSystem>().paused;
        set => Engine.Current.Module<AudioSystem>().paused = value;
    }
}
