/*
 * Read walks the chunks behind the 12-byte RIFF header, keeps the fields of the format chunk and
 * passes the first data chunk to Decode, so the format must come first and nothing after the data
 * is looked at. Decode checks the format and converts whole frames to floats. Files that cannot be
 * used raise InvalidDataException. Write16 builds the reverse, a 44-byte header followed by 16-bit
 * samples.
 */
using System.Buffers.Binary;

namespace QuietHalls.Platform;

/// <summary>
/// Reads RIFF/WAVE files: integer PCM of 8, 16, 24 or 32 bits and 32/64-bit float, plain or in
/// the extensible header, into interleaved samples from -1 to 1. Chunks it does not need are
/// skipped; a data chunk that claims more than the file holds (a recording cut short) is read
/// as far as it goes.
/// </summary>
public static class WavReader
{
    /// <summary>
    /// A frame is one sample for each channel, so the sample array holds frames × channels values.
    /// </summary>
    public readonly record struct WavInfo(int channels, int sampleRate, int bitsPerSample, bool isFloat, int frames);

    public static (WavInfo info, float[] samples) Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        var pos = 12;
        int format = 0, channels = 0, rate = 0, bits = 0, blockAlign = 0;
        var haveFormat = false;
        // A chunk header takes 8 bytes; fewer left over at the end are ignored.
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            var body = pos + 8;
            // The claimed size is capped by what is left, so the result fits an int: a chunk
            // claiming 1000 bytes with 600 remaining yields 600.
            var available = (int)Math.Min(size, (uint)(file.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) throw new InvalidDataException("the format chunk is too short");
                var f = file.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // 0xFFFE marks the extensible header, where the real format code is the first two
                // bytes of the sub-format at offset 24; that is why 26 bytes are needed.
                if (format == 0xFFFE)
                {
                    if (available < 26) throw new InvalidDataException("the extensible format chunk is too short");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("the data chunk comes before the format chunk");
                return Decode(file.Slice(body, available), format, channels, rate, bits, blockAlign);
            }
            // Chunks are padded to an even size. Sizes are counted wide: 0xFFFFFFFF plus its pad
            // must not wrap round to 0 and send the reader into the chunk's own bytes.
            var next = body + (long)size + (size & 1);
            // Only a missing pad byte at the very end is forgiven: a 5-byte chunk whose body
            // starts at 20 in a 25-byte file gives next = 26 and ends the loop, while a chunk
            // whose own bytes are missing is refused.
            if (next > file.Length)
            {
                if (next - (size & 1) > file.Length)
                    throw new InvalidDataException($"the \"{System.Text.Encoding.ASCII.GetString(id)}\" chunk claims {size} bytes, more than the file holds, before any data chunk");
                break;
            }
            // Here next is no larger than the file, so the cast loses nothing, and it lies at
            // least 8 bytes further on, so the loop always ends.
            pos = (int)next;
        }
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no format chunk");
    }

    private static (WavInfo, float[]) Decode(ReadOnlySpan<byte> data, int format, int channels, int rate, int bits, int blockAlign)
    {
        if (channels is < 1 or > 8) throw new InvalidDataException($"{channels} channels");
        // A rate too large for an int arrives here as a negative number and is refused by the same
        // range check.
        if (rate is < 1000 or > 384000) throw new InvalidDataException($"sample rate {rate}");
        var isFloat = format == 3;
        if (format != 1 && !isFloat) throw new InvalidDataException($"compressed format {format} (only PCM and float)");
        if (isFloat ? bits is not (32 or 64) : bits is not (8 or 16 or 24 or 32)) throw new InvalidDataException($"{bits}-bit samples");
        var bytesPerSample = bits / 8;
        // The frame size comes from the checked bits and channels, so a header that states 0
        // cannot cause a division by zero below.
        if (blockAlign != bytesPerSample * channels) blockAlign = bytesPerSample * channels;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo, at 4 bytes a
        // frame, give 2 frames.
        var frames = data.Length / blockAlign;
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            // Integer samples are divided by half their range. 8-bit samples are unsigned around
            // 128, so 0 becomes -1 and 128 becomes 0. For 24 bits, shifting left and back right by
            // 8 copies the sign bit into the top byte, so the bytes 00 00 80 become -8388608 and
            // then -1. Float samples are taken as they are and may lie outside -1 to 1.
            samples[i] = (isFloat, bits) switch
            {
                (true, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (true, _) => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
            // Float files can hold NaN or infinity, and a double too large for a float becomes
            // infinity; such samples turn into silence.
            if (!float.IsFinite(samples[i])) samples[i] = 0f;
        }
        return (new WavInfo(channels, rate, bits, isFloat, frames), samples);
    }

    /// <summary>Writes 16-bit PCM (the synthesised clips, for the audio device and for tests).</summary>
    public static byte[] Write16(ReadOnlySpan<float> samples, int channels, int rate)
    {
        var dataBytes = samples.Length * 2;
        var file = new byte[44 + dataBytes];
        var span = file.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes, hence 36 rather than 44 plus the data.
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)rate);
        // Bytes per second: 44100 Hz in stereo gives 44100 × 2 × 2 = 176400.
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)(rate * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)dataBytes);
        // Clamping stops loud samples from wrapping round to the opposite sign: 1.5 is stored as
        // 32767. Because Read divides by 32768, a sample of 1 comes back slightly below 1.
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32768f, 32767f));
        return file;
    }
}
