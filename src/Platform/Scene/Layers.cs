namespace QuietHalls.Platform;

/// <summary>
/// The 32 named layers. Physics masks and camera culling masks are bit sets over these indices.
/// The game relies on "Default", "Ground", "Glass", "Player" and on layer 13, which thrown items
/// add to their exclude mask so they pass through what stands on it.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int PassThrough = 13;

    private static readonly string?[] Names = new string?[Count];

    static Layers() => ResetToDefaults();

    public static void ResetToDefaults()
    {
        Array.Clear(Names);
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[3] = "Ground";
        Names[4] = "Water";
        Names[5] = "UI";
        Names[6] = "Glass";
        Names[7] = "Player";
        Names[8] = "Interactable";
        Names[9] = "Characters";
        Names[10] = "Items";
        Names[11] = "Doors";
        Names[12] = "Triggers";
        Names[13] = "PassThrough";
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
