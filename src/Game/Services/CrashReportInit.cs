using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// Front end of crash reporting and analytics: one instance per run, published class-wide.
/// Events wait in a queue until the reporting service is ready; the service stand-in and its
/// readiness check come with the services work.
/// </summary>
public sealed class CrashReportInit : Component
{
    private static CrashReportInit? _published;
    public static CrashReportInit? CrashReportInitStatic => _published;

    private bool _isCrashReportingInitialized;
    private readonly Queue<string> _pendingEvents = new();
    private readonly object _gate = new();

    /// <summary>Events handed over after the service became ready, in order.</summary>
    public readonly List<string> sentEvents = new();

    static CrashReportInit() => GameStatics.OnReset(() => _published = null);

    public bool IsCrashReportingInitialized { get { lock (_gate) return _isCrashReportingInitialized; } }
    public int PendingEventCount { get { lock (_gate) return _pendingEvents.Count; } }

    protected override void OnCreate() => RunWideInstance.Claim(this, ref _published);

    /// <summary>Sends an analytics event named <paramref name="stringData"/>, or queues it until the service is ready.</summary>
    public void SendDataToAnalytics(string stringData)
    {
        lock (_gate)
        {
            if (!_isCrashReportingInitialized) { _pendingEvents.Enqueue(stringData); return; }
            sentEvents.Add(stringData);
        }
    }

    /// <summary>The service reports ready: queued events go out in order. Excludes <see cref="SendDataToAnalytics"/>.</summary>
    public void MarkInitialized()
    {
        lock (_gate)
        {
            _isCrashReportingInitialized = true;
            while (_pendingEvents.Count > 0) sentEvents.Add(_pendingEvents.Dequeue());
        }
    }
}
