using System.Text.Json.Nodes;
using Platform.Audio;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Audio.MiddlewareExtend;

/// <summary>A configured global parameter of the runtime, set and read by name. "Min" and "Max" are stored and limit nothing.</summary>
public sealed class AudioParameterData
{
    /// <summary>Builds the record from a parameter entry; an entry without a "Name" text throws <see cref="FormatException"/>.</summary>
    public AudioParameterData(JsonNode entry)
    {
        Name = AudioConfigJson.RequiredText(entry, "Name", "a parameter entry");
        Min = AudioConfigJson.Number(entry, "Min");
        Max = AudioConfigJson.Number(entry, "Max");
    }

    public string Name { get; }

    public float Min { get; }

    public float Max { get; }

    /// <summary>Sets the parameter's value unchanged; a failure is logged on "Sound".</summary>
    public void SetContinuousValue(float value)
    {
        var result = AudioRuntime.SetParameter(Name, value, false);
        if (result != AudioResult.Ok) Log("[FMOD] SetContinuousValue failed to set parameter {0} : result = {1}", result);
    }

    /// <summary>Sets the parameter to a label; a failure is logged on "Sound".</summary>
    public void SetLabelValue(string label)
    {
        var result = AudioRuntime.SetParameterLabel(Name, label, false);
        if (result != AudioResult.Ok) Log("[FMOD] SetLabelValue failed to set parameter {0} : result = {1}", result);
    }

    /// <summary>The parameter's value; 0 after a logged failure.</summary>
    public float GetContinuousValue()
    {
        var result = AudioRuntime.GetParameter(Name, out var value);
        if (result == AudioResult.Ok) return value;
        Log("[FMOD] GetContinuousValue failed to get parameter {0} : result = {1}", result);
        return 0f;
    }

    /// <summary>The parameter's current label; empty after a logged failure.</summary>
    public string GetLabelValue()
    {
        var result = AudioRuntime.GetParameterLabel(Name, out var label);
        if (result == AudioResult.Ok) return label;
        Log("[FMOD] GetLabelValue failed to get parameter {0} : result = {1}", result);
        return string.Empty;
    }

    private void Log(string format, AudioResult result) =>
        QZServices.GetRequired<IQZLogger>(LoggerKeys.Sound).Error(format, Name, result.ToString());
}
