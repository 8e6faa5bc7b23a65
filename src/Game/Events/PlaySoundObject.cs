/*
 * Plays clips from a list through one audio source and keeps that source's volume between zero and
 * a movable ceiling. OnStart has to run first: it picks the source, takes its authored volume as
 * the ceiling and mutes it, and the play methods return early while there is no source. Those
 * methods set the volume or start a fade, then resume the paused clip or hand a new one to Play,
 * which goes through the hub if there is one. Two routines work beside them, one stepping the
 * volume and one restarting playback whenever the source has gone quiet; both share the source and
 * the pause flag.
 */
using System.Collections;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// A playlist on a scene object (a radio, a music box, the background music): scene events play
/// a chosen or a random clip, pause and resume, fade in and out, or keep it going on its own. It
/// stays silent until something is played. The settings menu scales its volume ceiling.
/// </summary>
public sealed class PlaySoundObject : Component
{
    public const int FadeSteps = 250;
    public const float FadeStepSeconds = 0.016f;
    public const float WatcherPeriod = 5f;

    public EnumOfTypeSound typeOfMusic = EnumOfTypeSound.gameObjectsSound;
    public List<AudioClip> _audioClipsForSounds = new();

    private AudioSource? _audioSource;
    /// <summary>
    /// The current ceiling: direct plays jump to it and fade-ins end on it. startMaxVolume keeps
    /// the authored value apart from it.
    /// </summary>
    private float _maxVolume;
    private float startMaxVolume;
    private bool isPaused;
    private bool _started;
    private Routine? _coroutineForSmooth;
    private Routine? _coroutineToChangeAudioClip;
    private GlobalManager? _globalManager;

    /// <summary>
    /// NaN or infinity leaves the old ceiling in place. The source's own volume is not touched
    /// here, so a new ceiling is heard at the next play or fade.
    /// </summary>
    public float MAXVolume { get => _maxVolume; set => _maxVolume = float.IsFinite(value) ? value : _maxVolume; }
    public float StartMaxVolume { get => startMaxVolume; set => startMaxVolume = value; }
    public bool IsPaused => isPaused;
    public string getTypeOfAudioSource => typeOfMusic.ToString();
    /// <summary>The source it plays through (the second one when the object has two or more).</summary>
    public AudioSource? Source => _audioSource;
    /// <summary>True once the first frame took the authored volume and silenced the source.</summary>
    public bool HasTakenStartVolume => _started;

    protected override void OnStart()
    {
        Log.Info(sceneObject.name + " Start");
        // A missing hub is logged and swallowed so that the source is still set up below; Play
        // then works without the hub.
        try
        {
            _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>()
                             ?? throw new InvalidOperationException("no GlobalManager in the scene");
        }
        catch (Exception e)
        {
            Log.Info(sceneObject.name + " StartError");
            Console.Out.WriteLine(e);
        }
        var sources = GetComponents<AudioSource>();
        _audioSource = sources.Count >= 2 ? sources[1] : sources.Count == 1 ? sources[0] : null;
        if (_audioSource == null) { Log.Warning($"{sceneObject.Path}: a sound object without an audio source"); return; }
        // The authored volume must be read before the source is muted, or the ceiling would be
        // zero.
        _maxVolume = _audioSource.volume;
        startMaxVolume = _audioSource.volume;
        _audioSource.volume = 0f;
        _started = true;
    }

    // ---- playing ---------------------------------------------------------------------------

    public void PlayAnySelectedSound(int numberOfAudioClip)
    {
        Log.Info(sceneObject.name + " Call");
        if (_audioSource == null) return;
        // The unsigned cast covers both ends in one test: -1 becomes 4294967295 and is refused
        // like an index past the end. A null list counts as length 0, so it refuses every index.
        if ((uint)numberOfAudioClip >= (uint)(_audioClipsForSounds?.Count ?? 0))
        {
            Log.Warning($"{sceneObject.Path}: no clip number {numberOfAudioClip} in a playlist of {_audioClipsForSounds?.Count ?? 0}");
            return;
        }
        _audioSource.volume = _maxVolume;
        isPaused = false;
        Play(_audioClipsForSounds![numberOfAudioClip]);
    }

    public void PlayRandomSoundFromList()
    {
        if (_audioSource == null) return;
        _audioSource.volume = _maxVolume;
        isPaused = false;
        PlayRandom();
    }

    public void PlayRandomSoundWithCheckerIsPlaying()
    {
        if (_audioSource == null) return;
        _audioSource.volume = _maxVolume;
        ResumeOrPlayRandom();
    }

    public void PlayRandomSoundWithCheckerIsPlayingWithSmooth()
    {
        if (_audioSource == null) return;
        StartFade(+1);
        ResumeOrPlayRandom();
    }

    private void ResumeOrPlayRandom()
    {
        var src = _audioSource!;
        // The pause is tested first so a paused clip continues where it stopped instead of being
        // replaced. A pause made before any clip was set falls through to a random pick.
        if (isPaused && src.clip != null)
        {
            isPaused = false;
            src.UnPause();
        }
        else if (src.isPlaying) { }
        else
        {
            isPaused = false;
            PlayRandom();
        }
    }

    private void PlayRandom()
    {
        var count = _audioClipsForSounds?.Count ?? 0;
        if (count == 0) { Log.Warning($"{sceneObject.Path}: the playlist is empty"); return; }
        Play(_audioClipsForSounds![RandomSource.Range(0, count)]);
    }

    private void Play(AudioClip clip)
    {
        if (_globalManager != null && Alive(_globalManager)) _globalManager.playSound(clip, false, _audioSource);
        else
        {
            // Without a hub (a menu scene) the sound object plays on its own.
            _audioSource!.clip = clip;
            _audioSource.Play();
        }
    }

    // ---- pausing and fading ----------------------------------------------------------------

    public void PauseSound()
    {
        isPaused = true;
        _audioSource?.Pause();
    }

    public void PauseSoundWithSmooth()
    {
        if (_audioSource == null) return;
        StartFade(-1);
    }

    private void StartFade(int direction)
    {
        // Stops the running fade first, so two fades never pull the same volume in opposite
        // directions.
        if (_coroutineForSmooth != null) StopRoutine(_coroutineForSmooth);
        _coroutineForSmooth = StartRoutine(Fade(direction));
    }

    private IEnumerator Fade(int direction)
    {
        var src = _audioSource!;
        // Fading in steps by a share of the ceiling, fading out by a share of the present volume.
        // With a ceiling of 0.5, a fade-in from silence adds about 0.002 per step and needs about
        // 250 steps, at least 4 seconds; from 0.25 it is done in about half of them.
        var step = direction > 0 ? _maxVolume / 249.99998f : -src.volume / FadeSteps;
        for (var i = 0; i < FadeSteps; i++)
        {
            src.volume += step;
            // Rounding can leave a tiny remainder instead of zero, hence the small threshold; the
            // exact end value is set after the loop.
            if (src.volume > _maxVolume || (direction < 0 && src.volume < 1e-7f)) break;
            yield return new WaitForSeconds(FadeStepSeconds);
        }
        if (direction < 0)
        {
            src.volume = 0f;
            src.Pause();
            // Marks the faded-out clip as paused, so the next checked play resumes it.
            isPaused = true;
        }
        else src.volume = _maxVolume;
        _coroutineForSmooth = null;
    }

    // ---- keeping the playlist going --------------------------------------------------------

    public void StartChangerAudioClip()
    {
        // Ends an earlier watcher, so repeated calls leave one running.
        StopChangerAudioClip();
        _coroutineToChangeAudioClip = StartRoutine(Watch());
    }

    public void StopChangerAudioClip()
    {
        if (_coroutineToChangeAudioClip != null) StopRoutine(_coroutineToChangeAudioClip);
        _coroutineToChangeAudioClip = null;
    }

    private IEnumerator Watch()
    {
        while (true)
        {
            // Checks before the first wait, so a silent source need not wait a full period to
            // start.
            if (_audioSource != null && !_audioSource.isPlaying) PlayRandomSoundWithCheckerIsPlayingWithSmooth();
            yield return new WaitForSeconds(WatcherPeriod);
        }
    }

    protected override void OnDisable()
    {
        // Drops both handles so that later calls do not try to stop routines from before the
        // disable.
        _coroutineForSmooth = null;
        _coroutineToChangeAudioClip = null;
    }
}
