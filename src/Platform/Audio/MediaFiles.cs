using System.Runtime.CompilerServices;
using QuietHalls.Platform.Data;

namespace QuietHalls.Platform;

/// <summary>
/// Finds sound, animator and input files by their path under assets/ ("sounds/step.wav"), only
/// inside that folder, and teaches scene data to bind fields of those types from such paths.
/// </summary>
public static class MediaFiles
{
    /// <summary>The file for a path under assets/; null when there is none, or when the path
    /// is absolute or leaves the assets folder (paths come from data, and data stays inside).</summary>
    public static string? Resolve(string path) => Assets.Resolve(path, out _);

    /// <summary>As <see cref="Resolve(string)"/>, with the reason for a null.</summary>
    public static string? Resolve(string path, out string why) => Assets.Resolve(path, out why);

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
