using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>A voiced line and the language-table row of its caption.</summary>
[SceneData]
public sealed class AudioClipsAndText
{
    /// <summary>The caption's row number, in decimal.</summary>
    public string textOfAudioClip = "";
    public AudioClip? audioClip;

    /// <summary>The caption in the current language; a text that is not a row number gives the
    /// language table's wrong-row text and a log line.</summary>
    public string Caption()
    {
        if (int.TryParse(textOfAudioClip, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var row))
            return LanguageSetting.GETRowData(row, null);
        Log.Warning($"\"{textOfAudioClip}\" is not a row number of the language table");
        return LanguageTable.WrongRowText;
    }

    /// <summary>The voice of the line in the current language.</summary>
    public AudioClip? Clip() => VoiceClips.InLanguage(audioClip);

    public float Length() => Clip()?.length ?? 0f;
}
