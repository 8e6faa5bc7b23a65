/*
 * Runs PlaySoundObject and PlaySoundRandomTime frame by frame and checks what their audio sources
 * and wired events show. The constructor puts a tagged GlobalManager in the scene before a test
 * body starts, and Radio then builds a sound object with its sources and runs its first frame.
 * From there a test calls a play or pause method, steps the clock, and reads the source's volume,
 * clip and playing state. The random-time test skips Radio and uses the base class's counter
 * instead, comparing event names and times.
 */
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Events;

public sealed class SoundObjectTests : RelayFixture
{
    private readonly GlobalManager _hub;

    public SoundObjectTests()
    {
        var hubObject = Make("GlobalManager");
        hubObject.tag = "GlobalManager";
        _hub = hubObject.AddComponent<GlobalManager>();
    }

    private static AudioClip Clip(string name, float seconds = 20f) => AudioClip.Synthesize(name, SynthesisKind.Tone, seconds);

    /// <summary>
    /// Returns the last source added, so with two sources the caller holds the second; a count of
    /// zero would return null. With no clips given, the playlist gets one 20 second tone, longer
    /// than the fades timed here. The closing Step runs the first frame, so the authored volume has
    /// already left the source when the caller sees it.
    /// </summary>
    private (PlaySoundObject sound, AudioSource source) Radio(float volume = 0.5f, int sources = 1, params AudioClip[] clips)
    {
        var o = Make("Radio");
        AudioSource source = null!;
        for (var i = 0; i < sources; i++)
        {
            source = o.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.volume = volume;
        }
        var sound = o.AddComponent<PlaySoundObject>();
        sound._audioClipsForSounds.AddRange(clips.Length > 0 ? clips : new[] { Clip("a") });
        Step();
        return (sound, source);
    }

    [Fact]
    public void Starts_silent_and_remembers_the_authored_volume()
    {
        var (sound, source) = Radio(0.6f);
        Assert.Equal(0f, source.volume);
        Assert.Equal(0.6f, sound.MAXVolume);
        Assert.Equal(0.6f, sound.StartMaxVolume);
        Assert.True(LogContains("Radio Start"));
    }

    [Fact]
    public void An_object_with_two_sources_plays_through_the_second()
    {
        var (sound, second) = Radio(0.5f, sources: 2);
        // Index 0 names a clip in the playlist, not a source; the choice of source is what the
        // checks below pin down.
        sound.PlayAnySelectedSound(0);
        Step();
        Assert.Same(second, sound.Source);
        Assert.True(second.isPlaying);
        Assert.False(sound.sceneObject.GetComponents<AudioSource>()[0].isPlaying);
        Assert.True(LogContains("Radio Call"));
    }

    [Fact]
    public void A_fade_in_from_silence_takes_about_four_seconds_and_ends_exactly_at_the_ceiling()
    {
        var (sound, source) = Radio(0.5f);
        sound.PlayRandomSoundWithCheckerIsPlayingWithSmooth();
        Step();
        Assert.True(source.isPlaying);
        // Reaching 0.5 in about four seconds means roughly 0.125 a second: near 0.25 after 2 s,
        // near 0.475 after 3.8 s, and done by 4.3 s. The last check is exact, so the fade has to
        // land on the ceiling, not close to it or past it.
        StepSeconds(2f);
        Assert.InRange(source.volume, 0.2f, 0.3f);
        StepSeconds(1.8f);
        Assert.True(source.volume < 0.5f);
        StepSeconds(0.5f);
        Assert.Equal(0.5f, source.volume);
    }

    [Fact]
    public void A_fade_out_pauses_the_clip_and_the_next_smooth_play_resumes_it()
    {
        var (sound, source) = Radio(0.5f);
        sound.PlayAnySelectedSound(0);
        StepSeconds(1f);
        var clip = source.clip;
        sound.PauseSoundWithSmooth();
        StepSeconds(1f);
        Assert.True(source.volume > 0f);
        StepSeconds(3.5f);
        Assert.Equal(0f, source.volume);
        Assert.True(sound.IsPaused);
        Assert.False(source.isPlaying);
        // Read after the pause. The playlist has one clip, so a fresh start would also pass the
        // same-clip check; a time not below this one is what tells a resume from a restart at
        // zero.
        var pausedAt = source.time;

        sound.PlayRandomSoundWithCheckerIsPlayingWithSmooth();
        Step();
        Assert.False(sound.IsPaused);
        Assert.True(source.isPlaying);
        Assert.Same(clip, source.clip);
        Assert.True(source.time >= pausedAt);
        StepSeconds(4.5f);
        Assert.Equal(0.5f, source.volume);
    }

    [Fact]
    public void The_playing_check_changes_only_the_volume_while_a_clip_plays()
    {
        var (sound, source) = Radio(0.5f, 1, Clip("a"), Clip("b"), Clip("c"));
        sound.PlayAnySelectedSound(1);
        StepSeconds(1f);
        var clip = source.clip;
        var time = source.time;
        // A lower ceiling gives the next call a visible effect. With three clips a newly picked
        // one would usually differ, and a restart of the same clip would show as a time that fell
        // back.
        sound.MAXVolume = 0.3f;
        sound.PlayRandomSoundWithCheckerIsPlaying();
        Step();
        Assert.Same(clip, source.clip);
        Assert.True(source.time > time);
        Assert.Equal(0.3f, source.volume);
    }

    [Fact]
    public void The_playlist_watcher_starts_a_new_clip_when_one_ends_and_stops_when_asked()
    {
        var (sound, source) = Radio(0.5f, 1, Clip("short", 1f));
        sound.StartChangerAudioClip();
        Step();
        Assert.True(source.isPlaying);
        // The clip lasts 1 s, so it is over at 2 s and the source stays silent until the watcher's
        // look at about 5 s. At 5.5 s the new clip is half way through.
        StepSeconds(2f);
        Assert.False(source.isPlaying);
        StepSeconds(3.5f); // the watcher looks every five seconds
        Assert.True(source.isPlaying);
        sound.StopChangerAudioClip();
        StepSeconds(7f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_clip_number_outside_the_playlist_is_logged_and_plays_nothing()
    {
        var (sound, source) = Radio();
        sound.PlayAnySelectedSound(3);
        Step();
        Assert.False(source.isPlaying);
        Assert.True(LogContains("no clip number 3"));
    }

    [Fact]
    public void Random_time_sounds_fire_their_entries_in_turn_with_their_own_pauses_until_disabled()
    {
        var a = Make("Creak").AddComponent<CallScriptEvent>();
        var b = Make("Drip").AddComponent<CallScriptEvent>();
        var c = NewCounter();
        Wire(a.CallVoid, c, "creak");
        Wire(b.CallVoid, c, "drip");
        var o = Make("Ambience");
        // Inactive while its fields are filled in, so the component becomes active with its delays
        // and entries already in place.
        o.SetActive(false);
        var ambience = o.AddComponent<PlaySoundRandomTime>();
        ambience.randomDelayFromAtStart = 1f;
        ambience.randomDelayToAtStart = 2f;
        ambience.useGameObjects = new[]
        {
            new useGameObject { gameObjectToUse = a.sceneObject, randomDelayFromAfter = 0.5f, randomDelayToAfter = 1f },
            new useGameObject { gameObjectToUse = b.sceneObject, randomDelayFromAfter = 3f, randomDelayToAfter = 4f },
        };
        o.SetActive(true);
        StepSeconds(20f);
        o.SetActive(false);
        // Taken just after disabling. The next 10 s are longer than the longest pause set here, 4
        // s, so a sequence still running would raise the count.
        var count = c.hits;
        StepSeconds(10f);

        Assert.Equal(count, c.hits);
        Assert.True(count >= 4);
        for (var i = 0; i < c.names.Count; i++) Assert.Equal(i % 2 == 0 ? "creak" : "drip", c.names[i]);
        Assert.InRange(c.times[0], 1f, 2.05f);
        for (var i = 1; i < c.times.Count; i++)
        {
            // Even hits are creaks and odd ones drips, so an odd i measures the pause after a
            // creak (0.5 to 1 s) and an even i the pause after a drip (3 to 4 s). The extra 0.05 s
            // allows for time moving in whole frames.
            var gap = c.times[i] - c.times[i - 1];
            if (i % 2 == 1) Assert.InRange(gap, 0.5f, 1.05f);
            else Assert.InRange(gap, 3f, 4.05f);
        }
    }
}
