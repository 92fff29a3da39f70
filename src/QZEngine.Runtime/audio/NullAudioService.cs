using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Audio;

/// <summary>The audio service that does nothing; the system registers it nowhere, game code may.</summary>
public sealed class NullAudioService : IAudioService
{
    /// <summary>Kinds of sound; declared for game code, used by no operation.</summary>
#pragma warning disable CA1707 // member names fixed by the contract
    public enum SoundType
    {
        BGM = 0,
        MUTEX_SE = 1,
        ASYNC_SE = 2,
        Switch = 3,
        Event = 4,
        State = 5,
    }
#pragma warning restore CA1707

    public void Play(int soundId)
    {
    }

    public void Dispose()
    {
    }
}
