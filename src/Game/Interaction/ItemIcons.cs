using System.Runtime.CompilerServices;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;

namespace QuietHalls.Game;

/// <summary>
/// Scene data names item icons, the empty-slot picture and the crosshair by their picture files
/// under assets/ ("prefabs/items/icons/Toy_Ball.png"); this makes a sprite of the whole picture.
/// The same path always gives the same sprite, so every copy of an item shares its icon.
/// </summary>
public static class ItemIcons
{
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    // Registered as the game's code loads, before any scene binds an icon field.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterLoader() => AssetBinder.Register(Load);

    public static Sprite? Load(string assetPath)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(assetPath, out var s)) return s;
            if (!File.Exists(Assets.FullPath(assetPath)))
            {
                Log.Error($"No picture file \"{assetPath}\" under assets/ for a sprite");
                return null;
            }
            // The sprite covers the whole picture, so it needs the picture's size before the
            // backend reads the pixels; a PNG says it in its header.
            var (w, h) = PngSize(Assets.FullPath(assetPath));
            s = new Sprite(Texture2D.FromFile(assetPath, w, h), name: Path.GetFileNameWithoutExtension(assetPath));
            Cache[assetPath] = s;
            return s;
        }
    }

    /// <summary>Width and height from a PNG header; (0, 0) for anything else.</summary>
    public static (int width, int height) PngSize(string fullPath)
    {
        try
        {
            var head = new byte[24];
            // A FIFO would hold the open for ever.
            if (Platform.Data.BoundedFile.SpecialKind(fullPath) != null) return (0, 0);
            using var f = File.OpenRead(fullPath);
            if (f.Read(head, 0, 24) < 24 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G') return (0, 0);
            int Big(int at) => (head[at] << 24) | (head[at + 1] << 16) | (head[at + 2] << 8) | head[at + 3];
            return (Big(16), Big(20));
        }
        catch (IOException e)
        {
            Log.Warning($"Cannot read the size of {fullPath}: {e.Message}");
            return (0, 0);
        }
    }
}
