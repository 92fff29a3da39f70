namespace Platform.Audio;

/// <summary>
/// What a global parameter does to the mix: a bus's gain is the value of its volume parameter (1 without one)
/// times 0 when its mute parameter's label is "true", else 1.
/// </summary>
public enum AudioParameterEffect : byte
{
    None = 0,
    MusicVolume = 1,
    MusicMute = 2,
    SoundVolume = 3,
    SoundMute = 4,
}
