using System.Runtime.CompilerServices;
using QuietHalls.Platform.Data;

namespace QuietHalls.Platform;

/// <summary>
/// Finds sound, animator and input files by their path under assets/ ("sounds/step.wav"), and
/// teaches scene data to bind fields of those types from such paths.
/// </summary>
public static class MediaFiles
{
    /// <summary>The file for a path under assets/ (or an existing file path); null when there is none.</summary>
    public static string? Resolve(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        if (Path.IsPathRooted(path)) return File.Exists(path) ? path : null;
        var rel = path.Replace('\\', '/');
        if (rel.StartsWith("assets/", StringComparison.Ordinal)) rel = rel["assets/".Length..];
        var full = Assets.FullPath(rel);
        return File.Exists(full) ? full : null;
    }

#pragma warning disable CA2255 // the loaders must be known before any scene binds a field, whoever loads first
    [ModuleInitializer]
    internal static void RegisterLoaders()
    {
        // A missing file gives null, so the scene loader reports it with the scene's file and line.
        AssetBinder.Register(path => Resolve(path) == null ? null : AudioClip.Load(path));
        AssetBinder.Register(path => Resolve(path) == null ? null : AnimatorController.Load(path));
        AssetBinder.Register(path => Resolve(path) == null ? null : InputActionAsset.Load(path));
    }
#pragma warning restore CA2255
}
