namespace Platform.UI;

/// <summary>
/// One event of a toolkit object with ordinary listeners and capture listeners (called before the ordinary ones
/// of any object on the way). Listeners may add or remove listeners while it runs; a change counts from the next
/// call. Main thread only.
/// </summary>
public sealed class ToolkitEvent
{
    private EventCallback[] _listeners = [];
    private EventCallback[] _captures = [];

    /// <summary>True when no listener of either kind is added.</summary>
    public bool IsEmpty => _listeners.Length == 0 && _captures.Length == 0;

    public void Add(EventCallback callback) => _listeners = Append(_listeners, callback);

    public void Remove(EventCallback callback) => _listeners = Without(_listeners, callback);

    public void AddCapture(EventCallback callback) => _captures = Append(_captures, callback);

    public void RemoveCapture(EventCallback callback) => _captures = Without(_captures, callback);

    /// <summary>Replaces every ordinary listener with <paramref name="callback"/>.</summary>
    public void Set(EventCallback callback) => _listeners = [callback];

    public void Clear()
    {
        _listeners = [];
        _captures = [];
    }

    internal void CallCaptures(EventContext context)
    {
        var snapshot = _captures;
        for (var i = 0; i < snapshot.Length; i++) snapshot[i](context);
    }

    internal void CallListeners(EventContext context)
    {
        var snapshot = _listeners;
        for (var i = 0; i < snapshot.Length; i++) snapshot[i](context);
    }

    private static EventCallback[] Append(EventCallback[] array, EventCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var copy = new EventCallback[array.Length + 1];
        array.CopyTo(copy, 0);
        copy[^1] = callback;
        return copy;
    }

    private static EventCallback[] Without(EventCallback[] array, EventCallback callback)
    {
        var index = Array.IndexOf(array, callback);
        if (index < 0) return array;
        var copy = new EventCallback[array.Length - 1];
        Array.Copy(array, 0, copy, 0, index);
        Array.Copy(array, index + 1, copy, index, array.Length - index - 1);
        return copy;
    }
}
