using System.Threading.Tasks.Sources;
namespace Platform.Tasks;

/// <summary>
/// A pooled wait for a frame number or a point in scaled or unscaled time, completed by the frame pump or by
/// cancellation (whichever comes first). It returns to the pool once both the pump and the awaiter let go.
/// </summary>
internal sealed class FrameWait : IValueTaskSource
{
    internal enum Kind : byte { Frame, ScaledTime, UnscaledTime }

    private static readonly Action<object?, CancellationToken> s_onCanceled = static (state, token) => ((FrameWait)state!).Cancel(token);
    private static readonly SendOrPostCallback s_runOnMainThread = static state => ((FrameWait)state!).RunMainThreadContinuation();
    private static readonly Action<object?> s_postToMainThread = static state => MainThreadContext.Instance.Post(s_runOnMainThread, state);

    private ManualResetValueTaskSourceCore<bool> _core;
    private CancellationTokenRegistration _registration;
    private int _state; // 0 pending, 1 completed
    private int _refs;
    // An awaiter on the main-thread context: its continuation, posted through that context by the wait itself.
    private Action<object?>? _mainThreadContinuation;
    private object? _mainThreadState;

    internal Kind WaitKind { get; set; }
    internal int TargetFrame { get; set; }
    internal double TargetTime { get; set; }

    public short Version => _core.Version;

    internal void Arm(Kind kind, int targetFrame, double targetTime, CancellationToken token)
    {
        WaitKind = kind;
        TargetFrame = targetFrame;
        TargetTime = targetTime;
        _state = 0;
        _refs = 2;
        if (token.CanBeCanceled) _registration = token.UnsafeRegister(s_onCanceled, this);
    }

    internal bool IsPending => Volatile.Read(ref _state) == 0;

    /// <summary>Completes the wait when it is due; answers true when the pump can drop it.</summary>
    internal bool PumpStep(int frame, double scaled, double unscaled)
    {
        if (!IsPending) return true;
        var due = WaitKind switch
        {
            Kind.Frame => frame >= TargetFrame,
            Kind.ScaledTime => scaled >= TargetTime,
            _ => unscaled >= TargetTime,
        };
        if (!due) return false;
        if (Interlocked.CompareExchange(ref _state, 1, 0) == 0) _core.SetResult(true);
        return true;
    }

    private void Cancel(CancellationToken token)
    {
        if (Interlocked.CompareExchange(ref _state, 1, 0) == 0) _core.SetException(new OperationCanceledException(token));
    }

    /// <summary>Called by the pump after it dropped the wait from its list.</summary>
    internal void ReleaseFromPump() => Release();

    /// <summary>Abandons a wait during a test reset: it completes as canceled and leaves the pump.</summary>
    internal void Abandon()
    {
        Cancel(CancellationToken.None);
        Release();
    }

    public ValueTaskSourceStatus GetStatus(short token) => _core.GetStatus(token);

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
    {
        if ((flags & ValueTaskSourceOnCompletedFlags.UseSchedulingContext) != 0 && SynchronizationContext.Current == MainThreadContext.Instance)
        {
            // Same post to the main-thread context as the core would make, without the wrapper it allocates per wait.
            _mainThreadContinuation = continuation;
            _mainThreadState = state;
            _core.OnCompleted(s_postToMainThread, this, token, flags & ~ValueTaskSourceOnCompletedFlags.UseSchedulingContext);
            return;
        }
        _core.OnCompleted(continuation, state, token, flags);
    }

    private void RunMainThreadContinuation()
    {
        var continuation = _mainThreadContinuation!;
        var state = _mainThreadState;
        _mainThreadContinuation = null;
        _mainThreadState = null;
        continuation(state);
    }

    public void GetResult(short token)
    {
        try
        {
            _core.GetResult(token);
        }
        finally
        {
            Release();
        }
    }

    private void Release()
    {
        if (Interlocked.Decrement(ref _refs) != 0) return;
        _registration.Dispose();
        _registration = default;
        _core.Reset();
        FrameScheduler.Return(this);
    }
}
