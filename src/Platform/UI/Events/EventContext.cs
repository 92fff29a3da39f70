using System.Numerics;

namespace Platform.UI;

/// <summary>
/// What a toolkit event hands its listeners: the object that raised it, the object it started at, the pointer
/// position in root pixels and the finger (or -1 for the mouse). One instance is reused per dispatch; do not keep it.
/// </summary>
public sealed class EventContext
{
    public ToolkitObject? Sender { get; internal set; }

    public ToolkitObject? Initiator { get; internal set; }

    public Vector2 Position { get; internal set; }

    public int TouchId { get; internal set; }

    /// <summary>Extra data of the event (a scroll pane, an item), or none.</summary>
    public object? Data { get; internal set; }

    internal bool PropagationStopped { get; private set; }

    /// <summary>Stops the event before it reaches the sender's ancestors.</summary>
    public void StopPropagation() => PropagationStopped = true;

    internal void Reset(ToolkitObject? initiator, Vector2 position, int touchId, object? data)
    {
        Sender = initiator;
        Initiator = initiator;
        Position = position;
        TouchId = touchId;
        Data = data;
        PropagationStopped = false;
    }
}
