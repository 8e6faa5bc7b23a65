using System.Runtime.CompilerServices;

namespace QuietHalls.Platform.UI;

/// <summary>Lets scene data name fonts by their file under assets/, like textures.</summary>
internal static class UiAssets
{
    [ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255", Justification = "Asset loaders are in place before any scene data binds.")]
    internal static void Register() => Data.AssetBinder.Register(FontLibrary.FromAssetPath);
}
