using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>A font asset with the material to draw it with (the material may be left out).</summary>
[SceneData]
public sealed class FontSettings
{
    public Font? font;
    public Material? material;

    public FontSettings() { }
    public FontSettings(Font? font, Material? material = null) { this.font = font; this.material = material; }
}
