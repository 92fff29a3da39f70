namespace Platform.Engine;

/// <summary>Records every console message written while it is open; safe to read from any thread.</summary>
public sealed class ConsoleCapture : IDisposable
{
    private readonly List<ConsoleMessage> _messages = new();
    private bool _disposed;

    internal ConsoleCapture() { }

    /// <summary>A snapshot of the messages captured so far, in order of arrival.</summary>
    public IReadOnlyList<ConsoleMessage> Messages
    {
        get { lock (_messages) return _messages.ToArray(); }
    }

    /// <summary>True when a captured message of the given type contains the text.</summary>
    public bool Contains(LogType type, string text)
    {
        lock (_messages)
        {
            foreach (var m in _messages)
                if (m.Type == type && m.Message.Contains(text, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>True when any captured message contains the text.</summary>
    public bool Contains(string text)
    {
        lock (_messages)
        {
            foreach (var m in _messages)
                if (m.Message.Contains(text, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public void Clear()
    {
        lock (_messages) _messages.Clear();
    }

    internal void Add(in ConsoleMessage message)
    {
        lock (_messages) _messages.Add(message);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Debug.RemoveCapture(this);
    }
}
