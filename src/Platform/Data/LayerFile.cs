using System.Globalization;

namespace QuietHalls.Platform.Data;

/// <summary>Names of the layers 8..31 from assets/layers.yaml (a mapping of index to name);
/// the layers below 8 are the engine's own.</summary>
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
        foreach (var (key, value) in map.Entries)
        {
            if (!int.TryParse(key.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) || index < 8 || index >= Layers.Count)
            {
                errors.Add(display, key.Line, $"layer \"{key.Value}\" must be a number in 8..31 (0..7 are the engine's own)");
                continue;
            }
            if (value is not YamlScalar name || name.IsNull || name.Value.Length == 0)
            {
                errors.Add(display, value.Line, $"layer {index} needs a name");
                continue;
            }
            Layers.Define(index, name.Value);
        }
        return errors.Items;
    }
}
