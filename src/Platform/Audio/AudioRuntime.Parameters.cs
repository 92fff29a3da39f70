/*
 * Holds the global parameters by name and turns those with an effect into the two bus gains. A
 * setter stores the value and calls UpdateGains, which works out both gains afresh and, if either
 * changed, sends them to the current voices through PushGains. A parameter belongs to the bank
 * that first declared it and leaves with that bank. AddParameter and RemoveParametersOf do not
 * touch the gains, so loading or unloading a bank must call UpdateGains after them.
 */
namespace Platform.Audio;

public static partial class AudioRuntime
{
    private const string TrueLabel = "true";

    private static readonly Dictionary<string, Parameter> s_parameters = new(StringComparer.Ordinal);
    /// <summary>
    /// Not clamped here: a volume parameter of 1.5 gives a gain of 1.5, and DeviceVolume cuts it to
    /// 1 for the device.
    /// </summary>
    private static float s_musicGain = 1f;
    private static float s_soundGain = 1f;

    /// <summary>
    /// Sets a global parameter; a labelled one takes the nearest label index at or below the value, within its
    /// labels. Values take effect at once (parameters have no seek speed), so <paramref name="ignoreSeekSpeed"/>
    /// changes nothing.
    /// </summary>
    public static AudioResult SetParameter(string name, float value, bool ignoreSeekSpeed = false)
    {
        if (name is null || !s_parameters.TryGetValue(name, out var parameter)) return AudioResult.ParameterNotFound;
        if (!float.IsFinite(value)) return AudioResult.InvalidParameter;
        // With three labels, 1.7 becomes 1, -2 becomes 0 and 9 becomes 2. The stored value is thus
        // a whole index that Label and GetParameterLabel can cast to int.
        if (parameter.Definition.Kind == AudioParameterKind.Labelled) value = Math.Clamp(MathF.Floor(value), 0, parameter.Definition.Labels.Count - 1);
        parameter.Value = value;
        UpdateGains();
        return AudioResult.Ok;
    }

    /// <summary>Sets a labelled global parameter to one of its labels (compared exactly).</summary>
    public static AudioResult SetParameterLabel(string name, string label, bool ignoreSeekSpeed = false)
    {
        if (name is null || !s_parameters.TryGetValue(name, out var parameter)) return AudioResult.ParameterNotFound;
        var labels = parameter.Definition.Labels;
        for (var i = 0; i < labels.Count; i++)
        {
            if (!string.Equals(labels[i], label, StringComparison.Ordinal)) continue;
            parameter.Value = i;
            UpdateGains();
            return AudioResult.Ok;
        }

        return AudioResult.LabelNotFound;
    }

    /// <summary>The value of a global parameter; 0 with an error result when there is none of that name.</summary>
    public static AudioResult GetParameter(string name, out float value)
    {
        value = 0;
        if (name is null || !s_parameters.TryGetValue(name, out var parameter)) return AudioResult.ParameterNotFound;
        value = parameter.Value;
        return AudioResult.Ok;
    }

    /// <summary>The current label of a labelled global parameter; empty with an error result otherwise.</summary>
    public static AudioResult GetParameterLabel(string name, out string label)
    {
        label = string.Empty;
        if (name is null || !s_parameters.TryGetValue(name, out var parameter)) return AudioResult.ParameterNotFound;
        if (parameter.Definition.Kind != AudioParameterKind.Labelled) return AudioResult.LabelNotFound;
        label = parameter.Definition.Labels[(int)parameter.Value];
        return AudioResult.Ok;
    }

    private static void AddParameter(LoadedBank bank, AudioBankParameter definition)
    {
        // A second bank declaring the name changes nothing: the first definition, its owner and
        // the current value stay.
        if (s_parameters.ContainsKey(definition.Name)) return;
        s_parameters.Add(definition.Name, new Parameter(bank, definition));
    }

    private static void RemoveParametersOf(LoadedBank bank)
    {
        foreach (var p in bank.Definition.Parameters)
        {
            // The owner test keeps a parameter that another bank declared first from going with
            // this one.
            if (s_parameters.TryGetValue(p.Name, out var parameter) && ReferenceEquals(parameter.Bank, bank)) s_parameters.Remove(p.Name);
        }
    }

    private static void UpdateGains()
    {
        float musicVolume = 1f, soundVolume = 1f;
        bool musicMuted = false, soundMuted = false;
        // Starting from 1 and unmuted lets a gain fall back when its parameter is unloaded. Should
        // two parameters share an effect, the last one visited decides.
        foreach (var parameter in s_parameters.Values)
        {
            switch (parameter.Definition.Effect)
            {
                case AudioParameterEffect.MusicVolume:
                    musicVolume = parameter.Value;
                    break;
                case AudioParameterEffect.SoundVolume:
                    soundVolume = parameter.Value;
                    break;
                case AudioParameterEffect.MusicMute:
                    musicMuted = parameter.Label == TrueLabel;
                    break;
                case AudioParameterEffect.SoundMute:
                    soundMuted = parameter.Label == TrueLabel;
                    break;
            }
        }

        // Mute beats volume: at volume 0.5 the label "true" gives 0, and any other label gives 0.5
        // again.
        var music = musicMuted ? 0f : musicVolume;
        var sound = soundMuted ? 0f : soundVolume;
        if (music == s_musicGain && sound == s_soundGain) return;
        s_musicGain = music;
        s_soundGain = sound;
        // The fields must be set first, because PushGains reads them back through GetBusGain.
        PushGains();
    }

    private sealed class Parameter(LoadedBank bank, AudioBankParameter definition)
    {
        public LoadedBank Bank { get; } = bank;

        public AudioBankParameter Definition { get; } = definition;

        public float Value { get; set; } = definition.Default;

        /// <summary>
        /// Null for a continuous parameter, so one with a mute effect does not mute.
        /// </summary>
        public string? Label => Definition.Kind == AudioParameterKind.Labelled ? Definition.Labels[(int)Value] : null;
    }
}
