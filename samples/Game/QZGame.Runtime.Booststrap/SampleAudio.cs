using Microsoft.Extensions.DependencyInjection;
using Platform.Engine;
using QZEngine.Runtime.Audio.MiddlewareExtend;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Module.Audio;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;

namespace QZGame.Runtime.Booststrap;

/// <summary>
/// The game's music and button sounds: when the game is entered the bank manager reads "FmodConfig/fmod_config",
/// loads the master and base banks, is installed behind <see cref="AudioHelper"/> (which also gives every toolkit
/// button its click sound) and starts <see cref="MusicEvent"/> looping. The runtime plays through the sound device
/// when the machine has one and stays silent, with the same state, when not. Stopped and released before a
/// restart and when the game is disposed. Main thread only.
/// </summary>
public sealed class SampleAudio : IGameModule, IBehaviourLateUpdate, IDisposable
{
    /// <summary>The looping music of the game's first screen.</summary>
    public const string MusicEvent = "bgm_main";

    /// <summary>The scene object that holds the players of the events.</summary>
    public const string RootName = "SampleAudio";

    private readonly IQZLogger _log;
    private AudioBankManager? _manager;
    private GameObject? _root;
    private int _music = -1;

    public SampleAudio([FromKeyedServices(LoggerKeys.Default)] IQZLogger log)
    {
        _log = log;
    }

    public GameModulePriority Priority => GameModulePriority.Normal;

    /// <summary>The id of the playing music, -1 when none plays.</summary>
    public int MusicId => _music;

    public void GameAwake()
    {
    }

    public void GameStart()
    {
    }

    public void GameEnter()
    {
        if (_manager is not null) return;
        _root = new GameObject(RootName);
        EngineObject.DontDestroyOnLoad(_root);
        var manager = new AudioBankManager();
        try
        {
            manager.Init(_root.Transform);
        }
        catch (FormatException e)
        {
            _log.Error("SampleAudio: the audio configuration is not usable: {0}", e.Message);
            manager.Release();
            EngineObject.Destroy(_root);
            _root = null;
            return;
        }

        _manager = manager;
        AudioHelper.Instance.SetIAudioExtend(manager);
        _music = AudioHelper.Instance.PlayMusic(MusicEvent, true, 0f);
        _log.Info("SampleAudio: music {0} {1}", MusicEvent, _music >= 0 ? "playing" : "not playing");
    }

    public void LateUpdate(float elapsedSeconds) => _manager?.LateUpdate(elapsedSeconds);

    public void GameDispose() => Stop();

    public void BeforeGameReStart(bool needRefresh) => Stop();

    public void AfterGameReStart(bool needRefresh)
    {
    }

    public void GameQuit() => Stop();

    public void Dispose() => Stop();

    private void Stop()
    {
        var manager = _manager;
        if (manager is null) return;
        _manager = null;
        _music = -1;
        manager.StopAllAudio();
        manager.Release();
        if (_root) EngineObject.Destroy(_root);
        _root = null;
    }
}
