using QZEngine.Runtime.UI;

namespace Platform.UI;

/// <summary>A named, timed effect of a component; it plays for its duration on unscaled time and then calls back. Main thread only.</summary>
#pragma warning disable IDE1006 // member names fixed by the contract
public sealed class ToolkitTransition : IUIDisposed
{
    private Action? _onComplete;
    private float _elapsed;

    public ToolkitTransition(string name, float duration)
    {
        Name = name;
        Duration = duration;
    }

    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Duration { get; }

    public bool Playing { get; private set; }

    public bool isDisposed { get; private set; }

    public void Play(Action? onComplete = null)
    {
        if (isDisposed) return;
        Stop();
        _onComplete = onComplete;
        _elapsed = 0;
        Playing = true;
        if (Duration <= 0) Complete();
    }

    /// <summary>Stops a playing transition without its callback.</summary>
    public void Stop()
    {
        Playing = false;
        _onComplete = null;
    }

    /// <summary>Advances the transition by <paramref name="deltaSeconds"/> of unscaled time.</summary>
    internal void Advance(float deltaSeconds)
    {
        if (!Playing) return;
        _elapsed += deltaSeconds;
        if (_elapsed >= Duration) Complete();
    }

    private void Complete()
    {
        Playing = false;
        var callback = _onComplete;
        _onComplete = null;
        callback?.Invoke();
    }

    public void Dispose()
    {
        Stop();
        isDisposed = true;
    }
}
#pragma warning restore IDE1006
