namespace Platform.Audio;

/// <summary>The container of a clip's bytes in a bank.</summary>
public enum AudioClipFormat : byte
{
    /// <summary>RIFF WAVE with PCM (8, 16, 24 or 32 bit) or 32-bit float samples.</summary>
    Wav = 0,

    /// <summary>Ogg pages carrying a Vorbis stream.</summary>
    Ogg = 1,
}
