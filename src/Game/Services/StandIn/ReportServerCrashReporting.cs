using System.Globalization;
using System.Text.Json;
using System.Threading.Channels;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The game's own crash reporting and analytics. A crash report (message, stack, scene, version,
/// the last log lines) is written to the crashes folder of the user's data folder and sent to the
/// reporting server's "/crash"; analytics events go to "/analytics". Sending happens on one
/// worker in the background, in order, from a bounded queue (the oldest waiting item gives way
/// when it is full). Nothing is sent when no reporting server is set.
/// </summary>
public sealed class ReportServerCrashReporting : ICrashReporting
{
    /// <summary>Distinct failures reported per run; a failure that repeats every frame is one report.</summary>
    public const int MaxCrashReportsPerRun = 20;
    public const int OutgoingCapacity = 1000;

    private readonly Channel<(string Path, string Json)> _outgoing;
    private readonly object _gate = new();
    private readonly HashSet<string> _reported = new();
    private Task? _worker;
    private bool _fatalOn, _shutDown;
    private int _dropped, _sent, _failed, _crashReports;

    public ReportServerCrashReporting()
    {
        _outgoing = Channel.CreateBounded<(string, string)>(new BoundedChannelOptions(OutgoingCapacity)
        {
            FullMode = BoundedChannelFullMode.DropOldest,
            SingleReader = true,
        }, _ => { Interlocked.Increment(ref _dropped); Interlocked.Decrement(ref _busy); });
    }

    public int Dropped => Volatile.Read(ref _dropped);
    /// <summary>Nothing waits to be sent and nothing is being sent.</summary>
    public bool Idle => _outgoing.Reader.Count == 0 && Volatile.Read(ref _busy) == 0;
    private int _busy;
    public int Sent => Volatile.Read(ref _sent);
    public int Failed => Volatile.Read(ref _failed);
    public int CrashReports => Volatile.Read(ref _crashReports);
    /// <summary>The folder crash reports are written to.</summary>
    public static string CrashFolder => Path.Combine(GameServices.UserDataFolder, "crashes");

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        try
        {
            Directory.CreateDirectory(CrashFolder);
            return DependencyStatus.Available;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return DependencyStatus.UnavailableOther;
        }
    });

    public void EnableFatalCrashReporting()
    {
        lock (_gate)
        {
            if (_fatalOn || _shutDown) return;
            _fatalOn = true;
        }
        Log.Faulted += OnFault;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    /// <summary>Stops listening for failures (a new run in the same process).</summary>
    public void Shutdown()
    {
        Log.Faulted -= OnFault;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        lock (_gate) { _fatalOn = false; _shutDown = true; }
    }

    private void OnFault(Exception e, string where) => Report(e, where, fatal: true);

    private void OnUnhandled(object? sender, UnhandledExceptionEventArgs args)
    {
        if (args.ExceptionObject is Exception e) Report(e, "unhandled", fatal: true, waitForFile: true);
    }

    public void LogEvent(string name, params (string Name, object Value)[] parameters)
    {
        var fields = new Dictionary<string, object?>
        {
            ["name"] = name,
            ["userId"] = UserId(),
            ["version"] = AppInfo.version,
            ["scene"] = SceneName(),
            ["time"] = DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture),
        };
        if (parameters.Length > 0)
        {
            var p = new Dictionary<string, object?>();
            foreach (var (n, v) in parameters) p[n] = v;
            fields["parameters"] = p;
        }
        Enqueue("/analytics", ToJson(fields, indented: false));
    }

    public void RecordException(Exception failure) => Report(failure, "reported", fatal: false);

    private void Report(Exception e, string where, bool fatal, bool waitForFile = false)
    {
        var signature = e.GetType().FullName + "|" + e.Message + "|" + FirstFrame(e.StackTrace);
        lock (_gate)
        {
            if (_crashReports >= MaxCrashReportsPerRun || !_reported.Add(signature)) return;
            _crashReports++;
        }
        var lines = Log.RecentLines();
        var recent = new string[lines.Length];
        for (var i = 0; i < lines.Length; i++) recent[i] = $"[{lines[i].Level}] {lines[i].Message}";
        var json = ToJson(new Dictionary<string, object?>
        {
            ["fatal"] = fatal,
            ["type"] = e.GetType().FullName,
            ["message"] = e.Message,
            ["stack"] = e.StackTrace ?? "",
            ["where"] = where,
            ["scene"] = SceneName(),
            ["version"] = AppInfo.version,
            ["userId"] = UserId(),
            ["time"] = DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture),
            ["log"] = recent,
        }, indented: true);
        var file = Path.Combine(CrashFolder, $"crash-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}-{_crashReports:00}.json");
        var writing = Task.Run(() =>
        {
            try
            {
                Directory.CreateDirectory(CrashFolder);
                File.WriteAllText(file, json);
            }
            catch (Exception x) when (x is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"The crash report could not be written: {x.Message}"); }
        });
        // The process is going down: the file must be there before it does.
        if (waitForFile) writing.Wait(TimeSpan.FromSeconds(2));
        Enqueue("/crash", json);
    }

    private static string FirstFrame(string? stack)
    {
        if (string.IsNullOrEmpty(stack)) return "";
        var end = stack.IndexOf('\n');
        return end < 0 ? stack : stack[..end];
    }

    private static string SceneName()
    {
        try { return Engine.TryCurrent != null ? SceneManager.activeSceneName : ""; }
        catch (InvalidOperationException) { return ""; }
    }

    private static string UserId() => InterstitialAdController.InterstitialControllerStatic?.UserId ?? "";

    /// <summary>The reports as JSON, written by hand: the serializer's reflection path is not
    /// there in the native build, and it refuses a parameter that is not a finite number.
    /// Strings, booleans, whole and finite numbers, nested tables and lists keep their JSON
    /// kinds; anything else (an infinite or NaN number, an enumeration) goes as its text.</summary>
    internal static string ToJson(IReadOnlyDictionary<string, object?> fields, bool indented)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented })) WriteValue(w, fields);
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case IReadOnlyDictionary<string, object?> table:
                w.WriteStartObject();
                foreach (var (k, v) in table) { w.WritePropertyName(k); WriteValue(w, v); }
                w.WriteEndObject();
                break;
            case System.Collections.IEnumerable list:
                w.WriteStartArray();
                foreach (var v in list) WriteValue(w, v);
                w.WriteEndArray();
                break;
            default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    private void Enqueue(string path, string json)
    {
        var server = ReportClient.ServerAddress();
        if (server == null) return;
        Interlocked.Increment(ref _busy);
        if (!_outgoing.Writer.TryWrite((server + path, json))) { Interlocked.Increment(ref _dropped); Interlocked.Decrement(ref _busy); }
        lock (_gate) _worker ??= Task.Run(DrainAsync);
    }

    private async Task DrainAsync()
    {
        var reports = GameServices.Reports;
        await foreach (var (url, json) in _outgoing.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            var error = await reports.PostJson(url, json).ConfigureAwait(false);
            if (error == null) Interlocked.Increment(ref _sent);
            else
            {
                Interlocked.Increment(ref _failed);
                Log.Info("Request error: " + error);
            }
            Interlocked.Decrement(ref _busy);
        }
    }
}
