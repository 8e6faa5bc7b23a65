namespace QuietHalls.Platform.Data;

/// <summary>
/// Assets by path without extension, as game code asks for them: <c>Resources.Load&lt;TextAsset&gt;("notes/intro")</c>
/// reads assets/notes/intro.txt. A missing resource gives null and one log line naming the path.
/// </summary>
public static class Resources
{
    /// <summary>Extensions tried, in this order, for a path written without one.</summary>
    private static readonly string[] TextExtensions = { ".txt", ".csv", ".json", ".yaml", ".bytes", ".xml", ".md" };

    public static T? Load<T>(string path) where T : class
    {
        var file = Locate(path, typeof(T) == typeof(TextAsset) ? TextExtensions : null);
        if (file == null)
        {
            Log.Warning($"Resources: nothing at \"{path}\" under {Assets.Root}");
            return null;
        }
        var asset = typeof(T) == typeof(TextAsset)
            ? TextAsset.FromFile(Assets.FullPath(file)) as T
            : AssetBinder.Load<T>(file);
        if (asset == null) Log.Warning($"Resources: \"{path}\" ({file}) could not be loaded as {typeof(T).Name}");
        return asset;
    }

    /// <summary>The asset path (with extension) of a resource path, or null.</summary>
    public static string? Locate(string path, string[]? preferredExtensions = null)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var root = Assets.Root;
        if (!Assets.IsInside(root, path)) return null;
        var full = Assets.FullPath(root, path);
        var dir = Path.GetDirectoryName(full);
        var stem = Path.GetFileName(full);
        if (dir == null || !Directory.Exists(dir)) return null;
        if (preferredExtensions != null)
            foreach (var ext in preferredExtensions)
                if (File.Exists(full + ext)) return Rel(full + ext);
        // Any file of that name: the first in ordinal order, so the choice does not depend on the disk.
        var candidates = Directory.GetFiles(dir, stem + ".*");
        Array.Sort(candidates, StringComparer.Ordinal);
        foreach (var c in candidates)
            if (Path.GetFileNameWithoutExtension(c) == stem) return Rel(c);
        return File.Exists(full) ? Rel(full) : null;

        string Rel(string f) => Path.GetRelativePath(root, f).Replace('\\', '/');
    }
}
