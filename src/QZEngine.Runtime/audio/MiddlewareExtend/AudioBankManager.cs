using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cysharp.Text;
using Platform.Audio;
using Platform.Engine;
using Platform.UI;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Module.Audio.Utils;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Audio.MiddlewareExtend;

/// <summary>
/// The system's <see cref="IAudioExtend"/>: reads "FmodConfig/fmod_config", loads banks from text assets of the
/// asset loader into the audio runtime, plays configured events on pooled <see cref="AudioEventPlayer"/>s (one of
/// them the music player, which sounds never take), exposes volumes and mutes as four global parameters, and
/// gives the toolkit's buttons their click sounds. Logs on the "Sound" logger, looked up for each line. Main
/// thread only.
/// </summary>
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
public sealed partial class AudioBankManager : IAudioExtend
{
    public const string ConfigFileName = "FmodConfig/fmod_config";

    private const string TrueLabel = "true";
    private const string FalseLabel = "false";

    /// <summary>The players started by sound plays since the last clean, in first-start order, each at most once.</summary>
    private readonly List<AudioEventPlayer> soundCaches = new();
    private readonly string[] auto_load_banks = ["pre_music", "pre_ui", "pre_guide"];
    private AudioBankData? _masterBank;
    private AudioBankData? _masterStringBank;
    private readonly Dictionary<string, AudioBankData> _audioBankDatas = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioEventData> _audioEventDatas = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioParameterData> _audioParameterDatas = new(StringComparer.Ordinal);
    private AudioEventPlayer? musicEventPlayer;
    private bool _openDebug;
#pragma warning restore IDE1006

    public bool OpenDebug
    {
        get => _openDebug;
        set => _openDebug = value;
    }

    public float MusicVolume
    {
        get => GetParameterValue(GlobalParameters.musicVolume);
        set => SetParameterValue(GlobalParameters.musicVolume, value);
    }

    public float SoundVolume
    {
        get => GetParameterValue(GlobalParameters.soundVolume);
        set => SetParameterValue(GlobalParameters.soundVolume, value);
    }

    public bool MusicMute
    {
        get => GetParameterLabelValue(GlobalParameters.musicMuted) == TrueLabel;
        set => SetParameterLabelValue(GlobalParameters.musicMuted, value ? TrueLabel : FalseLabel);
    }

    public bool SoundMute
    {
        get => GetParameterLabelValue(GlobalParameters.soundMuted) == TrueLabel;
        set => SetParameterLabelValue(GlobalParameters.soundMuted, value ? TrueLabel : FalseLabel);
    }

    /// <summary>The music player, taken from the pool on first use; it leaves the sound list when it joins.</summary>
    private AudioEventPlayer MusicEventPlayer
    {
        get
        {
            if (musicEventPlayer) return musicEventPlayer!;
            musicEventPlayer = AudioEventPlayerCache.Get();
            soundCaches.Remove(musicEventPlayer);
            return musicEventPlayer;
        }
    }

    /// <summary>The configured master bank, for tests.</summary>
    internal AudioBankData? MasterBank => _masterBank;

    /// <summary>The configured master strings bank, for tests.</summary>
    internal AudioBankData? MasterStringBank => _masterStringBank;

    internal IReadOnlyDictionary<string, AudioBankData> BankDatas => _audioBankDatas;

    internal IReadOnlyDictionary<string, AudioEventData> EventDatas => _audioEventDatas;

    internal IReadOnlyDictionary<string, AudioParameterData> ParameterDatas => _audioParameterDatas;

    internal IReadOnlyList<AudioEventPlayer> SoundPlayers => soundCaches;

    /// <summary>
    /// Sets the players' root, puts the runtime's listener on the main camera, reads the configuration, loads the
    /// master bank and the base banks, waits for their sample data and installs the button sounds (once, however
    /// often it runs). A configuration entry without its required text throws <see cref="FormatException"/>.
    /// </summary>
    public void Init(Transform audioRoot)
    {
        AudioEventPlayerCache.AudioRoot = audioRoot;
        var camera = Camera.Main;
        if (camera)
        {
            var cameraObject = camera!.GameObject;
            var engineListener = cameraObject.GetComponent<AudioListener>();
            if (engineListener) EngineObject.Destroy(engineListener);
            if (!cameraObject.GetComponent<AudioRuntimeListener>()) cameraObject.AddComponent<AudioRuntimeListener>();
        }

        LoadAudioConfig();
        LoadBankSync(_masterBank, null);
        LoadAllBaseBanks();
        AudioRuntime.WaitForSampleLoading();
        ToolkitButton.playSoundByName -= PlayButtonSE;
        ToolkitButton.playSoundByName += PlayButtonSE;
        ToolkitButton.playDefaultSound -= PlayButtonDefaultSE;
        ToolkitButton.playDefaultSound += PlayButtonDefaultSE;
    }

    /// <summary>Reads the configuration asset into the tables; false (logged) when there is none or it is empty or not a JSON object.</summary>
    public bool LoadAudioConfig()
    {
        var loader = QZServices.GetRequired<IUniBundleService>().Loader;
        var asset = loader.GetAsset<TextAsset>(ConfigFileName, Priority.Normal, false, false);
        if (asset is null)
        {
            Logger.Error("Load fmod_config.json error.");
            return false;
        }

        // The reference taken by the get goes back however the reading ends (an empty text, bad JSON, a missing required text).
        try
        {
            if (string.IsNullOrEmpty(asset.Text))
            {
                Logger.Error("Load fmod_config.json error.");
                return false;
            }

            JsonObject root;
            try
            {
                if (JsonNode.Parse(asset.Text) is not JsonObject parsed) throw new JsonException("the text is not a JSON object");
                root = parsed;
            }
            catch (JsonException e)
            {
                Logger.Error("Load fmod_config.json error." + " " + e.Message);
                return false;
            }

            ReadConfig(root);
            return true;
        }
        finally
        {
            loader.ReleaseAssetByName<TextAsset>(ConfigFileName, 1);
        }
    }

    public void Release()
    {
        CleanAudios();
        AudioEventPlayerCache.Release();
        foreach (var bank in _audioBankDatas.Values) bank.Unload();
        _masterBank?.Unload();
        _audioBankDatas.Clear();
        _audioEventDatas.Clear();
        _audioParameterDatas.Clear();
        _masterBank = null;
        _masterStringBank = null;
        ToolkitButton.playSoundByName = null;
        ToolkitButton.playDefaultSound = null;
    }

    public void SetParameterValue(string name, float value)
    {
        if (name is not null && _audioParameterDatas.TryGetValue(name, out var parameter)) parameter.SetContinuousValue(value);
    }

    public float GetParameterValue(string name) =>
        name is not null && _audioParameterDatas.TryGetValue(name, out var parameter) ? parameter.GetContinuousValue() : 0f;

    public void SetParameterLabelValue(string name, string value)
    {
        if (name is not null && _audioParameterDatas.TryGetValue(name, out var parameter)) parameter.SetLabelValue(value);
    }

    public string GetParameterLabelValue(string name) =>
        name is not null && _audioParameterDatas.TryGetValue(name, out var parameter) ? parameter.GetLabelValue() : string.Empty;

    public void ValueChange(string parameter, float value)
    {
        if (_openDebug) DebugLog(ZString.Format("[Fmod Debug]ValueChange {0} {1}.", parameter, value));
        SetParameterValue(parameter, value);
    }

    public void LabelChange(string parameter, string label)
    {
        if (_openDebug) DebugLog("[Fmod Debug]LabelChange " + parameter + " " + label + ".");
        SetParameterLabelValue(parameter, label);
    }

    public void ExecuteCommand(string name, string value)
    {
        switch (name)
        {
            case AudioCommands.LoadBank:
                LoadBank(value, null);
                break;
            case AudioCommands.UnloadBank:
                UnloadBank(value);
                break;
        }
    }

    public void LateUpdate(float elapseSeconds) => AudioEventPlayerCache.LateUpdate(elapseSeconds);

    private static IQZLogger Logger => QZServices.GetRequired<IQZLogger>(LoggerKeys.Sound);

    private void ReadConfig(JsonObject root)
    {
        var master = root["MasterBank"];
        if (master is JsonObject && AudioConfigJson.Text(master, "Name") is not null) _masterBank = new AudioBankData(master);
        else Logger.Warning("fmod_config has no \"MasterBank\" with a \"Name\"; no master bank is loaded.");
        var masterStrings = root["MasterBankString"];
        if (masterStrings is JsonObject && AudioConfigJson.Text(masterStrings, "Name") is not null) _masterStringBank = new AudioBankData(masterStrings);
        if (AudioConfigJson.Array(root, "Banks") is { } banks)
        {
            foreach (var entry in banks)
            {
                var bank = new AudioBankData(entry!);
                _audioBankDatas.TryAdd(bank.Name, bank);
            }
        }

        if (AudioConfigJson.Array(root, "Events") is { } events)
        {
            foreach (var entry in events)
            {
                var data = new AudioEventData(entry!);
                _audioEventDatas.TryAdd(data.Path, data);
            }
        }

        if (AudioConfigJson.Array(root, "Parameters") is { } parameters)
        {
            foreach (var entry in parameters)
            {
                var parameter = new AudioParameterData(entry!);
                _audioParameterDatas.TryAdd(parameter.Name, parameter);
            }
        }
    }

    private void DebugLog(string info)
    {
        if (_openDebug) Logger.Error(info);
    }

    private void PlayButtonSE(string eventName)
    {
        if (!string.IsNullOrEmpty(eventName)) PlaySound(eventName, false, false);
    }

    private void PlayButtonDefaultSE() => PlayButtonSE(GlobalParameters.common_button);
}
