using System.Runtime.CompilerServices;

namespace QuietHalls.Platform.UI;

/// <summary>Lets scene data name fonts by their file under assets/, like textures.</summary>
internal static class UiAssets
{
    [ModuleInitializer]
    internal static void Register() => Data.AssetBinder.Register(FontLibrary.FromAssetPath);
}
