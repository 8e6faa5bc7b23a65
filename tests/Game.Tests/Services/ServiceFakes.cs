/*
 * Records what crash reporting is given, with the readiness check left pending until a test sets
 * the result of Check. Events and Parameters are filled together, so entries at the same position
 * belong to one call.
 */
using System.Collections.Concurrent;
using QuietHalls.Game;

namespace QuietHalls.Game.Tests.Services;

/// <summary>Crash reporting whose readiness check the test completes by hand, recording what it was given.</summary>
internal sealed class RecordingCrashReporting : ICrashReporting
{
    public readonly TaskCompletionSource<DependencyStatus> Check = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Concurrent, because events may arrive from a sender thread and from the flush.
    /// </summary>
    public readonly ConcurrentQueue<string> Events = new();
    public readonly ConcurrentQueue<(string Name, object Value)[]> Parameters = new();
    public readonly List<Exception> Reported = new();
    public bool FatalOn;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Check.Task;
    public void EnableFatalCrashReporting() => FatalOn = true;
    public void LogEvent(string name, params (string Name, object Value)[] parameters) { Events.Enqueue(name); Parameters.Enqueue(parameters); }
    public void RecordException(Exception failure) { lock (Reported) Reported.Add(failure); }
}
