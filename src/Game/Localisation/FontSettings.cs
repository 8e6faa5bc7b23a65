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

/// <summary>The fonts of one language, by slot: 0 the cartoon menu font, 1 the calmer reading
/// font for tasks and prompts, 2 the font of computer screens and electronic locks.</summary>
[SceneData]
public sealed class CustomFontsForLanguage
{
    /// <summary>For the authors only.</summary>
    public string nameOfLanguage = "";
    public List<FontSettings> fonts = new();
}
