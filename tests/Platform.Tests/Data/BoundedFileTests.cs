/*
 * Checks BoundedFile.TryReadAll against ordinary files, missing ones, folders, pipes, devices and
 * files whose reported length is wrong. One theory covers them: the label in the data selects how
 * the path is made, and the last value is the expected refusal, or null when the read should
 * succeed. Cases the platform cannot provide return early and count as passed.
 */
using QuietHalls.Platform.Data;
using Xunit;

namespace QuietHalls.Tests.Data;

/// <summary>The one way every reader opens a file: regular files only, within a limit that
/// counts the bytes read, not the length the file system reports.</summary>
public sealed class BoundedFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("qh-bounded-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The label is also the key of the switch in the test. A new label without its own case falls
    /// to the default there and reads /proc/self/status.
    /// </summary>
    public static TheoryData<string, long, string?> Files => new()
    {
        { "a small file", 1024, null },
        { "an empty file", 1024, null },
        { "a file just over the limit", 1000, "the file is larger than 1000 bytes" },
        { "a missing file", 1024, "the file does not exist" },
        { "a folder", 1024, "not a regular file (a folder)" },
        { "a FIFO", 1024, "not a regular file (a FIFO)" },
        { "an endless device", 1024, "not a regular file (a character device)" },
        // Files of the process file system report a length of 0 and hold more.
        { "a file that reports 0 bytes and holds more", 1024 * 1024, null },
        { "a file that reports 0 bytes and holds more than the limit", 16, "the file is larger than 16 bytes" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Only_regular_files_are_read_and_never_past_the_limit(string what, long limit, string? refusal)
    {
        string path;
        switch (what)
        {
            case "a small file": path = Write(new byte[] { 1, 2, 3 }); break;
            case "an empty file": path = Write(Array.Empty<byte>()); break;
            case "a file just over the limit": path = Write(new byte[1001]); break;
            case "a missing file": path = Path.Combine(_dir, "gone"); break;
            case "a folder": path = _dir; break;
            case "a FIFO": if (!SpecialFiles.Available) return; path = SpecialFiles.MakeFifo(Path.Combine(_dir, "fifo")); break;
            case "an endless device": if (!SpecialFiles.Available) return; path = SpecialFiles.EndlessDevice; break;
            default: if (!OperatingSystem.IsLinux()) return; path = "/proc/self/status"; break;
        }
        // A refusal must come with a reason and an empty array, so no partly read content reaches
        // the caller.
        var ok = BoundedFile.TryReadAll(path, limit, out var bytes, out var error);
        Assert.True(ok == (refusal == null), $"{what}: {error}");
        if (refusal != null) { Assert.Contains(refusal, error); Assert.Empty(bytes); return; }
        Assert.True(bytes.Length <= limit);
        // Content here shows that the reported length of 0 was not taken as the amount to read.
        if (what.StartsWith("a file that reports", StringComparison.Ordinal)) Assert.NotEmpty(bytes);
        if (what == "a small file") Assert.Equal(new byte[] { 1, 2, 3 }, bytes);
    }

    /// <summary>
    /// A new name for each file keeps the cases apart, and raw bytes keep the exact lengths that
    /// the limits are compared with.
    /// </summary>
    private string Write(byte[] content)
    {
        var path = Path.Combine(_dir, Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(path, content);
        return path;
    }
}
