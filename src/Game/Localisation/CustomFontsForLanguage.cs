using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>The fonts of one language, by slot: 0 the cartoon menu font, 1 the calmer reading
/// font for tasks and prompts, 2 the font of computer screens and electronic locks.</summary>
[SceneData]
public sealed class CustomFontsForLanguage
{
    /// <summary>For the authors only.</summary>
    public string nameOfLanguage = "";
    public List<FontSettings> fonts = new();
}
