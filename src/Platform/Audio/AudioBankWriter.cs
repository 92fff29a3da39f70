/*
 * Collects clips, events and parameters and serialises them into one bank. Clips must be added
 * before the events that name them, since AddEvent checks the index AddClip returned against the
 * clips held so far. The add methods enforce the caps and text rules, which is what lets ToArray
 * narrow counts and lengths to one or two bytes without loss. ToArray changes none of the lists,
 * so it can be called again after more additions.
 */
using System.Buffers.Binary;
using System.Text;

namespace Platform.Audio;

/// <summary>
/// Writes a bank of the format in docs/audio-bank-format.md: events, global parameters and clips in the order
/// added. Arguments a reader would refuse throw (a build tool reports them); <see cref="ToArray"/> reads its own
/// output back, so a clip the reader would refuse fails the write.
/// </summary>
public sealed class AudioBankWriter
{
    private readonly List<AudioBankEvent> _events = new();
    private readonly List<AudioBankParameter> _parameters = new();
    /// <summary>
    /// Holds the callers' arrays, not copies: a change to an array after AddClip ends up in the
    /// bank that ToArray writes.
    /// </summary>
    private readonly List<(AudioClipFormat Format, byte[] Bytes)> _clips = new();

    /// <summary>Adds a clip's bytes; answers its index for <see cref="AddEvent"/>.</summary>
    public int AddClip(AudioClipFormat format, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        // Testing for equality is enough, because the list grows by one entry at a time and only
        // below.
        if (_clips.Count == AudioBankFormat.MaxClips) throw new InvalidOperationException("a bank holds at most " + AudioBankFormat.MaxClips + " clips");
        // Measured here so that a bad clip is reported at the call that added it; the length is
        // dropped, since the format does not store it.
        if (!AudioClipProbe.TryMeasure(bytes, format, out _, out var error)) throw new ArgumentException("the clip is not a valid " + format + " clip: " + error, nameof(bytes));
        _clips.Add((format, bytes));
        return _clips.Count - 1;
    }

    /// <summary>Adds an event playing clip <paramref name="clip"/> on <paramref name="bus"/>, streamed or loaded whole.</summary>
    public void AddEvent(Guid id, int clip, AudioBus bus, bool streamed)
    {
        if (_events.Count == AudioBankFormat.MaxEvents) throw new InvalidOperationException("a bank holds at most " + AudioBankFormat.MaxEvents + " events");
        // The unsigned comparison also catches negative indexes: -1 becomes 4294967295, which is
        // above any count.
        if ((uint)clip >= (uint)_clips.Count) throw new ArgumentOutOfRangeException(nameof(clip), "no clip of that index was added");
        foreach (var e in _events)
        {
            if (e.Id == id) throw new ArgumentException("an event of GUID " + id + " was added already", nameof(id));
        }

        // The bus is not checked on the way in; a value the reader does not know makes ToArray
        // throw when it reads the bank back.
        _events.Add(new AudioBankEvent(id, clip, bus, streamed));
    }

    /// <summary>Adds a continuous global parameter starting at <paramref name="value"/>.</summary>
    public void AddContinuousParameter(string name, float value, AudioParameterEffect effect = AudioParameterEffect.None)
    {
        if (effect is AudioParameterEffect.MusicMute or AudioParameterEffect.SoundMute) throw new ArgumentException("a mute effect needs a labelled parameter", nameof(effect));
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "the value must be finite");
        // The label list is empty because the reader demands a label count of zero for this kind.
        AddParameter(new AudioBankParameter(name, AudioParameterKind.Continuous, effect, value, []));
    }

    /// <summary>Adds a labelled global parameter starting on label <paramref name="initial"/>.</summary>
    public void AddLabelledParameter(string name, IReadOnlyList<string> labels, int initial, AudioParameterEffect effect = AudioParameterEffect.None)
    {
        ArgumentNullException.ThrowIfNull(labels);
        if (effect is AudioParameterEffect.MusicVolume or AudioParameterEffect.SoundVolume) throw new ArgumentException("a volume effect needs a continuous parameter", nameof(effect));
        if (labels.Count is 0 or > AudioBankFormat.MaxLabels) throw new ArgumentException("a labelled parameter has 1 to " + AudioBankFormat.MaxLabels + " labels", nameof(labels));
        if ((uint)initial >= (uint)labels.Count) throw new ArgumentOutOfRangeException(nameof(initial), "no label of that index");
        // Labels are checked here and the name in AddParameter, all before the list of parameters
        // changes, so a refused call leaves the writer as it was.
        foreach (var label in labels) CheckText(label, nameof(labels));
        // The labels are copied, so later changes to the caller's list have no effect. The index
        // is at most 63 and converts to float exactly.
        AddParameter(new AudioBankParameter(name, AudioParameterKind.Labelled, effect, initial, [.. labels]));
    }

    /// <summary>The bank's bytes.</summary>
    public byte[] ToArray()
    {
        using var output = new MemoryStream();
        // Shared by the loops below: a GUID fills all 16 bytes, while a float or a clip length
        // uses the first four, hence the slices.
        Span<byte> scratch = stackalloc byte[16];
        output.Write(AudioBankFormat.Magic);
        WriteUInt16(output, AudioBankFormat.Version);
        WriteUInt16(output, (ushort)_events.Count);
        WriteUInt16(output, (ushort)_parameters.Count);
        // The three counts go out in the order the reader takes them: events, parameters, clips.
        // The caps of 4096, 256 and 1024 fit in a ushort.
        WriteUInt16(output, (ushort)_clips.Count);
        foreach (var e in _events)
        {
            // Big-endian, as the reader expects; the buffer is exactly a GUID's size, so the write
            // cannot fail for lack of room.
            e.Id.TryWriteBytes(scratch, bigEndian: true, out _);
            output.Write(scratch);
            WriteUInt16(output, (ushort)e.Clip);
            output.WriteByte((byte)e.Bus);
            output.WriteByte(e.Streamed ? AudioBankFormat.StreamedFlag : (byte)0);
        }

        foreach (var p in _parameters)
        {
            WriteText(output, p.Name);
            output.WriteByte((byte)p.Kind);
            output.WriteByte((byte)p.Effect);
            BinaryPrimitives.WriteSingleLittleEndian(scratch, p.Default);
            output.Write(scratch[..4]);
            // Written for both kinds, as zero for a continuous parameter, because the reader takes
            // this byte before it looks at the kind.
            output.WriteByte((byte)p.Labels.Count);
            foreach (var label in p.Labels) WriteText(output, label);
        }

        foreach (var (format, bytes) in _clips)
        {
            output.WriteByte((byte)format);
            BinaryPrimitives.WriteUInt32LittleEndian(scratch, (uint)bytes.Length);
            output.Write(scratch[..4]);
            output.Write(bytes);
        }

        var bank = output.ToArray();
        // Catches what the add methods let through, such as an undefined enum value or a clip
        // array changed since it was added. The caller gets an exception instead of a bank that
        // would not load.
        if (!AudioBankReader.TryRead(bank, out _, out var error)) throw new InvalidOperationException("the written bank does not read back: " + error);
        return bank;
    }

    private void AddParameter(AudioBankParameter parameter)
    {
        // The argument name is a literal because both public methods call theirs "name", and the
        // exception should point at the caller's argument.
        CheckText(parameter.Name, "name");
        if (_parameters.Count == AudioBankFormat.MaxParameters) throw new InvalidOperationException("a bank holds at most " + AudioBankFormat.MaxParameters + " parameters");
        foreach (var p in _parameters)
        {
            if (p.Name == parameter.Name) throw new ArgumentException("a parameter named \"" + parameter.Name + "\" was added already", "name");
        }

        _parameters.Add(parameter);
    }

    private static void CheckText(string text, string argument)
    {
        ArgumentNullException.ThrowIfNull(text, argument);
        // The limit is on encoded bytes, since the length is stored in one byte: 200 letters "é"
        // take 400 bytes and are refused.
        var length = Encoding.UTF8.GetByteCount(text);
        if (length is 0 or > AudioBankFormat.MaxTextBytes) throw new ArgumentException("names and labels are 1 to " + AudioBankFormat.MaxTextBytes + " bytes of UTF-8", argument);
        foreach (var c in text)
        {
            if (char.IsControl(c)) throw new ArgumentException("names and labels hold no control characters", argument);
        }
    }

    private static void WriteUInt16(Stream output, ushort value)
    {
        Span<byte> bytes = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(bytes, value);
        output.Write(bytes);
    }

    private static void WriteText(Stream output, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // The cast loses nothing as long as the text went through CheckText, which caps it at 255
        // bytes; text from elsewhere must be checked first.
        output.WriteByte((byte)bytes.Length);
        output.Write(bytes);
    }
}
