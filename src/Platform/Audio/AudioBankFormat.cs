namespace Platform.Audio;

/// <summary>The constants of the bank format (docs/audio-bank-format.md): magic, version and the caps on counts and lengths.</summary>
public static class AudioBankFormat
{
    /// <summary>"QZAB", the first four bytes of every bank.</summary>
    public static ReadOnlySpan<byte> Magic => "QZAB"u8;

    public const ushort Version = 1;

    /// <summary>Bytes before the first event: magic, version and the three counts.</summary>
    public const int HeaderLength = 12;

    /// <summary>Bytes of one event entry: GUID, clip index, bus, flags.</summary>
    public const int EventLength = 20;

    public const int MaxEvents = 4096;

    public const int MaxParameters = 256;

    public const int MaxClips = 1024;

    public const int MaxLabels = 64;

    /// <summary>The longest name or label in UTF-8 bytes (one length byte).</summary>
    public const int MaxTextBytes = 255;

    /// <summary>The event flag of a clip played as a stream.</summary>
    public const byte StreamedFlag = 1;
}
