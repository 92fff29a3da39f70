using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Services;

/// <summary>A play service contract offered to game code; the system holds no implementation of it.</summary>
public interface IAudioPlayService : IService, IDisposable
{
    int Play(int soundId);

    void SetPlaySpeed(int speedLevel);

    void SetState(int soundId);

    bool OpenDebug { get; set; }

    float MusicVolume { get; set; }

    float SoundVolume { get; set; }

    bool MusicMute { get; set; }

    bool SoundMute { get; set; }

    void StopSoundById(int soundId);

    bool StopSoundByHandle(int soundId);

    bool PauseMusic();

    bool ResumeMusic();

    bool StopMusic();

    bool PauseAll();

    bool ResumeAll();

    bool StopAll();

    void LoadBank(string bankName);

    void UnloadBank(string bankName);
}
