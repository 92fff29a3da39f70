using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Services;

/// <summary>A sound service by id, offered to game code; the system registers none.</summary>
public interface IAudioService : IService, IDisposable
{
    void Play(int soundId);
}
