using System.Collections.Concurrent;

namespace QuietHalls.Platform.Data;

/// <summary>Parsed data files kept while they do not change on disk, so a prefab placed a
/// hundred times is read once. Safe to use from the loading thread.</summary>
internal sealed class DataFileCache
{
    internal sealed record Entry(DateTime WriteTime, long Length, YamlNode? Root, string[] Errors);

    private readonly ConcurrentDictionary<string, Entry> _files = new(StringComparer.Ordinal);

    public Entry Read(string fullPath, string displayName)
    {
        DateTime stamp;
        long length;
        try
        {
            var info = new FileInfo(fullPath);
            stamp = info.Exists ? info.LastWriteTimeUtc : default;
            length = info.Exists ? info.Length : -1;
        }
        catch (Exception) { stamp = default; length = -1; }
        if (_files.TryGetValue(fullPath, out var cached) && cached.WriteTime == stamp && cached.Length == length && length >= 0)
            return cached;
        var errors = new List<string>();
        var root = YamlTree.ReadFile(fullPath, displayName, errors);
        var entry = new Entry(stamp, length, root, errors.ToArray());
        if (length >= 0) _files[fullPath] = entry;
        return entry;
    }
}
