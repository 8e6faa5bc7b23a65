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
