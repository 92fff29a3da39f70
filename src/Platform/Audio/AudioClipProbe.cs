/*
 * Decides whether a clip is a well-formed WAV or Ogg Vorbis clip and computes its length in
 * seconds from header fields alone. TryMeasure picks the walker for the format; each walker checks
 * a size against the bytes that remain before it slices, so bad input ends in a reason and not an
 * exception. Both walkers share the channel and rate limits and report failures through Fail. The
 * Ogg walker also verifies page checksums with a table built once when the type is initialised.
 * AudioBankReader and AudioBankWriter both rely on this check, so they accept the same clips.
 */
using System.Buffers.Binary;

namespace Platform.Audio;

/// <summary>
/// Checks a clip's container and measures its length without decoding samples. WAV: the RIFF chunks are walked
/// within their sizes, "fmt " must come before "data" and describe PCM or float samples, and the data must hold
/// whole frames. Ogg: every page is walked within its segment table and its checksum checked, one logical stream
/// from its first to its last page, opened by a Vorbis identification header; the length is the last page's
/// granule position over the sample rate. Thread-safe (no state).
/// </summary>
public static class AudioClipProbe
{
    private const int MaxChannels = 8;
    private const uint MinRate = 1000;
    private const uint MaxRate = 384000;
    private static readonly uint[] s_oggCrc = BuildOggCrcTable();

    /// <summary>Whether <paramref name="clip"/> is a well-formed clip of <paramref name="format"/> of at least one frame; its length or why not.</summary>
    public static bool TryMeasure(ReadOnlySpan<byte> clip, AudioClipFormat format, out double seconds, out string error) => format switch
    {
        AudioClipFormat.Wav => TryMeasureWav(clip, out seconds, out error),
        AudioClipFormat.Ogg => TryMeasureOgg(clip, out seconds, out error),
        _ => Fail("unknown format", out seconds, out error),
    };

    private static bool TryMeasureWav(ReadOnlySpan<byte> wav, out double seconds, out string error)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
            return Fail("not a RIFF WAVE file", out seconds, out error);
        // The RIFF size leaves out the first 8 bytes. The sum is a long because a size near 4 GB
        // would overflow 32 bits.
        var riffEnd = 8L + BinaryPrimitives.ReadUInt32LittleEndian(wav[4..]);
        if (riffEnd > wav.Length) return Fail("the RIFF size runs past the clip", out seconds, out error);
        // Bytes after the RIFF end are ignored. The cast holds because the end was just found to
        // lie within the span.
        var body = wav[..(int)riffEnd];
        var at = 12;
        // Zero means that no "fmt " chunk has been accepted yet; an accepted one sets at least 1.
        var blockAlign = 0;
        uint rate = 0;
        while (at + 8 <= body.Length)
        {
            var id = body.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(body[(at + 4)..]);
            at += 8;
            // The loop condition guarantees that the 8 header bytes were there, so the difference
            // is not negative and the unsigned comparison holds.
            if (size > (uint)(body.Length - at)) return Fail("a chunk runs past the RIFF size", out seconds, out error);
            var chunk = body.Slice(at, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) return Fail("the \"fmt \" chunk is too short", out seconds, out error);
                var tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                var channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
                var byteRate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[8..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
                var bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // Tag 3 needs 32 bits, while tags 1 and 0xFFFE take four widths. For 0xFFFE the
                // rest of the chunk is not examined.
                var validBits = tag switch { 1 => bits is 8 or 16 or 24 or 32, 3 => bits == 32, 0xFFFE => bits is 8 or 16 or 24 or 32, _ => false };
                if (!validBits) return Fail("the samples are neither PCM nor 32-bit float", out seconds, out error);
                if (channels is 0 or > MaxChannels) return Fail("the channel count is out of range", out seconds, out error);
                if (rate is < MinRate or > MaxRate) return Fail("the sample rate is out of range", out seconds, out error);
                // Stereo 16-bit at 44100 Hz must state 2 * 16 / 8 = 4 bytes per frame and 176400
                // bytes per second. The range checks above keep both products small enough not to
                // overflow.
                if (blockAlign != channels * bits / 8 || byteRate != rate * (uint)blockAlign)
                    return Fail("the frame size does not match the channels and bits", out seconds, out error);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (blockAlign == 0) return Fail("\"data\" comes before \"fmt \"", out seconds, out error);
                if (size == 0 || size % (uint)blockAlign != 0) return Fail("the data holds no whole frames", out seconds, out error);
                // The integer division gives whole frames, exact after the check above: 176400
                // bytes / 4 = 44100 frames, and over 44100 Hz that is 1.0 second. The walk ends
                // here, so chunks after "data" are not looked at.
                seconds = size / (uint)blockAlign / (double)rate;
                error = string.Empty;
                return true;
            }

            // Chunks are padded to an even length and the size leaves the pad byte out: a chunk of
            // 5 bytes moves on by 6. A missing pad at the very end just ends the loop.
            at += (int)size + (int)(size & 1);
        }

        return Fail("no \"data\" chunk", out seconds, out error);
    }

    private static bool TryMeasureOgg(ReadOnlySpan<byte> ogg, out double seconds, out string error)
    {
        var at = 0;
        var page = 0;
        uint serial = 0;
        uint rate = 0;
        long granule = 0;
        var ended = false;
        while (at < ogg.Length)
        {
            // Tested at the top of the next round, because the page flagged as last must itself be
            // checked in full first.
            if (ended) return Fail("bytes follow the last page", out seconds, out error);
            // 27 is the fixed part of a page header; the segment table follows it, one byte per
            // segment.
            if (ogg.Length - at < 27 || !ogg.Slice(at, 4).SequenceEqual("OggS"u8) || ogg[at + 4] != 0)
                return Fail("page " + page + " has no valid page header", out seconds, out error);
            var flags = ogg[at + 5];
            // The three known bits are 1 for a continued packet, 2 for the first page and 4 for
            // the last.
            if ((flags & ~7) != 0) return Fail("page " + page + " has unknown flags", out seconds, out error);
            var pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(ogg[(at + 14)..]);
            var segments = ogg[at + 26];
            if (ogg.Length - at - 27 < segments) return Fail("page " + page + " has a cut segment table", out seconds, out error);
            var bodyLength = 0;
            // The body length is the sum of the segment lengths, at most 255 * 255 = 65025.
            // Segments of 255, 255 and 10 give 520 bytes.
            for (var s = 0; s < segments; s++) bodyLength += ogg[at + 27 + s];
            var headerLength = 27 + segments;
            if (ogg.Length - at - headerLength < bodyLength) return Fail("page " + page + " runs past the clip", out seconds, out error);
            var whole = ogg.Slice(at, headerLength + bodyLength);
            if (BinaryPrimitives.ReadUInt32LittleEndian(whole[22..]) != OggCrc(whole)) return Fail("page " + page + " fails its checksum", out seconds, out error);
            var body = whole[headerLength..];
            if (page == 0)
            {
                if ((flags & 2) == 0) return Fail("the first page does not begin the stream", out seconds, out error);
                // A Vorbis identification header is 30 bytes: type 1, "vorbis", then the version
                // at 7, the channels at 11 and the sample rate at 12, followed by fields not read
                // here.
                if (body.Length < 30 || body[0] != 1 || !body.Slice(1, 6).SequenceEqual("vorbis"u8))
                    return Fail("the stream does not open with a Vorbis identification header", out seconds, out error);
                rate = BinaryPrimitives.ReadUInt32LittleEndian(body[12..]);
                if (BinaryPrimitives.ReadUInt32LittleEndian(body[7..]) != 0 || body[11] is 0 or > MaxChannels || rate is < MinRate or > MaxRate)
                    return Fail("the Vorbis identification header is out of range", out seconds, out error);
                serial = pageSerial;
            }
            else if (pageSerial != serial || (flags & 2) != 0)
            {
                // Also refuses a later page with the right serial that claims to begin the stream
                // again.
                return Fail("page " + page + " belongs to another stream", out seconds, out error);
            }

            var pageGranule = BinaryPrimitives.ReadInt64LittleEndian(whole[6..]);
            // A granule of -1 marks a page on which no packet ends, so the last known position
            // stands. Positions 0, 48000, -1 and 96000 at 48000 Hz give 2 seconds.
            if (pageGranule != -1) granule = pageGranule;
            ended = (flags & 4) != 0;
            at += whole.Length;
            page++;
        }

        // An empty clip ends up here too, since the loop never runs for it.
        if (!ended) return Fail("the stream has no last page", out seconds, out error);
        if (granule <= 0) return Fail("the stream holds no samples", out seconds, out error);
        seconds = granule / (double)rate;
        error = string.Empty;
        return true;
    }

    /// <summary>The Ogg page checksum: CRC-32 of polynomial 0x04C11DB7, unreflected, over the page with its checksum field as zeros.</summary>
    internal static uint OggCrc(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (var i = 0; i < page.Length; i++)
        {
            // The checksum was computed with its own four bytes, 22 to 25, as zeros, so they count
            // as zeros here whatever they hold.
            var b = i is >= 22 and < 26 ? (byte)0 : page[i];
            // The top byte of the running value, combined with the next input byte, selects the
            // table entry; this handles eight bits in one step.
            crc = (crc << 8) ^ s_oggCrc[(byte)(crc >> 24) ^ b];
        }

        return crc;
    }

    private static uint[] BuildOggCrcTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var r = i << 24;
            // Runs one byte through the polynomial bit by bit, highest bit first. Entry 1 starts
            // as 0x01000000, reaches 0x80000000 after seven shifts, and the eighth shifts that bit
            // out and leaves 0x04C11DB7.
            for (var bit = 0; bit < 8; bit++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            table[i] = r;
        }

        return table;
    }

    private static bool Fail(string reason, out double seconds, out string error)
    {
        seconds = 0;
        error = reason;
        return false;
    }
}
