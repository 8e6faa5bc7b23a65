using System.Diagnostics;

namespace QuietHalls.Platform;

/// <summary>Starts operating-system processes. The default starts them for real; tests put in one
/// that records what would have been started.</summary>
public interface IProcessStarter
{
    /// <summary>Starts the process; throws like <see cref="Process.Start(ProcessStartInfo)"/> when it cannot.</summary>
    Process? Start(ProcessStartInfo info);
}

public sealed class SystemProcessStarter : IProcessStarter
{
    public static readonly SystemProcessStarter Instance = new();
    public Process? Start(ProcessStartInfo info) => Process.Start(info);
}
