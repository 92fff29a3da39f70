using Platform.Engine;

namespace Platform.Audio;

/// <summary>
/// The process-wide audio runtime: banks loaded from bytes under a name, their events by GUID as instances,
/// global parameters by value or label, and the music and sound buses whose gains the parameters' effects set.
/// State is kept here whether or not a sound output is plugged in: the engine loop advances every playing
/// instance by the frame's real time and ends it at its clip's length, and a device (when the host has one)
/// only renders what this state says. A bank's bytes are read in full and checked by <see cref="AudioBankReader"/>
/// on load; sample data is handed to the device when <see cref="WaitForSampleLoading"/> runs or an instance of
/// the clip first starts. Main thread only.
/// </summary>
public static partial class AudioRuntime
{
    private static readonly Dictionary<string, LoadedBank> s_banks = new(StringComparer.Ordinal);
    private static readonly Dictionary<Guid, (LoadedBank Bank, int Clip, AudioBus Bus)> s_events = new();
    private static IAudioDevice? s_device;

    /// <summary>The sound output, or none (silent); set by a host. Setting another one first lets go of the old one's clips and voices.</summary>
    internal static IAudioDevice? Device
    {
        get => s_device;
        set
        {
            if (ReferenceEquals(s_device, value)) return;
            if (s_device is not null) ForgetDevice();
            s_device = value;
        }
    }

    /// <summary>Whether a bank of <paramref name="name"/> is loaded.</summary>
    public static bool IsBankLoaded(string name) => name is not null && s_banks.ContainsKey(name);

    /// <summary>
    /// Reads <paramref name="bytes"/> as a bank known from now on as <paramref name="name"/>, registering its
    /// events and the global parameters no loaded bank declared yet; sample data is not loaded. Bad bytes answer
    /// <see cref="AudioResult.FormatError"/> with a warning on the console, and nothing is loaded.
    /// </summary>
    public static AudioResult LoadBank(byte[] bytes, string name)
    {
        if (bytes is null || string.IsNullOrEmpty(name)) return AudioResult.InvalidParameter;
        if (s_banks.ContainsKey(name)) return AudioResult.BankAlreadyLoaded;
        if (!AudioBankReader.TryRead(bytes, out var definition, out var error))
        {
            Debug.LogWarning("Audio: the bank \"" + name + "\" is not loaded: " + error);
            return AudioResult.FormatError;
        }

        foreach (var e in definition!.Events)
        {
            if (s_events.ContainsKey(e.Id))
            {
                Debug.LogWarning("Audio: the bank \"" + name + "\" is not loaded: its event " + e.Id + " is loaded from another bank");
                return AudioResult.EventAlreadyLoaded;
            }
        }

        var bank = new LoadedBank(name, definition);
        s_banks.Add(name, bank);
        foreach (var e in definition.Events) s_events.Add(e.Id, (bank, e.Clip, e.Bus));
        foreach (var p in definition.Parameters) AddParameter(bank, p);
        UpdateGains();
        return AudioResult.Ok;
    }

    /// <summary>Unloads a bank: its instances stop and their handles become invalid, its events, parameters and clips go. Harmless for a name not loaded.</summary>
    public static AudioResult UnloadBank(string name)
    {
        if (name is null || !s_banks.Remove(name, out var bank)) return AudioResult.BankNotLoaded;
        DropInstancesOf(bank);
        foreach (var e in bank.Definition.Events) s_events.Remove(e.Id);
        RemoveParametersOf(bank);
        UnloadDeviceClips(bank);
        UpdateGains();
        return AudioResult.Ok;
    }

    /// <summary>Loads the sample data of every clip of every loaded bank now (decoding on the device, when there is one).</summary>
    public static void WaitForSampleLoading()
    {
        foreach (var bank in s_banks.Values)
        {
            for (var i = 0; i < bank.SampleLoaded.Length; i++) EnsureSamples(bank, i);
        }
    }

    /// <summary>Whether every clip of the bank has its sample data loaded; false for a bank not loaded.</summary>
    internal static bool IsSampleDataLoaded(string name)
    {
        if (!s_banks.TryGetValue(name, out var bank)) return false;
        foreach (var loaded in bank.SampleLoaded)
        {
            if (!loaded) return false;
        }

        return true;
    }

    /// <summary>The names of the loaded banks, for tests.</summary>
    internal static IReadOnlyCollection<string> LoadedBankNames => s_banks.Keys;

    /// <summary>The gain of a bus from the global parameters' effects (before the device's own 0-to-1 clamp).</summary>
    public static float GetBusGain(AudioBus bus) => bus == AudioBus.Music ? s_musicGain : s_soundGain;

    /// <summary>Advances every playing, unpaused instance by <paramref name="realSeconds"/>; the engine loop calls it once per frame.</summary>
    internal static void Update(float realSeconds)
    {
        AdvanceInstances(realSeconds > 0 && float.IsFinite(realSeconds) ? realSeconds : 0f);
        s_device?.Update();
    }

    /// <summary>Forgets every bank, instance and parameter and lets go of the device, without calls into it. For tests.</summary>
    internal static void ResetForTests()
    {
        s_banks.Clear();
        s_events.Clear();
        s_parameters.Clear();
        ResetInstances();
        s_device = null;
        UpdateGains();
    }

    private static void EnsureSamples(LoadedBank bank, int clip)
    {
        if (bank.SampleLoaded[clip]) return;
        bank.SampleLoaded[clip] = true;
        if (s_device is null) return;
        var info = bank.Definition.Clips[clip];
        var streamed = false;
        foreach (var e in bank.Definition.Events)
        {
            if (e.Clip == clip && e.Streamed) streamed = true;
        }

        bank.DeviceClips[clip] = s_device.LoadClip(bank.Definition.Bytes, info.Offset, info.Length, info.Format, streamed);
        if (bank.DeviceClips[clip] < 0) Debug.LogWarning("Audio: clip " + clip + " of the bank \"" + bank.Name + "\" could not be decoded; its events play silently");
    }

    private static void ForgetDevice()
    {
        StopAllVoices();
        foreach (var bank in s_banks.Values) UnloadDeviceClips(bank);
    }

    /// <summary>Hands the bank's decoded clips back to the device; their sample data loads again on the next need.</summary>
    private static void UnloadDeviceClips(LoadedBank bank)
    {
        for (var i = 0; i < bank.DeviceClips.Length; i++)
        {
            if (bank.DeviceClips[i] >= 0) s_device?.UnloadClip(bank.DeviceClips[i]);
            bank.DeviceClips[i] = -1;
            bank.SampleLoaded[i] = false;
        }
    }

    private sealed class LoadedBank
    {
        public LoadedBank(string name, AudioBankDefinition definition)
        {
            Name = name;
            Definition = definition;
            SampleLoaded = new bool[definition.Clips.Count];
            DeviceClips = new int[definition.Clips.Count];
            Array.Fill(DeviceClips, -1);
        }

        public string Name { get; }

        public AudioBankDefinition Definition { get; }

        public bool[] SampleLoaded { get; }

        public int[] DeviceClips { get; }
    }
}
