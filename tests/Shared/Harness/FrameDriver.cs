using Platform.Engine;
using Platform.Tasks;

namespace QZShell.Tests;

/// <summary>
/// Drives the engine loop from the test thread, which the loop is bound to. Every call runs with the main-thread
/// context current (so awaits it starts resume on the loop) and then restores the caller's context. A frame is
/// <see cref="EngineLoop.Tick"/> of the given seconds unless the caller passes its own frame (a tick plus a
/// service's update, say). Waits are bounded by a deadline of real time and end in a <see cref="TimeoutException"/>.
/// </summary>
public static class FrameDriver
{
    /// <summary>The real duration of a frame the driver ticks by default.</summary>
    public const float FrameSeconds = 1f / 60;

    /// <summary>How long <see cref="RunUntil"/> waits for its condition by default.</summary>
    public static readonly TimeSpan DefaultDeadline = TimeSpan.FromSeconds(20);

    private static readonly TimeSpan s_longestWait = TimeSpan.FromMilliseconds(5);
    private static readonly Func<bool> s_workPosted = static () => MainThreadContext.Instance.PendingCount > 0;

    /// <summary>The main-thread context until disposed; see <see cref="MainThreadScope"/>.</summary>
    public static MainThreadScope MainThread() => MainThreadScope.Enter();

    /// <summary>Runs <paramref name="action"/> with the main-thread context current, as code of a frame would.</summary>
    public static void OnMainThread(Action action)
    {
        using var scope = MainThread();
        action();
    }

    /// <summary>Answers <paramref name="function"/> run with the main-thread context current.</summary>
    public static T OnMainThread<T>(Func<T> function)
    {
        using var scope = MainThread();
        return function();
    }

    /// <summary>One frame of <paramref name="seconds"/> of real time.</summary>
    public static void Tick(float seconds = FrameSeconds)
    {
        using var scope = MainThread();
        EngineLoop.Tick(seconds);
    }

    /// <summary><paramref name="count"/> frames of <paramref name="seconds"/> each.</summary>
    public static void Frames(int count, float seconds = FrameSeconds)
    {
        using var scope = MainThread();
        for (var i = 0; i < count; i++) EngineLoop.Tick(seconds);
    }

    /// <summary>
    /// Runs frames (<paramref name="frame"/>, or a default tick) until <paramref name="done"/> holds, at least one;
    /// between frames waits up to 5 ms for work posted to the main thread, so work finishing on other threads
    /// (file reads, transfers) is picked up at once. Fails after <paramref name="deadline"/> (20 s by default).
    /// Answers the frames run.
    /// </summary>
    public static int RunUntil(Func<bool> done, Action? frame = null, TimeSpan? deadline = null)
    {
        ArgumentNullException.ThrowIfNull(done);
        using var scope = MainThread();
        var end = DateTime.UtcNow + (deadline ?? DefaultDeadline);
        RunFrame(frame);
        var frames = 1;
        while (!done())
        {
            var left = end - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) throw new TimeoutException("The frame loop did not reach its condition.");
            SpinWait.SpinUntil(s_workPosted, left < s_longestWait ? left : s_longestWait);
            RunFrame(frame);
            frames++;
        }
        return frames;
    }

    /// <summary>Runs frames until the work posted to the main thread so far has run.</summary>
    public static int RunPosted(Action? frame = null, TimeSpan? deadline = null) =>
        RunUntil(static () => MainThreadContext.Instance.PendingCount == 0, frame, deadline);

    /// <summary>Starts <paramref name="start"/> on the main-thread context; the task completes as frames run.</summary>
    public static Task<T> Start<T>(Func<ValueTask<T>> start) => OnMainThread(() => start().AsTask());

    /// <inheritdoc cref="Start{T}(Func{ValueTask{T}})"/>
    public static Task<T> Start<T>(Func<Task<T>> start) => OnMainThread(start);

    /// <inheritdoc cref="Start{T}(Func{ValueTask{T}})"/>
    public static Task Start(Func<Task> start) => OnMainThread(start);

    /// <summary>Starts <paramref name="start"/> on the loop, runs frames until its task ends and answers its result.</summary>
    public static T Run<T>(Func<ValueTask<T>> start, Action? frame = null, TimeSpan? deadline = null) => Await(Start(start), frame, deadline);

    /// <inheritdoc cref="Run{T}(Func{ValueTask{T}}, Action?, TimeSpan?)"/>
    public static T Run<T>(Func<Task<T>> start, Action? frame = null, TimeSpan? deadline = null) => Await(Start(start), frame, deadline);

    /// <summary>Starts <paramref name="start"/> on the loop, runs frames until its task ends and rethrows its failure.</summary>
    public static void Run(Func<Task> start, Action? frame = null, TimeSpan? deadline = null)
    {
        var task = Start(start);
        RunUntil(() => task.IsCompleted, frame, deadline);
        TaskReads.ReadCompleted(task);
    }

    /// <summary>Runs frames until <paramref name="task"/> ends and answers its result.</summary>
    public static T Await<T>(Task<T> task, Action? frame = null, TimeSpan? deadline = null)
    {
        RunUntil(() => task.IsCompleted, frame, deadline);
        return TaskReads.ReadCompleted(task);
    }

    /// <summary>The result of a task that must have completed already.</summary>
    public static T ResultOf<T>(Task<T> task)
    {
        Assert.True(task.IsCompleted, "the task has not completed");
        return TaskReads.ReadCompleted(task);
    }

    private static void RunFrame(Action? frame)
    {
        if (frame is null) EngineLoop.Tick(FrameSeconds);
        else frame();
    }
}
