namespace QuietHalls.Platform;

/// <summary>
/// A set of root objects loaded together. A scene that is not yet activated (still loading in the
/// background, or a template store) holds objects that are inactive in the hierarchy whatever
/// their own flags say, so none of their components is created before activation.
/// </summary>
public sealed class Scene
{
    internal readonly List<SceneObject> _roots = new();

    public string name { get; }
    /// <summary>Position in the build list, or -1 for scenes that are not in it.</summary>
    public int buildIndex { get; internal set; }
    public string? path { get; internal set; }
    public bool isActivated { get; internal set; }
    public bool isLoaded { get; internal set; }
    /// <summary>The store of objects that survive scene changes.</summary>
    public bool isSurvivorStore { get; internal init; }
    /// <summary>Templates are never activated; copies of them are.</summary>
    public bool isTemplateStore { get; internal init; }

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public IReadOnlyList<SceneObject> rootObjects => _roots;
    public int rootCount => _roots.Count;

    public override string ToString() => $"Scene({name})";
}
