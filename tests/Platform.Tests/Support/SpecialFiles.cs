using System.Diagnostics;

namespace QuietHalls.Tests;

/// <summary>Files that are not regular files, for the readers that must refuse them.</summary>
public static class SpecialFiles
{
    /// <summary>False where FIFOs and devices do not exist in the file system (Windows).</summary>
    public static bool Available => !OperatingSystem.IsWindows();

    /// <summary>A FIFO nobody writes to: opening it for reading the ordinary way waits for ever.</summary>
    public static string MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!;
        if (!p.WaitForExit(5000) || p.ExitCode != 0) throw new InvalidOperationException($"mkfifo {path} failed");
        return path;
    }

    /// <summary>A character device that never ends and reports a length of 0.</summary>
    public const string EndlessDevice = "/dev/zero";
}
