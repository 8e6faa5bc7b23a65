/*
 * Checks the recorded voice files and the swap to the player's language. The first test goes
 * through the files of each language in turn, the second changes the language setting and asks
 * VoiceClips and a caption for their new versions.
 */
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using Xunit;

namespace QuietHalls.Game.Tests.Story;

/// <summary>The voiced lines exist in every language and play in the player's.</summary>
public sealed class VoiceTests : StoryFixture
{
    /// <summary>
    /// File names without folder or extension; a name added here needs a recording in each
    /// language.
    /// </summary>
    private static readonly string[] Lines =
    {
        "girl_greeting", "girl_task", "girl_thanks", "girl_chatter_1", "girl_chatter_2", "girl_chatter_3",
        "boy_greeting", "boy_task", "boy_thanks", "boy_chatter_1", "boy_chatter_2",
        "phone_grandma", "phone_nurse", "phone_stranger", "phone_unknown",
    };

    [Fact]
    public void Every_line_is_recorded_in_every_language()
    {
        foreach (var language in Languages.All)
            foreach (var line in Lines)
            {
                // For example sounds/voices/Eng/girl_greeting.ogg.
                var path = $"sounds/voices/{language.LogText}/{line}.ogg";
                Assert.True(File.Exists(Platform.Data.Assets.FullPath(path)), path);
                var clip = AudioClip.Load(path);
                Assert.Equal(AudioClipFormat.OggVorbis, clip.format);
                Assert.True(clip.length > 0.5f, $"{path} lasts {clip.length} s");
                Assert.Equal(1, clip.channels);
            }
    }

    [Fact]
    public void A_line_named_in_English_plays_in_the_chosen_language()
    {
        BuildStory();
        var english = AudioClip.Load("sounds/voices/Eng/girl_greeting.ogg");
        Assert.Same(english, VoiceClips.InLanguage(english));
        Prefs.SetInt(LanguageSetting.LanguageNumberKey, 1);
        // The stored number takes effect through this call, so the setting is written first.
        Hub.GetComponent<LanguageSetting>()!.changeLanguage(null);
        Assert.Equal("sounds/voices/Rus/girl_greeting.ogg", VoiceClips.InLanguage(english)!.sourcePath);
        var line = new AudioClipsAndText { textOfAudioClip = "161", audioClip = english };
        Assert.Equal(LanguageSetting.GETRowData(161, null), line.Caption());
        // The comparison above would hold in any language; this one makes sure the text is
        // Russian.
        Assert.StartsWith("Привет", line.Caption());
        // Sounds outside the voices folder stay what they are.
        var tone = AudioClip.Load("sounds/story/phone_key_1.ogg");
        Assert.Same(tone, VoiceClips.InLanguage(tone));
    }
}
