using Platform.Engine;

namespace Platform.EngineUI;

/// <summary>The click event of a <see cref="Button"/>: parameterless listeners called in the order added. Main thread.</summary>
public sealed class ButtonClickedEvent
{
    private readonly List<Action> _listeners = new();

    /// <summary>The number of listeners added and not removed.</summary>
    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes the first occurrence of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener; a listener added or removed during the call takes effect on the next one.</summary>
    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        var snapshot = _listeners.ToArray();
        for (var i = 0; i < snapshot.Length; i++) snapshot[i]();
    }

    internal ButtonClickedEvent Copy()
    {
        var copy = new ButtonClickedEvent();
        copy._listeners.AddRange(_listeners);
        return copy;
    }
}
