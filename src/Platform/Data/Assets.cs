namespace QuietHalls.Platform.Data;

/// <summary>
/// Where the game's assets folder is. The environment variable QUIETHALLS_ASSETS wins; otherwise
/// the folders above the program's base directory and above the current directory are searched
/// for the first one that holds assets/scenes, so the program, the tests and the benchmarks all
/// find the repository's assets wherever they were built.
/// </summary>
public static class Assets
{
    public const string EnvironmentVariable = "QUIETHALLS_ASSETS";
    private static string? _root;
    private static readonly object Gate = new();

    /// <summary>The assets folder (absolute). Setting it points every loader somewhere else.</summary>
    public static string Root
    {
        get
        {
            lock (Gate) return _root ??= Locate();
        }
        set
        {
            lock (Gate) _root = string.IsNullOrEmpty(value) ? null : Path.GetFullPath(value);
        }
    }

    /// <summary>Forgets a set or found root; the next read searches again.</summary>
    public static void Reset()
    {
        lock (Gate) _root = null;
    }

    /// <summary>The absolute path of a file given by its path under assets/ ("sounds/door.wav").</summary>
    public static string FullPath(string assetPath) => FullPath(Root, assetPath);

    public static string FullPath(string root, string assetPath) =>
        Path.GetFullPath(Path.Combine(root, assetPath.Replace('\\', '/').TrimStart('/')));

    /// <summary>True when an asset path stays inside the assets folder ("../x" and absolute paths do not).</summary>
    public static bool IsInside(string root, string assetPath)
    {
        if (string.IsNullOrWhiteSpace(assetPath) || Path.IsPathRooted(assetPath)) return false;
        var full = FullPath(root, assetPath);
        var r = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return full.StartsWith(r, StringComparison.Ordinal);
    }

    /// <summary>
    /// The file that a path from data names: a path under assets/ ("sounds/door.wav", also
    /// written "assets/sounds/door.wav"), never an absolute path or one that climbs out with
    /// "..", and only a regular file. Null otherwise, with the reason in <paramref name="why"/>
    /// ("not found", "not a path under assets/", "not a regular file (a FIFO)").
    /// </summary>
    public static string? Resolve(string? assetPath, out string why) => Resolve(Root, assetPath, out why);

    public static string? Resolve(string root, string? assetPath, out string why)
    {
        if (string.IsNullOrWhiteSpace(assetPath)) { why = "no file named"; return null; }
        var rel = assetPath.Replace('\\', '/');
        if (rel.StartsWith("assets/", StringComparison.Ordinal)) rel = rel["assets/".Length..];
        if (rel.IndexOfAny(new[] { '\0', '\n', '\r' }) >= 0 || !IsInside(root, rel)) { why = "not a path under assets/"; return null; }
        var full = FullPath(root, rel);
        if (BoundedFile.SpecialKind(full) is { } kind) { why = $"not a regular file ({kind})"; return null; }
        if (!File.Exists(full)) { why = "not found"; return null; }
        why = "";
        return full;
    }

    /// <summary>How error messages name a file: relative to the folder that holds assets/
    /// ("assets/scenes/Sandbox.yaml"), with forward slashes.</summary>
    public static string DisplayName(string root, string fullPath)
    {
        var parent = Path.GetDirectoryName(Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar)) ?? root;
        return Path.GetRelativePath(parent, fullPath).Replace('\\', '/');
    }

    private static string Locate()
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (Directory.Exists(Path.Combine(dir.FullName, "assets", "scenes")))
                    return Path.Combine(dir.FullName, "assets");
        }
        var fallback = Path.Combine(Directory.GetCurrentDirectory(), "assets");
        Log.Warning($"No assets folder with scenes/ was found above {AppContext.BaseDirectory} or the current directory; using {fallback}. Set {EnvironmentVariable} to choose one.");
        return fallback;
    }
}
