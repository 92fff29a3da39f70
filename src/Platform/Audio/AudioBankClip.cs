namespace Platform.Audio;

/// <summary>Where a clip's bytes lie in its bank, their container and the clip's length in seconds.</summary>
public readonly record struct AudioBankClip(AudioClipFormat Format, int Offset, int Length, double Seconds);
