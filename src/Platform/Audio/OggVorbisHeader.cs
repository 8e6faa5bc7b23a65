/*
 * Read walks the file page by page, checking bounds and checksum before it trusts a page's
 * contents. The first page supplies channels, rate and bitrate and fixes the serial number; later
 * pages with that serial only move the granule position forward to the newest value. Input that
 * fails a check raises InvalidDataException. Page works the other way and wraps one packet in one
 * page, using the same Crc routine as Read.
 */
using System.Buffers.Binary;

namespace QuietHalls.Platform;

/// <summary>
/// Reads what the game needs to know of an Ogg Vorbis file without decoding it: channels, sample
/// rate and length. The identification header is the first packet of the first page; the length
/// is the granule position (samples per channel) of the stream's last page. Every page's checksum
/// is verified, so a damaged file is refused here rather than cut short in the middle of a scene.
/// </summary>
public static class OggVorbisHeader
{
    public readonly record struct OggInfo(int channels, int sampleRate, long totalSamples, int nominalBitrate)
    {
        /// <summary>
        /// The division is done in double because a float cannot hold large sample counts exactly;
        /// 96000 samples at 48000 Hz give 2 seconds.
        /// </summary>
        public float length => sampleRate > 0 ? (float)((double)totalSamples / sampleRate) : 0f;
    }

    private static readonly uint[] CrcTable = BuildTable();

    private static uint[] BuildTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            // The checksum runs from the highest bit down, so the index starts in the top byte.
            // For i = 1 the bit reaches the top after seven shifts, and the eighth drops it and
            // leaves 0x04C11DB7.
            var r = i << 24;
            for (var b = 0; b < 8; b++) r = (r & 0x80000000u) != 0 ? (r << 1) ^ 0x04C11DB7u : r << 1;
            t[i] = r;
        }
        return t;
    }

    public static OggInfo Read(ReadOnlySpan<byte> file)
    {
        var pos = 0;
        var first = true;
        uint serial = 0;
        int channels = 0, rate = 0, bitrate = 0;
        // A granule of -1 on a page means that no packet ends there, so such pages leave the last
        // known position alone.
        long granule = -1;
        var pages = 0;
        while (pos < file.Length)
        {
            // The fixed part of a page header is 27 bytes, the last of which is the number of
            // segments.
            if (pos + 27 > file.Length) throw new InvalidDataException($"truncated page header at byte {pos}");
            if (!file.Slice(pos, 4).SequenceEqual("OggS"u8)) throw new InvalidDataException($"no page at byte {pos}");
            if (file[pos + 4] != 0) throw new InvalidDataException($"unknown Ogg version {file[pos + 4]}");
            var headerType = file[pos + 5];
            var pageGranule = BinaryPrimitives.ReadInt64LittleEndian(file[(pos + 6)..]);
            var pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(file[(pos + 14)..]);
            var crc = BinaryPrimitives.ReadUInt32LittleEndian(file[(pos + 22)..]);
            int segments = file[pos + 26];
            if (pos + 27 + segments > file.Length) throw new InvalidDataException($"truncated segment table at byte {pos}");
            // The body length is the sum of the segment table: entries 255 and 45 make 300 bytes.
            // With at most 255 entries of 255 the sum cannot overflow.
            var bodySize = 0;
            for (var i = 0; i < segments; i++) bodySize += file[pos + 27 + i];
            var pageSize = 27 + segments + bodySize;
            if (pos + pageSize > file.Length) throw new InvalidDataException($"truncated page at byte {pos}");
            if (Crc(file.Slice(pos, pageSize)) != crc) throw new InvalidDataException($"damaged page at byte {pos} (checksum)");
            var body = file.Slice(pos + 27 + segments, bodySize);
            if (first)
            {
                if ((headerType & 0x02) == 0) throw new InvalidDataException("the first page does not begin a stream");
                // The identification header is 30 bytes long: type 1, the word "vorbis", then the
                // fields read below, up to the framing bit in byte 29.
                if (body.Length < 30 || body[0] != 1 || !body.Slice(1, 6).SequenceEqual("vorbis"u8))
                    throw new InvalidDataException("the stream is not Vorbis");
                if (BinaryPrimitives.ReadUInt32LittleEndian(body[7..]) != 0) throw new InvalidDataException("unknown Vorbis version");
                channels = body[11];
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(body[12..]);
                bitrate = BinaryPrimitives.ReadInt32LittleEndian(body[20..]);
                if ((body[29] & 1) == 0) throw new InvalidDataException("the Vorbis identification header is not framed");
                // A rate above int.MaxValue has turned negative in the cast and is refused here
                // together with zero.
                if (channels == 0 || rate <= 0) throw new InvalidDataException($"{channels} channels at {rate} Hz");
                serial = pageSerial;
                first = false;
            }
            else if (pageSerial == serial && pageGranule != -1) granule = pageGranule;
            pages++;
            pos += pageSize;
            // Reading stops at the page flagged as the stream's end, so bytes after it are neither
            // checked nor counted. Without such a page the loop runs to the end of the file.
            if (pageSerial == serial && (headerType & 0x04) != 0) break;
        }
        if (first) throw new InvalidDataException("empty file");
        // When no later page gave a position, granule is still -1 and the length is reported as 0.
        return new OggInfo(channels, rate, Math.Max(granule, 0), bitrate);
    }

    private static uint Crc(ReadOnlySpan<byte> page)
    {
        // This variant starts at zero and does not invert the result, unlike the CRC-32 used by
        // zip.
        uint crc = 0;
        for (var i = 0; i < page.Length; i++)
        {
            // The checksum field itself counts as zero.
            var b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ CrcTable[((crc >> 24) ^ b) & 0xFF];
        }
        return crc;
    }

    /// <summary>Builds pages around packets, for tests and tools; the checksums are real.</summary>
    public static byte[] Page(ReadOnlySpan<byte> packet, byte headerType, long granule, uint serial, uint sequence)
    {
        // A packet ends with a segment shorter than 255, hence the extra one: 300 bytes give 255
        // and 45, and exactly 255 bytes give 255 and 0. The count is stored in one byte, so a
        // packet may have at most 65024 bytes.
        var segments = packet.Length / 255 + 1;
        var page = new byte[27 + segments + packet.Length];
        var s = page.AsSpan();
        "OggS"u8.CopyTo(s);
        s[5] = headerType;
        BinaryPrimitives.WriteInt64LittleEndian(s[6..], granule);
        BinaryPrimitives.WriteUInt32LittleEndian(s[14..], serial);
        BinaryPrimitives.WriteUInt32LittleEndian(s[18..], sequence);
        s[26] = (byte)segments;
        for (var i = 0; i < segments - 1; i++) s[27 + i] = 255;
        s[27 + segments - 1] = (byte)(packet.Length % 255);
        packet.CopyTo(s[(27 + segments)..]);
        // The checksum is written last because it covers all the other bytes of the page.
        BinaryPrimitives.WriteUInt32LittleEndian(s[22..], Crc(page));
        return page;
    }
}
