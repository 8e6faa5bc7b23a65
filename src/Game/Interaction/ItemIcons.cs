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

    [ModuleInitializer]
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
            s = new Sprite(Texture2D.FromFile(assetPath), name: Path.GetFileNameWithoutExtension(assetPath));
            Cache[assetPath] = s;
            return s;
        }
    }
}
