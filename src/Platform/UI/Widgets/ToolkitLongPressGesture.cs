namespace Platform.UI;

/// <summary>
/// A long press on a host object: <see cref="OnBegin"/> once the press lasted <see cref="Trigger"/> seconds, then
/// <see cref="OnAction"/> every <see cref="Interval"/> seconds (once only with <see cref="Once"/>), <see cref="OnEnd"/> when
/// the press ends after it began. It can be made without a host and hosted later; <see cref="Dispose"/> leaves it
/// without host, listeners or timers, ready for reuse. Unscaled time. Main thread only.
/// </summary>
public sealed class ToolkitLongPressGesture : IDisposable
{
    private readonly EventCallback _onTouchBegin;
    private readonly EventCallback _onTouchEnd;
    private readonly ToolkitTimerCallback _onTrigger;
    private readonly ToolkitTimerCallback _onRepeat;
    private bool _started;

    public ToolkitLongPressGesture(ToolkitObject? host = null)
    {
        _onTouchBegin = _ => Press();
        _onTouchEnd = _ => Release();
        _onTrigger = _ => Begin();
        _onRepeat = _ => Raise(OnAction);
        SetHost(host);
    }

    public ToolkitObject? Host { get; private set; }

    /// <summary>Seconds of pressing before the gesture begins.</summary>
    public float Trigger { get; set; } = 1.5f;

    /// <summary>Seconds between actions while the press lasts.</summary>
    public float Interval { get; set; } = 1f;

    public bool Once { get; set; }

    public ToolkitEvent OnBegin { get; } = new();

    public ToolkitEvent OnAction { get; } = new();

    public ToolkitEvent OnEnd { get; } = new();

    /// <summary>Moves the gesture to <paramref name="host"/> (none: no host).</summary>
    public void SetHost(ToolkitObject? host)
    {
        if (ReferenceEquals(host, Host)) return;
        Cancel();
        if (Host is not null)
        {
            Host.OnTouchBegin.Remove(_onTouchBegin);
            Host.OnTouchEnd.Remove(_onTouchEnd);
        }
        Host = host;
        if (host is not null)
        {
            host.OnTouchBegin.Add(_onTouchBegin);
            host.OnTouchEnd.Add(_onTouchEnd);
        }
    }

    /// <summary>Drops the host, the listeners and any pending timer; the gesture can be hosted again.</summary>
    public void Dispose()
    {
        SetHost(null);
        OnBegin.Clear();
        OnAction.Clear();
        OnEnd.Clear();
        Trigger = 1.5f;
        Interval = 1f;
        Once = false;
    }

    private void Press()
    {
        Cancel();
        ToolkitTimers.Add(Trigger, 1, _onTrigger);
    }

    private void Begin()
    {
        if (Host is null || Host.isDisposed) return;
        _started = true;
        Raise(OnBegin);
        Raise(OnAction);
        if (!Once) ToolkitTimers.Add(Interval, 0, _onRepeat);
    }

    private void Release()
    {
        var started = _started;
        Cancel();
        if (started) Raise(OnEnd);
    }

    private void Cancel()
    {
        _started = false;
        ToolkitTimers.Remove(_onTrigger);
        ToolkitTimers.Remove(_onRepeat);
    }

    private void Raise(ToolkitEvent e)
    {
        if (Host is { isDisposed: false } host) host.Raise(e, this);
    }
}
