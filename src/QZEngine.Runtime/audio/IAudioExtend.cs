using System.Numerics;
using Platform.Engine;

namespace QZEngine.Runtime.Module.Audio.Utils;

/// <summary>
/// The audio implementation behind <see cref="AudioHelper"/>: music on one player, sounds on pooled players,
/// volumes and mutes as global parameters, bank commands. Ids are those of the starts that made them; -1 means
/// not started. Main thread only.
/// </summary>
public interface IAudioExtend
{
    /// <summary>Debug lines of the play and parameter calls on or off.</summary>
    bool OpenDebug { get; set; }

    float MusicVolume { get; set; }

    float SoundVolume { get; set; }

    bool MusicMute { get; set; }

    bool SoundMute { get; set; }

    /// <summary>Loads the configuration and the base banks; players are created under <paramref name="audioRoot"/>.</summary>
    void Init(Transform audioRoot);

    /// <summary>Stops everything, destroys the players and unloads the banks.</summary>
    void Release();

    int PlayMusic(string path, bool isLoop, float delay);

    int PlayMusic3D(Transform target, string path, bool isLoop, float delay);

    int PlayMusic3D(Vector3 position, string path, bool isLoop, float delay);

    bool PauseMusic(int musicId, bool pause);

    bool PauseAllMusic(bool pause);

    bool StopMusic(int musicId);

    bool StopAllMusic();

    int PlaySound(string path, bool isReduceMusic, bool mutex);

    int PlaySound3D(Transform target, string path, bool isReduceMusic, bool mutex);

    int PlaySound3D(Vector3 position, string path, bool isReduceMusic, bool mutex);

    bool PauseSound(int soundId, bool pause);

    bool PauseAllSound(bool pause);

    bool StopSound(int soundId);

    void StopSound(string name);

    bool StopAllSound();

    bool PauseAllAudio(bool pause);

    bool StopAllAudio();

    /// <summary>Stops everything and forgets the music and sound players (they stay pooled).</summary>
    void CleanAudios();

    void ValueChange(string parameter, float value);

    void LabelChange(string parameter, string label);

    /// <summary>The per-frame step of every player, after the frame's updates; <paramref name="elapseSeconds"/> is the frame's time.</summary>
    void LateUpdate(float elapseSeconds);

    /// <summary>"LoadBank" or "UnloadBank" with a bank name in <paramref name="value"/>; any other name does nothing.</summary>
    void ExecuteCommand(string name, string value);
}
