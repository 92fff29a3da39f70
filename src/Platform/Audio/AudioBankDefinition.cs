namespace Platform.Audio;

/// <summary>A bank as read: its events, global parameters and clips, over the bytes it was read from (kept, not copied).</summary>
public sealed class AudioBankDefinition
{
    internal AudioBankDefinition(byte[] bytes, AudioBankEvent[] events, AudioBankParameter[] parameters, AudioBankClip[] clips)
    {
        Bytes = bytes;
        Events = events;
        Parameters = parameters;
        Clips = clips;
    }

    /// <summary>The bank's bytes; the clips' offsets point into them. Callers must not change them.</summary>
    public byte[] Bytes { get; }

    public IReadOnlyList<AudioBankEvent> Events { get; }

    public IReadOnlyList<AudioBankParameter> Parameters { get; }

    public IReadOnlyList<AudioBankClip> Clips { get; }
}
