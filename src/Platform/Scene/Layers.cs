namespace QuietHalls.Platform;

/// <summary>
/// The 32 named layers. Physics masks and camera culling masks are bit sets over these indices.
/// The engine names only its own layers ("Default", "TransparentFX", "Ignore Raycast", "UI");
/// a game names the others in assets/layers.yaml (<see cref="Data.LayerFile"/>).
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    /// <summary>The engine's own layers: a layer file may not rename or reuse them.</summary>
    public static readonly IReadOnlyDictionary<int, string> EngineLayers = new Dictionary<int, string>
    {
        [Default] = "Default", [1] = "TransparentFX", [IgnoreRaycast] = "Ignore Raycast", [UI] = "UI",
    };

    private static readonly string?[] Names = new string?[Count];

    static Layers() => ResetToDefaults();

    public static void ResetToDefaults()
    {
        Array.Clear(Names);
        foreach (var (index, name) in EngineLayers) Names[index] = name;
    }

    /// <summary>Names a layer from data; the index must be in 0..31.</summary>
    public static void Define(int index, string name)
    {
        if ((uint)index >= Count) throw new ArgumentOutOfRangeException(nameof(index), $"Layer index {index} is outside 0..31.");
        Names[index] = name;
    }

    public static string LayerToName(int layer) => (uint)layer < Count ? Names[layer] ?? "" : "";

    /// <summary>The index of a named layer, or -1. A number in text ("13") is read as that index.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < Count; i++) if (Names[i] == name) return i;
        return int.TryParse(name, out var n) && (uint)n < Count ? n : -1;
    }

    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    public static int Mask(int layer) => 1 << layer;
    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
    public const int AllLayers = ~0;
    /// <summary>Everything except "Ignore Raycast", the default mask of ray queries.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);
}
