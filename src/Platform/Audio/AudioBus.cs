namespace Platform.Audio;

/// <summary>The mixing bus an event plays on; each bus has its own gain from the global parameters' effects.</summary>
public enum AudioBus : byte
{
    Music = 0,
    Sound = 1,
}
