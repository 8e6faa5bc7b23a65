using System.Collections;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The small sound player of the phone and the keypad lock: a clip played at once replaces what
/// the source plays and drops every queued clip; a queued clip waits until the source is silent,
/// and queued clips play in the order they were queued.
/// </summary>
public sealed class ClipQueue
{
    private readonly Component _owner;
    private readonly Queue<AudioClip> _queued = new();
    private Routine? _routine;
    private Func<AudioSource?> _source;

    public ClipQueue(Component owner, Func<AudioSource?> source)
    {
        _owner = owner;
        _source = source;
    }

    /// <summary>Clips waiting for the source to fall silent.</summary>
    public int Waiting => _queued.Count;

    /// <summary>The last clip handed to the source.</summary>
    public AudioClip? LastPlayed { get; private set; }

    /// <summary>Every clip handed to the source, in order (kept for the phone's log and tests).</summary>
    public List<AudioClip> History { get; } = new();

    /// <summary>Told whenever a clip starts.</summary>
    public Action<AudioClip>? Started;

    public void playSound(AudioClip? clip, bool status)
    {
        if (clip == null) return;
        if (!status)
        {
            _queued.Clear();
            Play(clip);
            return;
        }
        _queued.Enqueue(clip);
        if (_routine is not { IsRunning: true } && _owner.isActiveAndEnabled) _routine = _owner.StartRoutine(Drain());
    }

    public void Clear() => _queued.Clear();

    private void Play(AudioClip clip)
    {
        var source = _source();
        if (source == null) return;
        source.clip = clip;
        source.Play();
        LastPlayed = clip;
        History.Add(clip);
        Started?.Invoke(clip);
    }

    private IEnumerator Drain()
    {
        while (_queued.Count > 0)
        {
            var source = _source();
            if (source == null) { _queued.Clear(); yield break; }
            if (!source.isPlaying) Play(_queued.Dequeue());
            yield return null;
        }
        _routine = null;
    }
}
