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

    public static void Exception(Exception e, string context) => Write(LogLevel.Error, $"{context}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>Switches the log off for the rest of the run unless --log keeps it.</summary>
    public static void SwitchOff()
    {
        if (!Forced) _enabled = false;
    }

    public static void Write(LogLevel level, string message)
    {
        if (!_enabled) return;
        var frame = Engine.TryCurrent?.Clock.FrameCount ?? 0;
        var entry = new LogEntry(level, message, frame);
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
