/*
 * Turns the bytes of an audio bank into an AudioBankDefinition, in a single forward pass through a
 * private cursor. The order is fixed by the layout: a 12-byte header with three counts, then the
 * event table, the parameters and the clips. Events come before the clips they name, so their
 * indexes are checked against the header's clip count. AudioClipProbe checks and measures each
 * clip in place. The result records offsets into the caller's array, which must therefore stay
 * unchanged while the bank is in use.
 */
using System.Buffers.Binary;
using System.Text;

namespace Platform.Audio;

/// <summary>
/// Reads banks of the format in docs/audio-bank-format.md. Every count and length is checked against its cap
/// and against the bytes that remain, every clip's container is walked to its end, and a breach refuses the
/// whole bank with a reason; nothing is thrown for bad bytes. Thread-safe (no state).
/// </summary>
public static class AudioBankReader
{
    /// <summary>
    /// The second argument makes the decoder throw on malformed UTF-8 instead of putting in
    /// replacement characters; Cursor.Text relies on that exception to refuse bad names and labels.
    /// </summary>
    private static readonly UTF8Encoding s_strictUtf8 = new(false, true);

    /// <summary>Reads <paramref name="bytes"/>; on success <paramref name="bank"/> holds them, otherwise <paramref name="error"/> says why.</summary>
    public static bool TryRead(byte[] bytes, out AudioBankDefinition? bank, out string error)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        // Set before the first check, so that each failure return leaves the bank null; it is
        // assigned again after the last check has passed.
        bank = null;
        var reader = new Cursor(bytes);
        if (!reader.Bytes(4, out var magic) || !magic.SequenceEqual(AudioBankFormat.Magic)) return Fail("not a bank (no \"QZAB\" magic)", out error);
        if (!reader.UInt16(out var version) || version != AudioBankFormat.Version) return Fail("unknown bank format version", out error);
        if (!reader.UInt16(out var eventCount) || !reader.UInt16(out var parameterCount) || !reader.UInt16(out var clipCount))
            return Fail("the header is cut short", out error);
        if (eventCount > AudioBankFormat.MaxEvents) return Fail("more than " + AudioBankFormat.MaxEvents + " events", out error);
        if (parameterCount > AudioBankFormat.MaxParameters) return Fail("more than " + AudioBankFormat.MaxParameters + " parameters", out error);
        if (clipCount > AudioBankFormat.MaxClips) return Fail("more than " + AudioBankFormat.MaxClips + " clips", out error);
        // With the whole table known to be present, the four reads per event below cannot fail,
        // which is why their results are ignored. Two events need 40 bytes: 16 for the GUID, 2 for
        // the clip, 1 for the bus and 1 for the flags, twice.
        if (reader.Remaining < eventCount * AudioBankFormat.EventLength) return Fail("the event table is cut short", out error);

        var events = new AudioBankEvent[eventCount];
        var ids = new HashSet<Guid>();
        for (var i = 0; i < eventCount; i++)
        {
            reader.Bytes(16, out var guid);
            reader.UInt16(out var clip);
            reader.Byte(out var bus);
            reader.Byte(out var flags);
            // The byte order must match the one AudioBankWriter uses, or events would load under
            // other GUIDs than they were written with.
            var id = new Guid(guid, bigEndian: true);
            if (!ids.Add(id)) return Fail("event " + i + " repeats a GUID", out error);
            // With a clip count of 3, indexes 0 to 2 pass. With no clips, an event cannot pass at
            // all.
            if (clip >= clipCount) return Fail("event " + i + " names clip " + clip + " of " + clipCount, out error);
            if (bus > (byte)AudioBus.Sound) return Fail("event " + i + " has an unknown bus", out error);
            // Bits other than the streamed flag are refused rather than ignored, so 0 and 1 are
            // the accepted values.
            if ((flags & ~AudioBankFormat.StreamedFlag) != 0) return Fail("event " + i + " has unknown flags", out error);
            events[i] = new AudioBankEvent(id, clip, (AudioBus)bus, (flags & AudioBankFormat.StreamedFlag) != 0);
        }

        var parameters = new AudioBankParameter[parameterCount];
        // Ordinal comparison makes names case-sensitive: "Wind" and "wind" are two parameters.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < parameterCount; i++)
        {
            if (!reader.Text(out var name)) return Fail("parameter " + i + " has no valid name", out error);
            if (!names.Add(name)) return Fail("parameter " + i + " repeats the name \"" + name + "\"", out error);
            if (!reader.Byte(out var kind) || !reader.Byte(out var effect) || !reader.Single(out var value) || !reader.Byte(out var labelCount))
                return Fail("parameter \"" + name + "\" is cut short", out error);
            if (kind > (byte)AudioParameterKind.Labelled) return Fail("parameter \"" + name + "\" has an unknown kind", out error);
            if (effect > (byte)AudioParameterEffect.SoundMute) return Fail("parameter \"" + name + "\" has an unknown effect", out error);
            // NaN and the infinities stop here, before the value is kept or compared with the
            // label count.
            if (!float.IsFinite(value)) return Fail("parameter \"" + name + "\" has no finite value", out error);
            var isLabelled = kind == (byte)AudioParameterKind.Labelled;
            var isMute = effect is (byte)AudioParameterEffect.MusicMute or (byte)AudioParameterEffect.SoundMute;
            var isVolume = effect is (byte)AudioParameterEffect.MusicVolume or (byte)AudioParameterEffect.SoundVolume;
            // A mute effect needs a labelled parameter and a volume effect one that is not
            // labelled. An effect that is neither passes with both.
            if ((isMute && !isLabelled) || (isVolume && isLabelled)) return Fail("parameter \"" + name + "\" has an effect its kind cannot give", out error);
            // A labelled parameter carries 1 to 64 labels; another kind must state zero, though
            // its count byte is still present.
            if (isLabelled ? labelCount is 0 or > AudioBankFormat.MaxLabels : labelCount != 0)
                return Fail("parameter \"" + name + "\" has a wrong number of labels", out error);
            var labels = new string[labelCount];
            for (var l = 0; l < labelCount; l++)
            {
                if (!reader.Text(out labels[l])) return Fail("parameter \"" + name + "\" has a label that is no valid text", out error);
            }

            // The start value of a labelled parameter is a label index stored as a float. With
            // three labels, 0, 1 and 2 pass, while 3, -1 and 1.5 are refused.
            if (isLabelled && (value < 0 || value >= labelCount || value != MathF.Floor(value)))
                return Fail("parameter \"" + name + "\" starts on no label", out error);
            parameters[i] = new AudioBankParameter(name, (AudioParameterKind)kind, (AudioParameterEffect)effect, value, labels);
        }

        var clips = new AudioBankClip[clipCount];
        for (var i = 0; i < clipCount; i++)
        {
            if (!reader.Byte(out var format) || !reader.UInt32(out var length)) return Fail("clip " + i + " is cut short", out error);
            if (format > (byte)AudioClipFormat.Ogg) return Fail("clip " + i + " has an unknown format", out error);
            // Compared as unsigned, so a length above int.MaxValue is refused here and the casts
            // to int below cannot overflow.
            if (length > (uint)reader.Remaining) return Fail("clip " + i + " runs past the end of the bank", out error);
            // Taken before the clip's bytes are consumed, as reading them moves the position to
            // the next clip.
            var offset = reader.Position;
            reader.Bytes((int)length, out var clipBytes);
            if (!AudioClipProbe.TryMeasure(clipBytes, (AudioClipFormat)format, out var seconds, out var reason))
                return Fail("clip " + i + ": " + reason, out error);
            clips[i] = new AudioBankClip((AudioClipFormat)format, offset, (int)length, seconds);
        }

        if (reader.Remaining != 0) return Fail("bytes follow the last clip", out error);
        bank = new AudioBankDefinition(bytes, events, parameters, clips);
        error = string.Empty;
        return true;
    }

    /// <summary>
    /// Sets the reason and returns false, so a check can refuse the bank in one return statement.
    /// </summary>
    private static bool Fail(string reason, out string error)
    {
        error = reason;
        return false;
    }

    /// <summary>
    /// Bounds-checked reader over the bank, little-endian for numbers. It is a mutable struct: a
    /// copy would advance on its own, so use one local and do not pass it by value.
    /// </summary>
    private ref struct Cursor(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;

        public int Position { get; private set; }

        public readonly int Remaining => _bytes.Length - Position;

        public bool Bytes(int count, out ReadOnlySpan<byte> span)
        {
            // Compares with what remains instead of adding to the position, so a huge count cannot
            // overflow. A refused read leaves the position where it was.
            if (count < 0 || count > Remaining)
            {
                span = default;
                return false;
            }

            span = _bytes.Slice(Position, count);
            Position += count;
            return true;
        }

        public bool Byte(out byte value)
        {
            value = 0;
            if (!Bytes(1, out var span)) return false;
            value = span[0];
            return true;
        }

        public bool UInt16(out ushort value)
        {
            value = 0;
            if (!Bytes(2, out var span)) return false;
            value = BinaryPrimitives.ReadUInt16LittleEndian(span);
            return true;
        }

        public bool UInt32(out uint value)
        {
            value = 0;
            if (!Bytes(4, out var span)) return false;
            value = BinaryPrimitives.ReadUInt32LittleEndian(span);
            return true;
        }

        public bool Single(out float value)
        {
            value = 0;
            if (!Bytes(4, out var span)) return false;
            value = BinaryPrimitives.ReadSingleLittleEndian(span);
            return true;
        }

        /// <summary>A length byte (1 to 255) and that many bytes of UTF-8 without control characters.</summary>
        public bool Text(out string text)
        {
            text = string.Empty;
            // The length counts bytes, not characters. After a failure the position may already
            // lie past the length byte or the text, so the caller has to stop reading.
            if (!Byte(out var length) || length == 0 || !Bytes(length, out var span)) return false;
            try
            {
                text = s_strictUtf8.GetString(span);
            }
            catch (DecoderFallbackException)
            {
                return false;
            }

            foreach (var c in text)
            {
                // The text is already assigned when this refuses it; callers must go by the
                // result.
                if (char.IsControl(c)) return false;
            }

            return true;
        }
    }
}
