using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// Front end of crash reporting and analytics: one instance per run, published class-wide. It
/// starts the reporting service, which from then on reports every failure that escapes a
/// component as a crash, and sends named analytics events, keeping them in a queue until the
/// service is ready. The queue is bounded: when it is full the oldest event gives way, and the
/// loss is counted and logged. Test buttons cause a crash and a reported non-fatal failure.
/// </summary>
public sealed class CrashReportInit : Component
{
    /// <summary>Events kept while the service is not ready.</summary>
    public const int PendingCapacity = 256;

    private static CrashReportInit? _published;
    public static CrashReportInit? CrashReportInitStatic => _published;

    private bool _isCrashReportingInitialized;
    private readonly Queue<string> _pendingEvents = new();
    private readonly object _gate = new();
    private int _droppedEvents;
    private ICrashReporting? _sdk;

    static CrashReportInit() => GameStatics.OnReset(() =>
    {
        if (_published?._sdk is ReportServerCrashReporting s) s.Shutdown();
        _published = null;
    });

    public bool IsCrashReportingInitialized { get { lock (_gate) return _isCrashReportingInitialized; } }
    public int PendingEventCount { get { lock (_gate) return _pendingEvents.Count; } }
    /// <summary>Events that gave way in the full queue this run.</summary>
    public int DroppedEventCount { get { lock (_gate) return _droppedEvents; } }
    /// <summary>The readiness check started at the first frame (tests wait on it).</summary>
    public Task? Initialization { get; private set; }

    protected override void OnCreate()
    {
        // Published at creation, so the hub finds it at its first frame.
        RunWideInstance.Claim(this, ref _published);
    }

    protected override void OnStart()
    {
        if (_published != this || Initialization != null) return;
        engine.Module<ServicesPump>();
        _sdk = GameServices.CrashReporting;
        var sdk = _sdk;
        Initialization = sdk.CheckAndFixDependenciesAsync().ContinueWith(t => Completed(sdk, t), TaskScheduler.Default);
    }

    private void Completed(ICrashReporting sdk, Task<DependencyStatus> check)
    {
        var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        if (status != DependencyStatus.Available)
        {
            Log.Error($"Could not resolve all crash reporting dependencies: {status}");
            return;
        }
        // The run may have ended while the check was under way.
        if (_published != this) return;
        sdk.EnableFatalCrashReporting();
        // Ready and draining under the same lock as SendDataToAnalytics: no event is lost or sent twice.
        lock (_gate)
        {
            _isCrashReportingInitialized = true;
            Log.Info("Crash reporting is ready");
            while (_pendingEvents.Count > 0)
            {
                var name = _pendingEvents.Dequeue();
                sdk.LogEvent(name);
                Log.Info("Sent queued event: " + name);
            }
        }
    }

    /// <summary>Sends an analytics event named <paramref name="stringData"/>, or queues it until the service is ready.</summary>
    public void SendDataToAnalytics(string stringData)
    {
        lock (_gate)
        {
            if (_isCrashReportingInitialized) { _sdk!.LogEvent(stringData); return; }
            Log.Info("Analytics is not ready; the event is queued: " + stringData);
            if (_pendingEvents.Count >= PendingCapacity)
            {
                var lost = _pendingEvents.Dequeue();
                _droppedEvents++;
                Log.Warning($"The analytics queue is full; the oldest event \"{lost}\" is dropped ({_droppedEvents} dropped in this run)");
            }
            _pendingEvents.Enqueue(stringData);
        }
    }

    // ---- test buttons ------------------------------------------------------------------------

    public void LogMeButton() => SendDataToAnalytics("LogMe_Button_Pressed");

    public void PressNumberButton(int number)
    {
        lock (_gate)
        {
            if (_isCrashReportingInitialized) { _sdk!.LogEvent("Press_Number_Button_Pressed", ("ButtonNumber", number)); return; }
        }
        SendDataToAnalytics("Press_Number_Button_Pressed");
    }

    /// <summary>Raises a failure nobody catches: the service reports it as a crash.</summary>
    public void CrashMeButton() => throw new InvalidOperationException("Test Crash Ignore Default");

    /// <summary>Raises a failure, catches it and reports it as non-fatal.</summary>
    public void CrashMeButtonCustom()
    {
        try { throw new InvalidOperationException("Test Crash Ignore Custom"); }
        catch (Exception e)
        {
            if (IsCrashReportingInitialized) _sdk!.RecordException(e);
            else Log.Warning("Crash reporting is not ready; the test failure is not reported");
        }
    }
}
