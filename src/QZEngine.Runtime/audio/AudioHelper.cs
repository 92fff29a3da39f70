/*
 * Gives game code one object to call for music and sound while the implementation behind it can be
 * swapped. Each forwarding member asks Installed() first and touches _audioExtend only when that
 * answers true, which is what makes the "!" on the field valid. SetIAudioExtend only stores the
 * reference and does not run Init, so whoever installs an implementation must also initialise it.
 * Nothing is queued: a call made before the install is lost, and calls start to take effect with
 * the first one after it.
 */
using System.Numerics;
using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Module.Audio.Utils;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Module.Audio;

/// <summary>
/// The process-wide audio facade of game code: every call goes to the installed <see cref="IAudioExtend"/>
/// and answers what it answers (<see cref="OnLateUpdate"/> is its <see cref="IAudioExtend.LateUpdate"/>). Before
/// an implementation is installed every call answers a neutral value (-1 for ids, false, 0) or does nothing,
/// and the first such call logs one warning on the "Sound" logger. Main thread only.
/// </summary>
public sealed class AudioHelper : Singleton<AudioHelper>
{
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    /// <summary>
    /// Null until SetIAudioExtend runs. Nothing in this class clears it again, Release included.
    /// </summary>
    private IAudioExtend? _audioExtend;
#pragma warning restore IDE1006
    /// <summary>
    /// Set once the warning is about to be logged and not reset by a later install, so this
    /// instance warns at most once.
    /// </summary>
    private bool _warned;

    /// <summary>Installs <paramref name="iAudioExtend"/>, replacing any earlier one, which is neither released nor told.</summary>
    public void SetIAudioExtend(IAudioExtend iAudioExtend) => _audioExtend = iAudioExtend;

    public bool OpenDebug
    {
        get => Installed() ? _audioExtend!.OpenDebug : false;
        set
        {
            if (Installed()) _audioExtend!.OpenDebug = value;
        }
    }

    /// <summary>
    /// A value set while nothing is installed is dropped, not applied later: setting 0.5 and
    /// reading back gives 0. A 0 read here can therefore mean either silence or no implementation.
    /// </summary>
    public float MusicVolume
    {
        get => Installed() ? _audioExtend!.MusicVolume : 0f;
        set
        {
            if (Installed()) _audioExtend!.MusicVolume = value;
        }
    }

    public float SoundVolume
    {
        get => Installed() ? _audioExtend!.SoundVolume : 0f;
        set
        {
            if (Installed()) _audioExtend!.SoundVolume = value;
        }
    }

    public bool MusicMute
    {
        get => Installed() ? _audioExtend!.MusicMute : false;
        set
        {
            if (Installed()) _audioExtend!.MusicMute = value;
        }
    }

    public bool SoundMute
    {
        get => Installed() ? _audioExtend!.SoundMute : false;
        set
        {
            if (Installed()) _audioExtend!.SoundMute = value;
        }
    }

    /// <summary>
    /// The reference stays installed afterwards, so later calls still reach the released
    /// implementation instead of getting the neutral answers.
    /// </summary>
    public void Release()
    {
        if (Installed()) _audioExtend!.Release();
    }

    /// <summary>
    /// The -1 given without an implementation is also the interface's own "not started" answer, so
    /// callers need only one check for both cases.
    /// </summary>
    public int PlayMusic(string path, bool isLoop, float delay) => Installed() ? _audioExtend!.PlayMusic(path, isLoop, delay) : -1;

    public int PlayMusic3D(Transform target, string path, bool isLoop, float delay) => Installed() ? _audioExtend!.PlayMusic3D(target, path, isLoop, delay) : -1;

    public int PlayMusic3D(Vector3 position, string path, bool isLoop, float delay) => Installed() ? _audioExtend!.PlayMusic3D(position, path, isLoop, delay) : -1;

    public bool PauseMusic(int musicId, bool pause) => Installed() ? _audioExtend!.PauseMusic(musicId, pause) : false;

    public bool PauseAllMusic(bool pause) => Installed() ? _audioExtend!.PauseAllMusic(pause) : false;

    public bool StopMusic(int musicId) => Installed() ? _audioExtend!.StopMusic(musicId) : false;

    public bool StopAllMusic() => Installed() ? _audioExtend!.StopAllMusic() : false;

    public int PlaySound(string path, bool isReduceMusic, bool mutex) => Installed() ? _audioExtend!.PlaySound(path, isReduceMusic, mutex) : -1;

    public int PlaySound3D(Transform target, string path, bool isReduceMusic, bool mutex) => Installed() ? _audioExtend!.PlaySound3D(target, path, isReduceMusic, mutex) : -1;

    public int PlaySound3D(Vector3 position, string path, bool isReduceMusic, bool mutex) => Installed() ? _audioExtend!.PlaySound3D(position, path, isReduceMusic, mutex) : -1;

    public bool PauseSound(int soundId, bool pause) => Installed() ? _audioExtend!.PauseSound(soundId, pause) : false;

    public bool PauseAllSound(bool pause) => Installed() ? _audioExtend!.PauseAllSound(pause) : false;

    public bool StopSound(int soundId) => Installed() ? _audioExtend!.StopSound(soundId) : false;

    /// <summary>
    /// Unlike the overload by id, this one has no result, so a caller cannot tell whether a sound
    /// matched.
    /// </summary>
    public void StopSound(string name)
    {
        if (Installed()) _audioExtend!.StopSound(name);
    }

    public bool StopAllSound() => Installed() ? _audioExtend!.StopAllSound() : false;

    public bool PauseAllAudio(bool pause) => Installed() ? _audioExtend!.PauseAllAudio(pause) : false;

    public bool StopAllAudio() => Installed() ? _audioExtend!.StopAllAudio() : false;

    public void CleanAudios()
    {
        if (Installed()) _audioExtend!.CleanAudios();
    }

    public void ValueChange(string parameter, float value)
    {
        if (Installed()) _audioExtend!.ValueChange(parameter, value);
    }

    public void LabelChange(string parameter, string label)
    {
        if (Installed()) _audioExtend!.LabelChange(parameter, label);
    }

    /// <summary>
    /// Has to be called by the frame loop, because the implementation's players get their per-frame
    /// step through it. Without an implementation it also passes through Installed() on each call,
    /// where _warned keeps the log to one line.
    /// </summary>
    public void OnLateUpdate(float elapseSeconds)
    {
        if (Installed()) _audioExtend!.LateUpdate(elapseSeconds);
    }

    public void ExecuteCommand(string name, string value)
    {
        if (Installed()) _audioExtend!.ExecuteCommand(name, value);
    }

    /// <summary>
    /// Answers whether forwarding is possible and, when it is not, tries to log the single warning.
    /// Having this side effect in the check spares the members their own logging.
    /// </summary>
    private bool Installed()
    {
        if (_audioExtend is not null) return true;
        if (_warned) return false;
        var logger = QZServices.Get<IQZLogger>(LoggerKeys.Sound);
        // Leaves _warned false when there is no logger yet, so the warning is not lost but tried
        // again on the next call.
        if (logger is null) return false;
        // Set before the logger is called, so a logger that throws or calls back into this class
        // cannot cause a second warning.
        _warned = true;
        logger.Warning("AudioHelper: no audio implementation is installed (SetIAudioExtend); audio calls do nothing.");
        return false;
    }
}
