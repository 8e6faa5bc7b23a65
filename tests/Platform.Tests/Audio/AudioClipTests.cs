/*
 * Checks how audio clips are built from WAV bytes, Ogg Vorbis bytes, files under the assets root
 * and the synthesiser. Wav and Ogg assemble small files in memory, so a test knows the exact rate,
 * channels and samples it should get back, and can cut or alter one part to see the refusal.
 * Parsing bytes directly throws InvalidDataException, while AudioClip.Load logs the problem and
 * returns a clip of zero length. The file loading test changes the static Assets.Root and has to
 * put it back.
 */
using System.Buffers.Binary;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Tests.Audio;

public sealed class AudioClipTests : EngineTestBase
{
    /// <summary>
    /// Builds the chunks in file order: RIFF header, optional LIST, fmt, data. The RIFF size is
    /// left at 0, so these tests also need a reader that does not depend on it.
    /// </summary>
    private static byte[] Wav(int format, int channels, int rate, int bits, byte[] data, bool extensible = false, bool junkChunk = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        // The chunk declares 3 bytes but is followed by a pad byte, because RIFF chunks start on
        // even offsets. A reader that skips just 3 bytes would look for "fmt " one byte too early.
        if (junkChunk) { w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); }
        w.Write("fmt "u8); w.Write(extensible ? 40 : 16);
        w.Write((ushort)(extensible ? 0xFFFE : format)); w.Write((ushort)channels); w.Write(rate);
        w.Write(rate * channels * bits / 8); w.Write((ushort)(channels * bits / 8)); w.Write((ushort)bits);
        // These fields add 24 bytes to the basic 16, which gives the declared 40. The real format
        // code moves here, into the first two bytes of the sub-format, since the tag above holds
        // 0xFFFE.
        if (extensible) { w.Write((ushort)22); w.Write((ushort)bits); w.Write(0); w.Write((ushort)format); w.Write(new byte[14]); }
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        return ms.ToArray();
    }

    [Theory]
    [InlineData(1, 1, 8000, 8, false)]
    [InlineData(1, 2, 22050, 16, false)]
    [InlineData(1, 1, 44100, 24, true)]
    [InlineData(3, 2, 48000, 32, false)]
    public void Wav_headers_give_length_rate_channels_and_samples(int format, int channels, int rate, int bits, bool extensible)
    {
        // A quarter of a second. At 22050 Hz the division drops half a frame, and 5512 / 22050 =
        // 0.24998 still equals 0.25 to four places.
        var frames = rate / 4;
        var data = new byte[frames * channels * bits / 8];
        // The first sample at half scale.
        switch (format, bits)
        {
            // 8-bit WAV samples are unsigned with silence at 128, so 192 reads as (192 - 128) /
            // 128 = 0.5 and the rest must be filled with 128. The other formats are signed and
            // their zero bytes are already silence: 16384 / 32768 and 0x400000 / 0x800000 both
            // give 0.5.
            case (1, 8): data[0] = 192; for (var i = 1; i < data.Length; i++) data[i] = 128; break;
            case (1, 16): BinaryPrimitives.WriteInt16LittleEndian(data, 16384); break;
            case (1, 24): data[2] = 0x40; break;
            case (3, 32): BinaryPrimitives.WriteSingleLittleEndian(data, 0.5f); break;
        }
        var clip = AudioClip.FromWav(Wav(format, channels, rate, bits, data, extensible, junkChunk: true), "w");
        Assert.Equal(0.25f, clip.length, 4);
        Assert.Equal(rate, clip.frequency);
        Assert.Equal(channels, clip.channels);
        var buf = new float[2];
        Assert.True(clip.GetData(buf, 0));
        Assert.Equal(0.5f, buf[0], 3);
    }

    [Theory]
    [InlineData("RIFX")]
    [InlineData("adpcm")]
    [InlineData("nodata")]
    [InlineData("short")]
    public void Broken_wav_files_are_refused_with_a_reason(string fault)
    {
        var good = Wav(1, 1, 8000, 16, new byte[100]);
        // Each case breaks one thing: the leading tag, the format code (2 instead of 1 or 3), or
        // the length. 36 bytes are the 12 of the RIFF header plus the 24 of the fmt chunk, so the
        // file ends just before "data"; 10 bytes end inside the word WAVE.
        var bad = fault switch
        {
            "RIFX" => "RIFX"u8.ToArray().Concat(good.Skip(4)).ToArray(),
            "adpcm" => Wav(2, 1, 8000, 4, new byte[100]),
            "nodata" => good.Take(36).ToArray(),
            _ => good.Take(10).ToArray(),
        };
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(bad, "bad"));
    }

    /// <summary>
    /// Makes four pages of one stream: the identification header, a filler page, and two pages with
    /// rising granule positions. The filler is zeros, so the result has a readable header and
    /// length but no decodable sound.
    /// </summary>
    private static byte[] Ogg(int channels, int rate, long granule, bool corrupt = false)
    {
        var id = new byte[30];
        id[0] = 1; "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(20), 96000);
        id[28] = 0xB8; id[29] = 1;
        var pages = new List<byte[]>
        {
            OggVorbisHeader.Page(id, 0x02, 0, 7, 0),
            OggVorbisHeader.Page(new byte[300], 0x00, 0, 7, 1),
            OggVorbisHeader.Page(new byte[500], 0x00, granule / 2, 7, 2),
            OggVorbisHeader.Page(new byte[200], 0x04, granule, 7, 3),
        };
        var file = pages.SelectMany(p => p).ToArray();
        // The tenth byte from the end lies in the last page's 200-byte body, so the page still
        // parses and its stored checksum is what no longer matches.
        if (corrupt) file[^10] ^= 0xFF;
        return file;
    }

    [Fact]
    public void Ogg_vorbis_length_comes_from_the_last_granule_position()
    {
        // The granule position counts frames, not single samples: 154350 / 44100 = 3.5 seconds,
        // whatever the number of channels.
        var clip = AudioClip.FromOgg(Ogg(2, 44100, 44100 * 3 + 22050), "music");
        Assert.Equal(3.5f, clip.length, 4);
        Assert.Equal(44100, clip.frequency);
        Assert.Equal(2, clip.channels);
        Assert.Equal(AudioClipFormat.OggVorbis, clip.format);
        Assert.False(clip.hasSamples);
    }

    [Fact]
    public void A_damaged_ogg_page_is_refused()
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromOgg(Ogg(1, 22050, 1000, corrupt: true), "x"));
        Assert.Contains("checksum", e.Message);
    }

    [Fact]
    public void A_missing_or_unreadable_sound_file_logs_and_plays_as_zero_length_silence()
    {
        var missing = AudioClip.Load("sounds/not_there.wav");
        Assert.Equal(0f, missing.length);
        Assert.True(LogContains("sounds/not_there.wav"));
        var dir = Directory.CreateTempSubdirectory();
        // The root is static and shared with other tests, so it is kept here and restored in the
        // finally block even when an assertion fails.
        var root = QuietHalls.Platform.Data.Assets.Root;
        try
        {
            QuietHalls.Platform.Data.Assets.Root = dir.FullName;
            File.WriteAllBytes(Path.Combine(dir.FullName, "broken.ogg"), new byte[] { 1, 2, 3 });
            var broken = AudioClip.Load("broken.ogg");
            Assert.Equal(0f, broken.length);
            Assert.True(LogContains("cannot be read"));
        }
        finally
        {
            QuietHalls.Platform.Data.Assets.Root = root;
            dir.Delete(true);
        }
    }

    [Theory]
    [InlineData(SynthesisKind.Tone, 0.5f, 440f)]
    [InlineData(SynthesisKind.Square, 0.2f, 880f)]
    [InlineData(SynthesisKind.NoiseBurst, 0.3f, 440f)]
    [InlineData(SynthesisKind.Footstep, 0.25f, 2000f)]
    [InlineData(SynthesisKind.Heartbeat, 0.9f, 440f)]
    public void Synthesised_clips_have_their_length_are_audible_and_repeatable(SynthesisKind kind, float seconds, float frequency)
    {
        // Both clips take the same seed, so kinds that use random numbers must also give identical
        // samples.
        var a = AudioClip.Synthesize("s", kind, seconds, frequency, sampleRate: 8000, seed: 3);
        var b = AudioClip.Synthesize("s", kind, seconds, frequency, sampleRate: 8000, seed: 3);
        Assert.Equal(seconds, a.length, 3);
        var da = new float[a.samples];
        var db = new float[b.samples];
        a.GetData(da, 0);
        b.GetData(db, 0);
        Assert.Equal(da, db);
        Assert.InRange(da.Max(MathF.Abs), 0.05f, 1f);
        // Faded ends: no click at the start or the end.
        Assert.True(MathF.Abs(da[0]) < 0.01f && MathF.Abs(da[^1]) < 0.01f);
    }

    [Fact]
    public void Synthesised_audio_round_trips_through_wav()
    {
        var clip = AudioClip.Synthesize("beep", SynthesisKind.Tone, 0.1f, 500f, sampleRate: 8000);
        var data = new float[clip.samples];
        clip.GetData(data, 0);
        // 16-bit storage rounds to steps of about 0.00003, so the samples are compared to three
        // places and not exactly.
        var back = AudioClip.FromWav(WavReader.Write16(data, 1, 8000), "beep");
        Assert.Equal(clip.length, back.length, 4);
        var again = new float[back.samples];
        back.GetData(again, 0);
        for (var i = 0; i < data.Length; i++) Assert.Equal(data[i], again[i], 3);
    }
}
