using Platform.Engine;

namespace Platform.Tasks;

/// <summary>
/// Awaitables on the frame loop. Frame and time waits complete in the main-thread pump of a later frame
/// (registration is safe from any thread); a continuation that captured the main-thread context runs on
/// the main thread in that same pump, one that captured none runs there inline. Scaled delays follow
/// <see cref="Time.TimeScale"/> (a scale of 0 holds them), unscaled ones do not. Canceled waits throw
/// <see cref="OperationCanceledException"/>.
/// </summary>
public static class FrameTask
{
    /// <summary>Completes in the pump of the next frame (a frame later than the one it was called in).</summary>
    public static ValueTask NextFrame(CancellationToken cancellationToken = default)
        => FrameScheduler.Register(FrameWait.Kind.Frame, Time.FrameCount + 1, 0, cancellationToken);

    /// <summary>Completes after <paramref name="frameCount"/> frames; 0 completes at once.</summary>
    public static ValueTask DelayFrame(int frameCount, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        if (frameCount == 0) return cancellationToken.IsCancellationRequested ? ValueTask.FromCanceled(cancellationToken) : ValueTask.CompletedTask;
        return FrameScheduler.Register(FrameWait.Kind.Frame, Time.FrameCount + frameCount, 0, cancellationToken);
    }

    /// <summary>Completes once <paramref name="milliseconds"/> of scaled (or, with <paramref name="ignoreTimeScale"/>, unscaled) time passed; 0 completes at once.</summary>
    public static ValueTask Delay(int milliseconds, bool ignoreTimeScale = false, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(milliseconds);
        return DelaySeconds(milliseconds / 1000.0, ignoreTimeScale, cancellationToken);
    }

    public static ValueTask Delay(TimeSpan delay, bool ignoreTimeScale = false, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(delay, TimeSpan.Zero);
        return DelaySeconds(delay.TotalSeconds, ignoreTimeScale, cancellationToken);
    }

    private static ValueTask DelaySeconds(double seconds, bool ignoreTimeScale, CancellationToken cancellationToken)
    {
        if (seconds <= 0) return cancellationToken.IsCancellationRequested ? ValueTask.FromCanceled(cancellationToken) : ValueTask.CompletedTask;
        return ignoreTimeScale
            ? FrameScheduler.Register(FrameWait.Kind.UnscaledTime, 0, Time.UnscaledTimeAsDouble + seconds, cancellationToken)
            : FrameScheduler.Register(FrameWait.Kind.ScaledTime, 0, Time.TimeSinceStartAsDouble + seconds, cancellationToken);
    }

    /// <summary>Continues on the main thread: at once when already there, else at the next pump.</summary>
    public static MainThreadAwaitable SwitchToMainThread(CancellationToken cancellationToken = default) => new(cancellationToken);

    /// <summary>Continues on a thread-pool thread.</summary>
    public static ThreadPoolAwaitable SwitchToThreadPool() => default;

    /// <summary>Runs <paramref name="action"/> on the thread pool; with <paramref name="returnToMainThread"/> the caller resumes on the main thread.</summary>
    public static async Task RunOnThreadPool(Action action, bool returnToMainThread = true, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(action);
        try
        {
            await Task.Run(action, cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            if (returnToMainThread) await SwitchToMainThread();
        }
    }

    public static async Task<T> RunOnThreadPool<T>(Func<T> function, bool returnToMainThread = true, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(function);
        try
        {
            return await Task.Run(function, cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            if (returnToMainThread) await SwitchToMainThread();
        }
    }

    public static async Task RunOnThreadPool(Func<Task> function, bool returnToMainThread = true, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(function);
        try
        {
            await Task.Run(function, cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            if (returnToMainThread) await SwitchToMainThread();
        }
    }

    public static async Task<T> RunOnThreadPool<T>(Func<Task<T>> function, bool returnToMainThread = true, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(function);
        try
        {
            return await Task.Run(function, cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            if (returnToMainThread) await SwitchToMainThread();
        }
    }

    /// <summary>Completes when all tasks did; a cancellation ends the wait (the tasks themselves go on).</summary>
    public static Task WhenAll(IEnumerable<Task> tasks, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        var all = Task.WhenAll(tasks);
        return cancellationToken.CanBeCanceled ? all.WaitAsync(cancellationToken) : all;
    }

    public static Task<T[]> WhenAll<T>(IEnumerable<Task<T>> tasks, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        var all = Task.WhenAll(tasks);
        return cancellationToken.CanBeCanceled ? all.WaitAsync(cancellationToken) : all;
    }

    /// <summary>Number of frame and time waits still pending (for diagnostics and tests).</summary>
    public static int PendingWaitCount => FrameScheduler.ActiveCount;
}
