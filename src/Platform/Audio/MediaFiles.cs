namespace QuietHalls.Platform;

/// <summary>
/// Finds data files named by their path under assets/ ("sounds/step.wav", "input/player.yaml").
/// The game runs from its build folder and the tests from theirs, so the assets folder is looked
/// for beside and above both the working folder and the program.
/// </summary>
public static class MediaFiles
{
    private static string? _assetsRoot;

    /// <summary>Set by the program (or a test) to pin the assets folder.</summary>
    public static string? AssetsRoot
    {
        get => _assetsRoot ??= FindAssetsRoot();
        set => _assetsRoot = value;
    }

    public static string? Resolve(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        if (File.Exists(path)) return Path.GetFullPath(path);
        var root = AssetsRoot;
        if (root == null) return null;
        var rel = path.Replace('\\', '/');
        if (rel.StartsWith("assets/", StringComparison.Ordinal)) rel = rel["assets/".Length..];
        var full = Path.Combine(root, rel);
        return File.Exists(full) ? full : null;
    }

    private static string? FindAssetsRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            var dir = new DirectoryInfo(start);
            for (var i = 0; dir != null && i < 8; i++, dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(candidate)) return candidate;
            }
        }
        return null;
    }
}
