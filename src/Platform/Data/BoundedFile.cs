using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace QuietHalls.Platform.Data;

/// <summary>
/// Reads a whole file the way every reader of game data and player files should: only a regular
/// file (a FIFO would block the start for ever, a character device such as /dev/zero would be
/// read until memory runs out), and never more than a limit, counted in the bytes actually read
/// rather than in the length the file system reports (devices and some special file systems
/// report 0). Nothing here throws: a refusal comes back as a message for the caller's log line.
/// </summary>
public static class BoundedFile
{
    private const int Chunk = 64 * 1024;

    /// <summary>Reads the file at <paramref name="path"/>; false with <paramref name="error"/>
    /// ("the file is not a regular file (a FIFO)", "the file is larger than 16 MB", ...) when it cannot or must not.</summary>
    public static bool TryReadAll(string path, long limit, out byte[] bytes, out string error)
    {
        bytes = Array.Empty<byte>();
        if (string.IsNullOrEmpty(path)) { error = "the file has no name"; return false; }
        if (Kind(path) is { } before && before != FileKind.Regular) { error = $"the file is not a regular file ({Describe(before)})"; return false; }
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            // The name may have been swapped for something else between the look and the open.
            if (Kind(handle) is { } after && after != FileKind.Regular) { error = $"the file is not a regular file ({Describe(after)})"; return false; }
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            // The reported length sizes the first buffer only; the limit counts what is read.
            long reported;
            try { reported = stream.Length; } catch (Exception e) when (e is IOException or NotSupportedException) { reported = 0; }
            if (reported > limit) { error = $"the file is larger than {Size(limit)}"; return false; }
            var first = new byte[Math.Max(0, reported)];
            var got = 0;
            while (got < first.Length)
            {
                var n = stream.Read(first, got, first.Length - got);
                if (n <= 0) break;
                got += n;
            }
            var probe = new byte[1];
            if (got < first.Length || stream.Read(probe, 0, 1) == 0)
            {
                bytes = got == first.Length ? first : first[..got];
                error = "";
                return true;
            }
            // More than the file system said (a growing file, a special file system): go on in
            // chunks, still within the limit.
            var buffer = new MemoryStream();
            buffer.Write(first, 0, got);
            buffer.Write(probe, 0, 1);
            var chunk = new byte[Chunk];
            while (true)
            {
                var want = (int)Math.Min(Chunk, limit + 1 - buffer.Length);
                if (want <= 0) { error = $"the file is larger than {Size(limit)}"; return false; }
                var n = stream.Read(chunk, 0, want);
                if (n <= 0) break;
                buffer.Write(chunk, 0, n);
            }
            bytes = buffer.ToArray();
            error = "";
            return true;
        }
        catch (FileNotFoundException) { error = "the file does not exist"; return false; }
        catch (DirectoryNotFoundException) { error = "the file does not exist"; return false; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = $"the file cannot be read: {e.Message}";
            return false;
        }
    }

    /// <summary>True when the path names a regular file (following links); false for a missing
    /// file, a directory, a FIFO, a device or a socket.</summary>
    public static bool IsRegularFile(string path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        try
        {
            if (!File.Exists(path)) return false;
        }
        catch (Exception) { return false; }
        return Kind(path) is null or FileKind.Regular;
    }

    /// <summary>What the path names when it exists and is not a regular file ("a FIFO", "a
    /// character device", "a folder"); null for a regular file, a missing one, or where the
    /// kind cannot be told.</summary>
    public static string? SpecialKind(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        return Kind(path) is { } k && k != FileKind.Regular ? Describe(k) : null;
    }

    /// <summary>"16 MB", "64 KB", "300 bytes".</summary>
    public static string Size(long bytes) =>
        bytes >= 1024 * 1024 && bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MB"
        : bytes >= 1024 && bytes % 1024 == 0 ? $"{bytes / 1024} KB"
        : $"{bytes} bytes";

    // ---- the kind of a file ------------------------------------------------------------------

    internal enum FileKind { Regular, Directory, Fifo, CharacterDevice, BlockDevice, Socket, Other }

    private static string Describe(FileKind k) => k switch
    {
        FileKind.Directory => "a folder",
        FileKind.Fifo => "a FIFO",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        _ => "a special file",
    };

    // The runtime's own native shim reports the file type in a layout of its own that is the same
    // on every Unix: a flags word, then the mode. On Windows there are no FIFOs or devices in the
    // file system to fear, and the read limit still holds.
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct NativeStatus
    {
        public int Flags;
        public int Mode;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern int NativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out NativeStatus status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_FStat", SetLastError = true)]
    private static extern int NativeFStat(SafeFileHandle fd, out NativeStatus status);

    private static bool _nativeMissing;

    internal static FileKind? Kind(string path)
    {
        if (OperatingSystem.IsWindows() || _nativeMissing) return null;
        try { return NativeStat(path, out var s) == 0 ? FromMode(s.Mode) : null; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _nativeMissing = true; return null; }
    }

    private static FileKind? Kind(SafeFileHandle handle)
    {
        if (OperatingSystem.IsWindows() || _nativeMissing) return null;
        try { return NativeFStat(handle, out var s) == 0 ? FromMode(s.Mode) : null; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _nativeMissing = true; return null; }
    }

    private static FileKind FromMode(int mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Directory,
        0x1000 => FileKind.Fifo,
        0x2000 => FileKind.CharacterDevice,
        0x6000 => FileKind.BlockDevice,
        0xC000 => FileKind.Socket,
        _ => FileKind.Other,
    };
}
