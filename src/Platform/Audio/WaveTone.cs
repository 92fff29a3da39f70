/*
 * Builds a whole WAV in memory: checks the arguments, sizes the buffer, writes a 44-byte
 * little-endian header, then one 16-bit sample per frame.
 */
using System.Buffers.Binary;

namespace Platform.Audio;

/// <summary>Synthesises WAV clips: 16-bit mono PCM sine tones with a short fade at both ends, for sample and test banks.</summary>
public static class WaveTone
{
    /// <summary>A tone of <paramref name="frequency"/> hertz lasting <paramref name="seconds"/>, at <paramref name="amplitude"/> (0 to 1) of full scale.</summary>
    public static byte[] Create(double frequency, double seconds, double amplitude = 0.3, int sampleRate = 22050)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(seconds, 60);
        if (amplitude is < 0 or > 1) throw new ArgumentOutOfRangeException(nameof(amplitude));
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, 96000);
        var frames = Math.Max(1, (int)Math.Round(seconds * sampleRate));
        // About 10 ms at each end, or half the clip if that is shorter: 1 second at 22050 Hz gives
        // 22050 frames and a fade of 220.
        var fade = Math.Min(frames / 2, sampleRate / 100);
        var wav = new byte[44 + frames * 2];
        var span = wav.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the first 8 bytes: 22050 frames make 44144 bytes, so 44136 is
        // written.
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(wav.Length - 8));
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)sampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)(frames * 2));
        for (var i = 0; i < frames; i++)
        {
            // With a fade of 220, frame 0 gets 0, frame 110 gets 0.5 and frame 220 gets 1,
            // mirrored at the end. A one-frame clip has no fade, and the test avoids 0 / 0.
            var envelope = fade == 0 ? 1.0 : Math.Min(1.0, Math.Min(i, frames - 1 - i) / (double)fade);
            var sample = amplitude * envelope * Math.Sin(2 * Math.PI * frequency * i / sampleRate);
            // An amplitude of at most 1 keeps the result within 32767 either way, so it fits a
            // short.
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)Math.Round(sample * short.MaxValue));
        }

        return wav;
    }
}
