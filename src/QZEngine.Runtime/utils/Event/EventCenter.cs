using System.Buffers;
using System.Collections;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Utils.Event;

/// <summary>
/// A process-wide bus of named listeners keyed by an integer event type, called with a map of named values.
/// An event fires at once or in the first step of a routine handed to <see cref="CoroutineService"/>.
/// Frame-loop thread only, no locks.
/// </summary>
public static class EventCenter
{
    public delegate void EventAction(int eType, Dictionary<string, AnyValue>? args);

    /// <summary>Where duplicate registrations and failed typed reads are reported; none until the game code sets it.</summary>
    public static IQZLogger? Logger;

    /// <summary>The routine host of deferred fires; the game code sets it before firing without <c>isSync</c>.</summary>
    public static ICoroutineService? CoroutineService;

    /// <summary>The listeners of every event type, by listener id; a listener may be registered without an action.</summary>
    public static readonly Dictionary<int, Dictionary<string, EventAction?>> EventActions = new();

    /// <summary>Forgets every listener of every event type.</summary>
    public static void Init() => EventActions.Clear();

    /// <summary>Forgets every listener of every event type.</summary>
    public static void Release() => EventActions.Clear();

    /// <summary>Adds <paramref name="listenerId"/> to the event type; an id already there is reported and replaced.</summary>
    public static void RegisterListener(string listenerId, int eType, EventAction? fun)
    {
        ArgumentNullException.ThrowIfNull(listenerId);
        if (!EventActions.TryGetValue(eType, out var listeners))
        {
            listeners = new Dictionary<string, EventAction?>();
            EventActions.Add(eType, listeners);
        }
        if (listeners.Remove(listenerId)) Logger?.Error("listenerId {0} Already Register {1} Event.", listenerId, eType);
        listeners.Add(listenerId, fun);
    }

    public static void UnregisterListener(string listenerId, int eType)
    {
        if (EventActions.TryGetValue(eType, out var listeners)) listeners.Remove(listenerId);
    }

    /// <summary>Removes the listener from every event type; emptied maps stay.</summary>
    public static void UnregisterListenerAll(string listenerId)
    {
        foreach (var listeners in EventActions.Values) listeners.Remove(listenerId);
    }

    /// <summary>
    /// Calls the listeners of <paramref name="eType"/> now (<paramref name="isSync"/>) or in the first step of a
    /// routine on <see cref="CoroutineService"/>, where a listener's exception goes to the routine host.
    /// </summary>
    public static void FireEvent(int eType, bool isSync = false, Dictionary<string, AnyValue>? args = null)
    {
        if (isSync)
        {
            Walk(eType, args);
            return;
        }
        var host = CoroutineService ?? throw new InvalidOperationException("EventCenter.CoroutineService must be set before a deferred FireEvent.");
        host.StartCoroutine(FireRoutine(eType, args));
    }

    private static IEnumerator FireRoutine(int eType, Dictionary<string, AnyValue>? args)
    {
        Walk(eType, args);
        yield break;
    }

    // Visits the ids present when the walk began, in the map's order, each with its action current at the visit:
    // a listener removed before the walk reaches it is not called, one added during the walk waits for the next
    // fire, and an id without an action is dropped.
    private static void Walk(int eType, Dictionary<string, AnyValue>? args)
    {
        if (!EventActions.TryGetValue(eType, out var listeners) || listeners.Count == 0) return;
        var count = listeners.Count;
        var ids = ArrayPool<string>.Shared.Rent(count);
        try
        {
            listeners.Keys.CopyTo(ids, 0);
            for (var i = 0; i < count; i++)
            {
                if (!listeners.TryGetValue(ids[i], out var action)) continue;
                if (action is null)
                {
                    listeners.Remove(ids[i]);
                    continue;
                }
                action(eType, args);
            }
        }
        finally
        {
            Array.Clear(ids, 0, count);
            ArrayPool<string>.Shared.Return(ids);
        }
    }
}
