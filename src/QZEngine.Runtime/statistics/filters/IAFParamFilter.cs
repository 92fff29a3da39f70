using System.Text.Json.Nodes;

namespace QZEngine.Runtime.SDK.Components;

/// <summary>A parameter filter of attribution events: adds its identity field to the payload of the events it serves.</summary>
public interface IAFParamFilter
{
    void ProcessParam(string eventName, JsonObject obj);

    bool InFilter(string eventName);
}
