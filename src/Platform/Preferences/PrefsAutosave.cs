namespace QuietHalls.Platform;

/// <summary>
/// Writes changed preferences soon after the change, so a crash or a killed process keeps the
/// player's settings, key bindings and story flags. A save waits until changes have paused for
/// <see cref="QuietSeconds"/> but never longer than <see cref="MaxDelaySeconds"/> after the first
/// unsaved change: dragging a slider writes about once a second, not at every step. The write
/// itself (atomic and flushed, <see cref="PrefsStore.Save"/>) runs off the main thread, so a
/// slow disk never stalls a frame. The host calls <see cref="Tick"/> once per frame.
/// </summary>
public sealed class PrefsAutosave
{
    public const double QuietSeconds = 0.3;
    public const double MaxDelaySeconds = 1.0;

    private long _seenVersion = -1;
    private double _firstChangeAt = -1, _lastChangeAt;
    private Task? _writing;

    /// <summary>Saves started so far.</summary>
    public int SavesStarted { get; private set; }

    /// <summary>Looks at the store at <paramref name="now"/> (seconds of real time); starts a save
    /// when one is due and returns it, or null.</summary>
    public Task? Tick(PrefsStore store, double now)
    {
        var version = store.ChangeVersion;
        if (version != _seenVersion)
        {
            _seenVersion = version;
            _lastChangeAt = now;
            if (_firstChangeAt < 0) _firstChangeAt = now;
        }
        if (_firstChangeAt < 0 || !store.IsDirty) { _firstChangeAt = -1; return null; }
        if (now - _lastChangeAt < QuietSeconds && now - _firstChangeAt < MaxDelaySeconds) return null;
        // One write at a time; a change made meanwhile is picked up by the next one.
        if (_writing is { IsCompleted: false }) return null;
        _firstChangeAt = -1;
        SavesStarted++;
        _writing = Task.Run(store.Save);
        return _writing;
    }

    /// <summary>Waits for a write that is still running (the program's last save follows it).</summary>
    public void Finish()
    {
        try { _writing?.Wait(TimeSpan.FromSeconds(10)); }
        catch (AggregateException e) { Log.Warning($"Stored preferences: a background save failed: {e.InnerException?.Message}"); }
    }
}
