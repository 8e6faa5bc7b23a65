using System.Globalization;

namespace QuietHalls.Platform.Data;

/// <summary>The game's layer names from assets/layers.yaml (a mapping of index to name; see
/// docs/formats/layers.yaml). The engine's own layers (<see cref="Layers.EngineLayers"/>) keep
/// their numbers and names: a file that gives one of those numbers or names to another layer,
/// or one name to two layers, is refused with the file and line.</summary>
public static class LayerFile
{
    public const string FileName = "layers.yaml";

    /// <summary>Reads and applies the file if there is one; returns the problems found (none when it is absent).</summary>
    public static IReadOnlyList<string> Apply(string assetRoot)
    {
        var full = Path.Combine(assetRoot, FileName);
        if (!File.Exists(full)) return Array.Empty<string>();
        var display = Assets.DisplayName(assetRoot, full);
        var parseErrors = new List<string>();
        var root = YamlTree.ReadFile(full, display, parseErrors);
        var errors = new LoadErrors();
        errors.AddRange(parseErrors);
        if (root == null || root is YamlScalar { IsNull: true }) return errors.Items;
        if (root is not YamlMapping map)
        {
            errors.Add(display, root.Line, $"expected a mapping of layer number to name, found {root.Kind}");
            return errors.Items;
        }
        var named = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (key, value) in map.Entries)
        {
            if (!int.TryParse(key.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) || index < 0 || index >= Layers.Count)
            {
                errors.Add(display, key.Line, $"layer \"{key.Value}\" must be a number in 0..31");
                continue;
            }
            if (value is not YamlScalar name || name.IsNull || name.Value.Length == 0)
            {
                errors.Add(display, value.Line, $"layer {index} needs a name");
                continue;
            }
            if (Layers.EngineLayers.TryGetValue(index, out var own))
            {
                errors.Add(display, key.Line, $"layer {index} is the engine's own \"{own}\"; give \"{name.Value}\" another number");
                continue;
            }
            foreach (var (ownIndex, ownName) in Layers.EngineLayers)
                if (ownName == name.Value) errors.Add(display, value.Line, $"\"{name.Value}\" is the name of the engine's layer {ownIndex}");
            if (named.TryGetValue(name.Value, out var first))
                errors.Add(display, value.Line, $"\"{name.Value}\" names both layer {first} and layer {index}");
            named.TryAdd(name.Value, index);
        }
        if (errors.Items.Count > 0) return errors.Items;
        foreach (var (name, index) in named) Layers.Define(index, name);
        return errors.Items;
    }
}
