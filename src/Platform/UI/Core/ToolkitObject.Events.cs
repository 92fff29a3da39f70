using System.Numerics;

namespace Platform.UI;

/// <summary>Event dispatch along the parent chain: capture listeners from the top ancestor down, then listeners from the target up.</summary>
public partial class ToolkitObject
{
    private static readonly List<ToolkitObject> s_path = new();
    private static readonly EventContext s_context = new();

    /// <summary>Raises the event <paramref name="select"/> picks on <paramref name="target"/> and its ancestors.</summary>
    internal static void Bubble(ToolkitObject target, Func<ToolkitObject, ToolkitEvent> select, Vector2 position, int touchId, object? data = null)
    {
        if (s_path.Count != 0)
        {
            // An event raised from a listener of another: dispatch it on its own path.
            var nested = new List<ToolkitObject>();
            BubbleOn(nested, new EventContext(), target, select, position, touchId, data);
            return;
        }
        BubbleOn(s_path, s_context, target, select, position, touchId, data);
    }

    private static void BubbleOn(List<ToolkitObject> path, EventContext context, ToolkitObject target, Func<ToolkitObject, ToolkitEvent> select, Vector2 position, int touchId, object? data)
    {
        try
        {
            for (ToolkitObject? o = target; o is not null; o = o.Parent) path.Add(o);
            context.Reset(target, position, touchId, data);
            for (var i = path.Count - 1; i >= 0; i--)
            {
                var e = select(path[i]);
                if (e.IsEmpty) continue;
                context.Sender = path[i];
                e.CallCaptures(context);
                if (context.PropagationStopped) return;
            }
            for (var i = 0; i < path.Count; i++)
            {
                if (path[i].isDisposed && i > 0) continue;
                var e = select(path[i]);
                if (e.IsEmpty) continue;
                context.Sender = path[i];
                e.CallListeners(context);
                if (context.PropagationStopped) return;
            }
        }
        finally
        {
            path.Clear();
        }
    }

    /// <summary>Raises <paramref name="e"/> on this object alone.</summary>
    internal void Raise(ToolkitEvent e, object? data = null)
    {
        if (e.IsEmpty) return;
        var context = new EventContext();
        context.Reset(this, default, -1, data);
        e.CallCaptures(context);
        if (!context.PropagationStopped) e.CallListeners(context);
    }
}
