namespace QuietHalls.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>
/// The platform log. The game switches it off after the first scene has loaded (development
/// runs keep it with --log). Sinks receive every line written while it is on; tests attach one
/// to read what was logged. A few lines of the game go to standard output instead, never here.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<Action<LogEntry>> Sinks = new();
    private static volatile bool _enabled = true;

    public static bool Enabled { get => _enabled; set => _enabled = value; }
    /// <summary>When set, --log was given: switching the log off is ignored.</summary>
    public static bool Forced { get; set; }
    /// <summary>Lines also go to standard error (the program turns this on).</summary>
    public static bool WriteToConsole { get; set; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>A failure that escaped a component, routine, event or module and was caught by the
    /// engine's guard. Raised whether or not the log is on, so crash reporting hears every one.</summary>
    public static event Action<Exception, string>? Faulted;

    public static void Exception(Exception e, string context)
    {
        Write(LogLevel.Error, $"{context}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        var listeners = Faulted;
        if (listeners == null) return;
        try { listeners(e, context); }
        catch (System.Exception) { /* a failing listener must not take the frame down with it */ }
    }

    /// <summary>How many of the latest lines <see cref="RecentLines"/> keeps.</summary>
    public const int RecentCapacity = 40;
    private static readonly LogEntry[] Recent = new LogEntry[RecentCapacity];
    private static int _recentNext, _recentCount;

    /// <summary>The latest lines, oldest first, including those written while the log was off
    /// (crash reports carry them).</summary>
    public static LogEntry[] RecentLines()
    {
        lock (Gate)
        {
            var result = new LogEntry[_recentCount];
            var start = (_recentNext - _recentCount + RecentCapacity) % RecentCapacity;
            for (var i = 0; i < _recentCount; i++) result[i] = Recent[(start + i) % RecentCapacity];
            return result;
        }
    }

    /// <summary>Forgets the kept lines (a new run).</summary>
    public static void ClearRecent()
    {
        lock (Gate) { _recentNext = 0; _recentCount = 0; Array.Clear(Recent); }
    }

    /// <summary>Switches the log off for the rest of the run unless --log keeps it.</summary>
    public static void SwitchOff()
    {
        if (!Forced) _enabled = false;
    }

    public static void Write(LogLevel level, string message)
    {
        var frame = Engine.TryCurrent?.Clock.FrameCount ?? 0;
        var entry = new LogEntry(level, message, frame);
        lock (Gate)
        {
            Recent[_recentNext] = entry;
            _recentNext = (_recentNext + 1) % RecentCapacity;
            if (_recentCount < RecentCapacity) _recentCount++;
        }
        if (!_enabled) return;
        Action<LogEntry>[] sinks;
        lock (Gate) sinks = Sinks.ToArray();
        foreach (var s in sinks) s(entry);
        if (WriteToConsole) Console.Error.WriteLine($"[{level}] {message}");
    }

    public static IDisposable AddSink(Action<LogEntry> sink)
    {
        lock (Gate) Sinks.Add(sink);
        return new Unsubscriber(sink);
    }

    private sealed class Unsubscriber(Action<LogEntry> sink) : IDisposable
    {
        public void Dispose() { lock (Gate) Sinks.Remove(sink); }
    }
}
