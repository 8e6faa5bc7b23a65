using System.Numerics;
using System.Runtime.CompilerServices;

namespace QuietHalls.Platform.Data;

/// <summary>
/// Prefab files (assets/prefabs/NAME.yaml) loaded as templates into the engine's template
/// store, once per engine and path; copies are made with <see cref="SceneObject.Instantiate(SceneObject)"/>.
/// A prefab that cannot be loaded gives null and logs every problem.
/// </summary>
public static class Prefabs
{
    private static readonly ConditionalWeakTable<Engine, Dictionary<string, SceneObject?>> Loaded = new();

    /// <summary>The template of "prefabs/door" (or "prefabs/door.yaml"), or null with the errors logged.</summary>
    public static SceneObject? Load(string path)
    {
        var engine = Engine.Current;
        var key = SceneReader.NormalisePrefabPath(path);
        var table = Loaded.GetOrCreateValue(engine);
        lock (table)
        {
            if (table.TryGetValue(key, out var cached) && (cached == null || !cached.isDestroyed)) return cached;
        }
        var template = TryLoad(path, out var errors);
        if (template == null) foreach (var e in errors) Log.Error(e);
        lock (table) table[key] = template;
        return template;
    }

    /// <summary>Loads a fresh template without the per-engine cache; null with the problems in <paramref name="errors"/>.</summary>
    public static SceneObject? TryLoad(string path, out IReadOnlyList<string> errors)
    {
        var engine = Engine.Current;
        var source = engine.SceneSource as YamlSceneSource ?? SharedSource();
        var list = new LoadErrors();
        var doc = source.ReadPrefab(path, list);
        if (doc.Roots.Count == 0 || list.Any)
        {
            if (!list.Any) list.Add(doc.File, 1, "the prefab has no root object");
            errors = list.Items;
            return null;
        }
        try
        {
            var roots = SceneBuilder.Build(doc, engine.TemplateScene, source.AssetRoot, list);
            errors = Array.Empty<string>();
            return roots[0];
        }
        catch (SceneLoadException e)
        {
            errors = e.Errors;
            return null;
        }
    }

    /// <summary>A live copy of a prefab in the active scene, or null when the prefab cannot be loaded.</summary>
    public static SceneObject? Instantiate(string path, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var template = Load(path);
        return template == null ? null : SceneObject.Instantiate(template, position, rotation, parent);
    }

    /// <summary>Every prefab file under assets/prefabs, as paths like "prefabs/door.yaml".</summary>
    public static IEnumerable<string> Files(string assetRoot)
    {
        var dir = Path.Combine(assetRoot, "prefabs");
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.GetFiles(dir, "*.yaml", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(assetRoot, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal);
    }

    private static YamlSceneSource? _shared;
    private static YamlSceneSource SharedSource()
    {
        var root = Assets.Root;
        var s = _shared;
        if (s == null || s.AssetRoot != Path.GetFullPath(root)) _shared = s = new YamlSceneSource(root);
        return s;
    }
}
