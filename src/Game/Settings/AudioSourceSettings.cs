using System.Globalization;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>One audio source the settings menu scales, with the volume it had when the menu was made.</summary>
public sealed class AudioSourceSettings
{
    public SceneObject? gameObjectWithAudioSource;
    public float audioSourceStartValue;
    public bool isHavingScript;
    public string typeOfAudioSource = nameof(EnumOfTypeSound.gameObjectsSound);
    /// <summary>The source itself (an object may carry more than one).</summary>
    public AudioSource? audioSource;
}
