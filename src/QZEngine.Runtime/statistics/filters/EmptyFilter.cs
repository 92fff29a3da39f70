using System.Text.Json.Nodes;

namespace QZEngine.Runtime.SDK.Components;

/// <summary>The first filter of the chain; it serves no event.</summary>
public sealed class EmptyFilter : AFParamFilter
{
    public override void AddParam(JsonObject obj)
    {
    }
}
