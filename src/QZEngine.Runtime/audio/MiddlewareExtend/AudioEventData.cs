using System.Text.Json.Nodes;
using Platform.Audio;

namespace QZEngine.Runtime.Audio.MiddlewareExtend;

/// <summary>A configured event: its key for the play calls, its GUID, and the banks it needs in configuration order.</summary>
public sealed class AudioEventData
{
    /// <summary>Builds the record from an event entry; a missing "Path" or "Guid" text, or a malformed GUID, throws <see cref="FormatException"/>.</summary>
    public AudioEventData(JsonNode entry)
    {
        Path = AudioConfigJson.RequiredText(entry, "Path", "an event entry");
        var guid = AudioConfigJson.RequiredText(entry, "Guid", "the event \"" + Path + "\"");
        if (!System.Guid.TryParse(guid, out var id)) throw new FormatException(AudioConfigJson.FileLabel + ": the event \"" + Path + "\" has the malformed GUID \"" + guid + "\"");
        Guid = id;
        Length = AudioConfigJson.Integer(entry, "Length");
        Banks = AudioConfigJson.Texts(entry, "Banks");
        Parameters = AudioConfigJson.Texts(entry, "Parameters");
    }

    public string Path { get; }

    public Guid Guid { get; }

    /// <summary>Names of the banks the event needs, in configuration order.</summary>
    public List<string> Banks { get; }

    /// <summary>Parameter names; stored, read by no operation.</summary>
    public List<string> Parameters { get; }

    /// <summary>Stored, read by no operation.</summary>
    public int Length { get; }

    /// <summary>True when the runtime has every bank of <see cref="Banks"/> loaded (tested in order, stopping at the first that is not); true for no banks.</summary>
    public bool IsEventPrepared()
    {
        for (var i = 0; i < Banks.Count; i++)
        {
            if (!AudioRuntime.IsBankLoaded(Banks[i])) return false;
        }

        return true;
    }
}
