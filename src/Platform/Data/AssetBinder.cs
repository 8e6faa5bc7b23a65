using System.Collections.Concurrent;

namespace QuietHalls.Platform.Data;

/// <summary>
/// How scene data and <see cref="Resources"/> turn a path under assets/ into an asset object.
/// Each subsystem registers the types it owns (audio clips, fonts, materials, animator
/// controllers) with a loader that takes the asset path ("sounds/door.wav") and returns the asset
/// or null when it cannot make one. Textures and text files are known from the start.
/// </summary>
public static class AssetBinder
{
    private sealed record Loader(Func<string, object?> Load, string[] FileKinds)
    {
        public bool Reads(string path)
        {
            if (FileKinds.Length == 0) return true;
            foreach (var kind in FileKinds)
                if (path.EndsWith(kind, StringComparison.OrdinalIgnoreCase)) return true;
            return false;
        }
    }

    private static readonly ConcurrentDictionary<Type, Loader> Loaders = new();

    static AssetBinder() => RegisterBuiltIns();

    private static void RegisterBuiltIns()
    {
        Register(path => File.Exists(Assets.FullPath(path)) ? Texture2D.FromFile(path) : null, ".png", ".jpg", ".jpeg", ".bmp", ".tga");
        Register(path => TextAsset.FromFile(Assets.FullPath(path)));
    }

    /// <summary>Registers (or replaces) the loader of an asset type. <paramref name="fileKinds"/>
    /// (file name endings such as ".png") say which files it reads; a loader without them reads any.
    /// They matter when a field's type is served by several loaders (a <see cref="Texture"/> field
    /// takes a picture or a render texture file).</summary>
    public static void Register<T>(Func<string, T?> load, params string[] fileKinds) where T : class =>
        Loaders[typeof(T)] = new Loader(path => load(path), fileKinds);

    public static bool IsAssetType(Type t) => Loaders.ContainsKey(t) || FindLoader(t, null) != null;

    /// <summary>Loads an asset for a field of type <paramref name="fieldType"/>; a loader of a
    /// derived type serves a field of its base type.</summary>
    public static object? Load(Type fieldType, string assetPath)
    {
        var loader = FindLoader(fieldType, assetPath);
        if (loader == null) return null;
        // Paths come from data, and data names files under assets/ only: nothing absolute,
        // nothing that climbs out with "..", whatever the loader would make of it.
        if (!IsAssetPath(assetPath))
        {
            Log.Error($"{fieldType.Name} \"{Printable(assetPath)}\" is not a path under assets/ and is not loaded");
            return null;
        }
        try { return loader.Load(assetPath); }
        catch (Exception e)
        {
            Log.Exception(e, $"Loading {fieldType.Name} {assetPath}");
            return null;
        }
    }

    public static T? Load<T>(string assetPath) where T : class => Load(typeof(T), assetPath) as T;

    /// <summary>True for a relative path that stays inside the assets folder ("assets/" in front allowed).</summary>
    public static bool IsAssetPath(string? assetPath)
    {
        if (string.IsNullOrWhiteSpace(assetPath) || assetPath.Any(char.IsControl)) return false;
        var rel = assetPath.Replace('\\', '/');
        if (rel.StartsWith("assets/", StringComparison.Ordinal)) rel = rel["assets/".Length..];
        return Assets.IsInside(Assets.Root, rel);
    }

    private static string Printable(string s) => new(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());

    /// <summary>The loader of exactly that type, else of a derived type that reads the file's
    /// kind: one that names the kind wins over one that reads anything.</summary>
    private static Loader? FindLoader(Type t, string? path)
    {
        if (Loaders.TryGetValue(t, out var l)) return l;
        if (t == typeof(object) || t.IsValueType || t == typeof(string)) return null;
        Loader? any = null;
        foreach (var (type, loader) in Loaders)
        {
            if (!t.IsAssignableFrom(type)) continue;
            if (path == null) return loader;
            if (loader.FileKinds.Length > 0 && loader.Reads(path)) return loader;
            if (loader.FileKinds.Length == 0) any ??= loader;
        }
        return any;
    }
}
