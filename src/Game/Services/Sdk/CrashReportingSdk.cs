namespace QuietHalls.Game;

/// <summary>What the crash-reporting service's start-up check found.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableMissing, UnavailableOther }

/// <summary>The crash-reporting and analytics service behind <see cref="CrashReportInit"/>. The
/// dependency check completes off the main thread; everything else is called on it and must not
/// block (sending happens in the background). The game ships with <see cref="ReportServerCrashReporting"/>.</summary>
public interface ICrashReporting
{
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
    /// <summary>From now on uncaught failures are reported as fatal crashes.</summary>
    void EnableFatalCrashReporting();
    void LogEvent(string name, params (string Name, object Value)[] parameters);
    /// <summary>Reports a failure the game caught itself (not fatal).</summary>
    void RecordException(Exception failure);
}
