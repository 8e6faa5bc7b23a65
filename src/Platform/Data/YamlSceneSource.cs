namespace QuietHalls.Platform.Data;

/// <summary>
/// Scenes from assets/scenes/NAME.yaml. The build order is assets/scenes/build.yaml, a list of
/// scene names (the first is the one the game starts with); a scene file that is not listed
/// still loads, with build index -1. <see cref="Prepare"/> reads and expands the file on any
/// thread; <see cref="Instantiate"/> creates and binds the objects on the main thread. Creating
/// the source also names the layers of assets/layers.yaml.
/// </summary>
public sealed class YamlSceneSource : ISceneSource
{
    public const string BuildFile = "build.yaml";
    private readonly DataFileCache _cache = new();
    private readonly List<string> _buildOrder = new();

    public string AssetRoot { get; }
    public IReadOnlyList<string> BuildOrder => _buildOrder;
    /// <summary>Problems of build.yaml and layers.yaml, also logged when the source is made.</summary>
    public IReadOnlyList<string> SetupErrors { get; }

    public YamlSceneSource(string assetRoot)
    {
        AssetRoot = Path.GetFullPath(assetRoot);
        var errors = new LoadErrors();
        ReadBuildOrder(errors);
        errors.AddRange(LayerFile.Apply(AssetRoot));
        SetupErrors = errors.Items;
        foreach (var e in errors.Items) Log.Error(e);
    }

    public string ScenePath(string name) => Path.Combine(AssetRoot, "scenes", name + ".yaml");

    public bool Exists(string name) => IsSceneName(name) && File.Exists(ScenePath(name));

    /// <summary>Every scene file under assets/scenes, by name.</summary>
    public IEnumerable<string> SceneFiles()
    {
        var dir = Path.Combine(AssetRoot, "scenes");
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.GetFiles(dir, "*.yaml")
            .Select(Path.GetFileNameWithoutExtension)
            .Where(n => n != null && n + ".yaml" != BuildFile)
            .Select(n => n!)
            .OrderBy(n => n, StringComparer.Ordinal);
    }

    private static bool IsSceneName(string name) =>
        !string.IsNullOrWhiteSpace(name) && name.IndexOfAny(new[] { '/', '\\', ':' }) < 0 && name != "." && name != ".." && name + ".yaml" != BuildFile;

    /// <summary>Reads the scene file into an engine-free document; throws
    /// <see cref="SceneLoadException"/> when the file cannot be read at all.</summary>
    public object Prepare(string name)
    {
        if (!IsSceneName(name)) throw new SceneLoadException($"\"{name}\" is not a scene name");
        var full = ScenePath(name);
        var errors = new LoadErrors();
        if (!File.Exists(full))
            throw new SceneLoadException($"{Assets.DisplayName(AssetRoot, full)}:1: no such scene file");
        var doc = SceneReader.ReadScene(AssetRoot, _cache, name, full, errors);
        // A file that cannot be read fails here, before a background load waits for activation;
        // mistakes in a readable file are reported together with those binding finds.
        if (doc.Unreadable) throw errors.ToException();
        doc.Errors.AddRange(errors.Items);
        if (errors.Count > errors.Items.Count) doc.Errors.Add($"(and {errors.Count - errors.Items.Count} more errors)");
        return doc;
    }

    /// <summary>Creates the document's objects in <paramref name="target"/>; reading and binding
    /// errors together raise one <see cref="SceneLoadException"/>.</summary>
    public void Instantiate(object prepared, Scene target)
    {
        if (prepared is not SceneDocument doc) throw new ArgumentException("Not a document prepared by this source.", nameof(prepared));
        target.path = doc.File;
        var errors = new LoadErrors();
        errors.AddRange(doc.Errors);
        SceneBuilder.Build(doc, target, AssetRoot, errors);
    }

    /// <summary>Loads a scene into a scene of its own that is never activated and reports what
    /// is wrong with it (nothing for a good file); the objects are destroyed again.</summary>
    public IReadOnlyList<string> Check(string name)
    {
        try
        {
            var doc = Prepare(name);
            var scratch = new Scene(name, -1);
            Instantiate(doc, scratch);
            foreach (var r in scratch._roots.ToArray()) { r.MarkDestroyed(); r.FinishDestroy(); }
            return Array.Empty<string>();
        }
        catch (SceneLoadException e) { return e.Errors; }
    }

    internal SceneDocument ReadPrefab(string assetPath, LoadErrors errors) => SceneReader.ReadPrefab(AssetRoot, _cache, assetPath, errors);

    private void ReadBuildOrder(LoadErrors errors)
    {
        var full = Path.Combine(AssetRoot, "scenes", BuildFile);
        if (!File.Exists(full)) return;
        var display = Assets.DisplayName(AssetRoot, full);
        var parseErrors = new List<string>();
        var root = YamlTree.ReadFile(full, display, parseErrors);
        errors.AddRange(parseErrors);
        if (root == null || root is YamlScalar { IsNull: true }) return;
        if (root is not YamlSequence seq)
        {
            errors.Add(display, root.Line, $"the build order is a list of scene names, found {root.Kind}");
            return;
        }
        foreach (var item in seq.Items)
        {
            if (item is not YamlScalar s || !IsSceneName(s.Value)) { errors.Add(display, item.Line, $"{SceneReader.Describe(item)} is not a scene name"); continue; }
            if (_buildOrder.Contains(s.Value)) { errors.Add(display, item.Line, $"scene \"{s.Value}\" is listed twice"); continue; }
            _buildOrder.Add(s.Value);
        }
    }
}
