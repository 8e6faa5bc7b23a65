using QuietHalls.Platform;
using QuietHalls.Platform.Data;

namespace QuietHalls.Game;

/// <summary>
/// Voiced lines exist once per language, in folders named as the language files are
/// ("sounds/voices/Eng/girl_greeting.ogg", "sounds/voices/Rus/girl_greeting.ogg", ...). Scene
/// data names the English file; the clip played is the same file in the folder of the language
/// the player chose, or the named one where that language has no recording.
/// </summary>
public static class VoiceClips
{
    public const string Folder = "sounds/voices/";

    public static AudioClip? InLanguage(AudioClip? clip)
    {
        var path = clip?.sourcePath;
        if (path == null || !path.StartsWith(Folder, StringComparison.Ordinal)) return clip;
        var rest = path.AsSpan(Folder.Length);
        var slash = rest.IndexOf('/');
        if (slash < 0) return clip;
        var language = Languages.ForNumber(LanguageSetting.FontNumber).LogText;
        if (rest[..slash].SequenceEqual(language)) return clip;
        var translated = Folder + language + "/" + rest[(slash + 1)..].ToString();
        return File.Exists(Assets.FullPath(translated)) ? AudioClip.Load(translated) : clip;
    }
}
