namespace QZEngine.Runtime.Utils.CueNumber;

/// <summary>An observer that hands each new value (not the key) to a callback; disposing it makes it invalid.</summary>
public class CustomCueNumberObserver : ICueNumberObserver, IDisposable
{
    private Action<int>? _callback;

    public CustomCueNumberObserver()
    {
        IsValid = true;
    }

    public CustomCueNumberObserver(Action<int> callback)
    {
        _callback = callback;
        IsValid = true;
    }

    public bool IsValid { get; private set; }

    /// <summary>Replaces the callback and makes the observer valid again.</summary>
    public void UpdateAction(Action<int> callback)
    {
        _callback = callback;
        IsValid = true;
    }

    public void OnCueNumberChanged(string key, int value) => _callback?.Invoke(value);

    public void Dispose()
    {
        _callback = null;
        IsValid = false;
    }
}
