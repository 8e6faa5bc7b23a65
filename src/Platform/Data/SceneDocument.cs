using System.Numerics;

namespace QuietHalls.Platform.Data;

/// <summary>
/// A scene or prefab read from its file with every prefab placement expanded and every override
/// applied: a tree of object descriptions that knows nothing of the engine, so it can be built on
/// a worker thread and turned into objects later on the main thread.
/// </summary>
public sealed class SceneDocument
{
    public string Name { get; }
    /// <summary>The file as error messages name it ("assets/scenes/Sandbox.yaml").</summary>
    public string File { get; }
    public List<ObjectPlan> Roots { get; } = new();
    /// <summary>Problems found while reading, as "FILE:LINE: message"; binding adds its own.</summary>
    public List<string> Errors { get; } = new();
    public int ObjectCount { get; internal set; }
    /// <summary>The file itself could not be read (missing, too big, malformed YAML).</summary>
    public bool Unreadable { get; internal set; }

    public SceneDocument(string name, string file)
    {
        Name = name;
        File = file;
    }
}

/// <summary>One object to create: its own values, its components in order, its children.</summary>
public sealed class ObjectPlan
{
    public string Name { get; internal set; } = "";
    public string File { get; internal set; } = "";
    public int Line { get; internal set; }
    public string? Tag { get; internal set; }
    public int? Layer { get; internal set; }
    public bool? Active { get; internal set; }
    public Vector3? Position { get; internal set; }
    /// <summary>Euler angles in degrees.</summary>
    public Vector3? Rotation { get; internal set; }
    public Vector3? Scale { get; internal set; }
    /// <summary>The prefab file this object is the root of, if it was placed from one.</summary>
    public string? Prefab { get; internal set; }
    public List<ObjectPlan> Children { get; } = new();
    public List<ComponentPlan> Components { get; } = new();

    public ObjectPlan? Child(string name)
    {
        foreach (var c in Children) if (c.Name == name) return c;
        return null;
    }

    public override string ToString() => Name;
}

/// <summary>A component to add, by class name, with the fields the data sets on it.</summary>
public sealed class ComponentPlan
{
    public string ClassName { get; internal set; } = "";
    public Type? Type { get; internal set; }
    public string File { get; internal set; } = "";
    public int Line { get; internal set; }
    public List<FieldEntry> Fields { get; } = new();
}

/// <summary>One written field. <see cref="Scope"/> is the object that paths in the value start
/// from: a prefab instance's root inside a prefab file, null (the scene's roots) in a scene.</summary>
public sealed class FieldEntry
{
    public string Name { get; internal set; } = "";
    public YamlNode Value { get; internal set; } = null!;
    public string File { get; internal set; } = "";
    public int Line { get; internal set; }
    public ObjectPlan? Scope { get; internal set; }
}
