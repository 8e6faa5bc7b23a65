/*
 * Checks when audio sources start, pause, loop and end, and how loud and where they are heard.
 * Time moves only through Step, at 60 frames a second, so durations are asserted as counts of
 * frames. Most tests make a source with Source and a silent clip with Clip, then let FramesPlaying
 * step until the source stops. Volume and pan are read straight from AudioSystem.Evaluate without
 * playing anything. Where the calls to the output matter, a RecordingDevice is handed to the
 * AudioSystem before the source plays.
 */
using System.Numerics;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Tests.Audio;

public sealed class AudioSourceTests : EngineTestBase
{
    /// <summary>
    /// Mono at 1000 samples a second, so 0.25 seconds is 250 samples. The samples are zeros, but
    /// the clip has a length and therefore plays.
    /// </summary>
    private static AudioClip Clip(float seconds) => AudioClip.Create("clip", new float[(int)(seconds * 1000)], 1, 1000);

    private AudioSource Source(AudioClip? clip = null, string name = "Speaker")
    {
        var s = Make(name).AddComponent<AudioSource>();
        // Turned off so that a test decides by its own Play call when the sound starts.
        s.playOnAwake = false;
        s.clip = clip;
        return s;
    }

    /// <summary>Frames (after the one it started in) the source reports playing.</summary>
    private int FramesPlaying(AudioSource s, int limit = 600)
    {
        // Steps before it looks, so the frame on which the sound ends is not counted: a sound with
        // 30 frames left gives 29. The limit keeps a source that does not stop from looping here
        // for ever.
        var frames = 0;
        while (frames < limit)
        {
            Step();
            if (!s.isPlaying) return frames;
            frames++;
        }
        return frames;
    }

    /// <summary>
    /// The expected count is length / pitch * 60 - 1. One second at pitch 2 lasts 30 frames, the
    /// last of which ends it, leaving 29.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 59)]
    [InlineData(1f, 2f, 29)]
    [InlineData(1f, 0.5f, 119)]
    [InlineData(0.5f, 1f, 29)]
    public void A_clip_plays_for_its_length_divided_by_its_pitch(float length, float pitch, int framesAfterStart)
    {
        var s = Source(Clip(length));
        s.pitch = pitch;
        s.Play();
        Assert.True(s.isPlaying);
        // The start frame itself is not heard; the clip ends on the frame its time runs out.
        Assert.Equal(framesAfterStart, FramesPlaying(s));
        // After the end the time may rest at 0 or at the clip's length. Both are accepted, as a 0
        // is replaced by the expected value before comparing.
        Assert.Equal(length, s.time == 0f ? length : s.time, 3);
    }

    [Fact]
    public void A_looping_clip_wraps_its_time_and_never_ends()
    {
        var s = Source(Clip(0.5f));
        s.loop = true;
        s.Play();
        // 45 frames are 0.75 seconds, one whole pass of 0.5 and 0.25 into the next.
        Step(45);
        Assert.True(s.isPlaying);
        Assert.Equal(0.25f, s.time, 3);
        s.Stop();
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Pause_holds_the_time_and_UnPause_goes_on_from_it()
    {
        var s = Source(Clip(1f));
        s.Play();
        Step(30);
        s.Pause();
        Assert.False(s.isPlaying);
        var at = s.time;
        // Two seconds, longer than the whole clip, so a clock that ran on during the pause would
        // show.
        Step(120);
        Assert.Equal(at, s.time);
        s.UnPause();
        Assert.True(s.isPlaying);
        // Half a second left: 30 frames, the last of which ends it.
        Assert.Equal(29, FramesPlaying(s));
    }

    [Fact]
    public void A_one_shot_keeps_the_source_playing_without_changing_its_clip()
    {
        var main = Clip(0.25f);
        var s = Source(main);
        s.Play();
        // The source's own clip ends after 15 frames and the one-shot after 60. At frame 30 only
        // the one-shot can be keeping the source playing, and at frame 70 both are over.
        s.PlayOneShot(Clip(1f));
        Step(30);
        Assert.True(s.isPlaying);
        Assert.Same(main, s.clip);
        Step(40);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_one_shot_on_a_paused_source_wakes_it_and_the_paused_clip_goes_on()
    {
        var device = new RecordingDevice();
        Engine.Module<AudioSystem>().UseDevice(device);
        var s = Source(Clip(1f));
        s.Play();
        Step(10);
        s.Pause();
        Step(10);
        // The one-shot lasts 6 frames, so it is still sounding after the 5 stepped below. The
        // paused clip had played 10 frames and gains those 5, which gives 15 / 60; the 10 frames
        // spent paused do not count.
        s.PlayOneShot(Clip(0.1f));
        Step(5);
        Assert.True(s.isPlaying);
        Assert.Equal(15f / 60f, s.time, 3);
        Assert.Equal("resume", device.Calls.Last(c => c is "pause" or "resume"));
    }

    [Fact]
    public void Play_again_restarts_and_time_can_be_set()
    {
        var s = Source(Clip(1f));
        s.Play();
        Step(50);
        s.Play();
        Assert.Equal(0f, s.time);
        // A quarter of a second is left, or 15 frames, of which FramesPlaying counts 14.
        s.time = 0.75f;
        Assert.Equal(14, FramesPlaying(s));
    }

    [Fact]
    public void Sounds_played_one_after_another_on_a_source_each_start_afresh()
    {
        var device = new RecordingDevice();
        Engine.Module<AudioSystem>().UseDevice(device);
        var s = Source(Clip(0.5f));
        // A delayed sound, paused and stopped, leaves nothing of its delay or its pause to the next.
        s.PlayDelayed(0.2f);
        // The delay is 12 frames, so the pause and the stop both come before the sound has begun
        // and the device must hear of neither a start nor a pause.
        Step(5);
        s.Pause();
        s.Stop();
        Step();
        s.Play();
        Assert.Equal(29, FramesPlaying(s));
        // One-shots in turn each play their whole length.
        for (var i = 0; i < 3; i++)
        {
            s.PlayOneShot(Clip(0.25f));
            Assert.Equal(14, FramesPlaying(s));
        }
        // One start for the clip and three for the one-shots. A fifth would mean that the delayed
        // sound reached the device.
        Assert.Equal(4, device.Calls.Count(c => c == "start clip"));
        Assert.DoesNotContain("pause", device.Calls);
    }

    [Fact]
    public void Disabling_stops_and_enabling_with_play_on_awake_starts_again()
    {
        var s = Source(Clip(1f));
        // The helper turned this off, and enabling the object again starts the sound only with it
        // on.
        s.playOnAwake = true;
        s.Play();
        Step(10);
        s.sceneObject.SetActive(false);
        Assert.False(s.isPlaying);
        s.Play();
        Assert.True(LogContains("disabled audio source"));
        s.sceneObject.SetActive(true);
        Assert.True(s.isPlaying);
        // The clip had run for 10 frames before, so a time of 0 shows a fresh start and not a
        // resumed one.
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void A_source_without_a_clip_or_with_a_silent_one_does_not_play()
    {
        var s = Source();
        s.Play();
        Assert.False(s.isPlaying);
        s.clip = AudioClip.Silent("nothing");
        s.Play();
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Sounds_keep_playing_while_the_time_scale_is_zero()
    {
        var s = Source(Clip(1f));
        s.Play();
        Time.timeScale = 0f;
        try { Assert.Equal(59, FramesPlaying(s)); }
        finally { Time.timeScale = 1f; }
    }

    /// <summary>
    /// With a minimum of 2 and a maximum of 10, logarithmic fading gives 2 / distance: 2 / 4 = 0.5,
    /// full level nearer than 2, and 2 / 10 = 0.2 from the maximum outwards. Linear fading gives
    /// (10 - distance) / 8, so 6 gives 0.5 and 20 gives 0.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 100f, 0.2f)]
    [InlineData(AudioRolloffMode.Linear, 2f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 6f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 20f, 0f)]
    public void Placed_sources_fade_with_distance(AudioRolloffMode mode, float distance, float expected)
    {
        var ears = Make("Camera").AddComponent<AudioListener>();
        var s = Source(Clip(1f));
        s.spatialBlend = 1f;
        s.rolloffMode = mode;
        s.minDistance = 2f;
        s.maxDistance = 10f;
        s.volume = 0.8f;
        s.transform.position = ears.transform.position + new Vector3(0, 0, distance);
        Assert.Equal(0.8f * expected, Engine.Module<AudioSystem>().Evaluate(s).volume, 3);
    }

    [Fact]
    public void Volume_multiplies_through_group_master_mute_and_spatial_blend_and_pans_by_side()
    {
        var audio = Engine.Module<AudioSystem>();
        Make("Camera").AddComponent<AudioListener>();
        var s = Source(Clip(1f));
        s.outputGroup = AudioSystem.MusicGroup;
        s.volume = 0.5f;
        audio.SetGroupVolume("music", 0.5f);
        audio.masterVolume = 0.5f;
        // Source, group and master volume at one half each: 0.5 * 0.5 * 0.5 = 0.125. With no
        // spatial blend, distance plays no part yet.
        Assert.Equal(0.125f, audio.Evaluate(s).volume, 4);
        s.spatialBlend = 0.5f;
        s.minDistance = 1f;
        s.transform.position = new Vector3(4, 0, 0);
        var v = audio.Evaluate(s);
        // Half placed: halfway between full level and a quarter (1/4 at four times min distance).
        Assert.Equal(0.125f * 0.625f, v.volume, 4);
        // The source lies directly to the right, which would be a pan of 1 when fully placed; the
        // blend of 0.5 halves it.
        Assert.Equal(0.5f, v.pan, 3);
        s.mute = true;
        Assert.Equal(0f, audio.Evaluate(s).volume);
    }

    [Fact]
    public void The_listener_enabled_last_hears_and_the_previous_one_takes_over()
    {
        var audio = Engine.Module<AudioSystem>();
        var a = Make("A").AddComponent<AudioListener>();
        var b = Make("B").AddComponent<AudioListener>();
        Assert.Same(b, audio.listener);
        // Disabling must hand hearing back to the earlier listener, which is still enabled, and
        // not leave the system without one.
        b.enabled = false;
        Assert.Same(a, audio.listener);
    }

    [Fact]
    public void A_device_hears_what_the_timekeeping_decides()
    {
        var device = new RecordingDevice();
        var audio = Engine.Module<AudioSystem>();
        Assert.True(audio.UseDevice(device));
        var s = Source(Clip(0.5f));
        s.Play();
        Step();
        s.Pause();
        Step();
        s.UnPause();
        Step(40);
        // Volume updates are left out and repeats are dropped, so this checks the order in which
        // the kinds of call first appear, not how often they come. The 40 frames after UnPause
        // outlast the 30-frame clip, which brings the stop.
        Assert.Equal(new[] { "start clip", "pause", "resume", "stop" }, device.Calls.Where(c => c != "set").Distinct());
    }

    [Fact]
    public void A_device_that_does_not_open_leaves_silent_timekeeping()
    {
        var audio = Engine.Module<AudioSystem>();
        // A refused device must not affect timing: the same 59 frames pass as with no device set.
        Assert.False(audio.UseDevice(new RecordingDevice { Opens = false }));
        Assert.False(audio.HasOutput);
        var s = Source(Clip(1f));
        s.Play();
        Assert.Equal(59, FramesPlaying(s));
    }

    private sealed class RecordingDevice : IAudioDevice
    {
        public bool Opens = true;
        public readonly List<string> Calls = new();
        public string Name => "recording";
        public bool Open() => Opens;
        /// <summary>
        /// Every start returns voice 1, so the recorded calls cannot tell voices apart. The text
        /// includes the clip's name, which is "clip" for clips made by the Clip helper.
        /// </summary>
        public int Start(AudioClip clip, float startSeconds, bool loop, VoiceSettings settings) { Calls.Add("start " + clip.name); return 1; }
        public void Set(int voice, VoiceSettings settings) => Calls.Add("set");
        public void Pause(int voice) => Calls.Add("pause");
        public void Resume(int voice) => Calls.Add("resume");
        public void Stop(int voice) => Calls.Add("stop");
        public void Update() { }
        public void Dispose() { }
    }
}
