/*
 * Checks that waits made with FrameTask resume when the engine's frame pump runs, and on its main
 * thread. A test starts a wait, steps time by hand with Frames, which takes a frame count and
 * optionally the seconds per frame, and looks at the task or a log between steps. Where a pool
 * thread takes part, events and spin waits hold the test back until the worker has got far enough,
 * because a pump that runs too early finds nothing to resume.
 */
using Platform.Engine;
using Platform.Tasks;

namespace Platform.Tests.Tasks;

public sealed class FrameTaskTests : EngineFixture
{
    /// <summary>
    /// Logs "before" synchronously inside the call, then logs the frame count it resumed in and
    /// returns the thread it ran on. Started while the count is 1, it ends with "after@2".
    /// </summary>
    private static async Task<int> AfterNextFrame(List<string> log)
    {
        log.Add("before");
        await FrameTask.NextFrame();
        log.Add("after@" + Time.FrameCount);
        return Environment.CurrentManagedThreadId;
    }

    [Fact]
    public void A_continuation_after_await_runs_on_the_main_thread_at_the_next_pump()
    {
        using var mainThread = FrameDriver.MainThread();
        var log = new List<string>();
        Frames(1);
        var task = AfterNextFrame(log);
        Assert.Equal(new[] { "before" }, log);
        Assert.False(task.IsCompleted);

        Frames(1);
        Assert.Equal(new[] { "before", "after@2" }, log);
        Assert.Equal(EngineLoop.MainThreadId, ResultOf(task));
    }

    /// <summary>
    /// The wait starts inside the update of frame 1. If a frame also served waits registered during
    /// its own update, "after@1" would already be in the log at the first assertion.
    /// </summary>
    [Fact]
    public void A_wait_called_in_an_update_resumes_in_the_next_frame_not_the_same_one()
    {
        var log = new List<string>();
        var host = new GameObject("h").AddComponent<Platform.Tests.Engine.Recorder>();
        Task<int>? task = null;
        host.OnNextUpdate = _ => task = AfterNextFrame(log);
        Frames(1);
        Assert.Equal(new[] { "before" }, log);
        Frames(1);
        Assert.Equal(new[] { "before", "after@2" }, log);
        Assert.True(task!.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_one_frame_wait_registered_on_a_worker_resumes_on_the_main_thread()
    {
        // Set once the wait is registered but before it is awaited, so the test can pump knowing
        // that the wait exists, whether or not a continuation is attached yet.
        using var registered = new ManualResetEventSlim();
        var worker = Task.Run(async () =>
        {
            var wait = FrameTask.NextFrame();
            registered.Set();
            await wait;
            await FrameTask.SwitchToMainThread();
            return Environment.CurrentManagedThreadId;
        });
        Assert.True(registered.Wait(TimeSpan.FromSeconds(10)));
        Frames(1);
        Assert.Equal(0, FrameTask.PendingWaitCount);
        // The worker may attach its continuation after the pump; then it comes back through the main-thread queue.
        for (var i = 0; i < 100 && !worker.IsCompleted; i++)
        {
            // A pass waits at most 100 ms and there are at most 100 passes, so a lost continuation
            // fails the assertion after about 10 seconds instead of hanging the run.
            SpinWait.SpinUntil(() => MainThreadContext.Instance.PendingCount > 0 || worker.IsCompleted, TimeSpan.FromMilliseconds(100));
            Frames(1);
        }
        Assert.True(worker.IsCompleted);
        Assert.Equal(EngineLoop.MainThreadId, ResultOf(worker));
    }

    [Fact]
    public void Switching_to_the_main_thread_from_the_pool_waits_for_the_pump()
    {
        using var posted = new ManualResetEventSlim();
        var task = Task.Run(async () =>
        {
            var awaitable = FrameTask.SwitchToMainThread();
            posted.Set();
            await awaitable;
            return Environment.CurrentManagedThreadId;
        });
        Assert.True(posted.Wait(TimeSpan.FromSeconds(10)));
        // The worker sets the event before it awaits, so the queue can still be empty here.
        // Waiting for an entry means the next assertion sees a continuation that is parked, not
        // one that is yet to be posted.
        SpinWait.SpinUntil(() => MainThreadContext.Instance.PendingCount > 0, TimeSpan.FromSeconds(10));
        Assert.False(task.IsCompleted);
        Frames(1);
        Assert.Equal(EngineLoop.MainThreadId, ResultOf(task));
    }

    /// <summary>
    /// Two frames of 0.1 s cover the unscaled 100 ms but only two of the three frames in the frame
    /// wait. Ten more frames finish the frame wait, which ignores the time scale, while the scaled
    /// delay gains nothing at scale 0.
    /// </summary>
    [Fact]
    public void Time_scale_zero_holds_scaled_delays_but_not_unscaled_ones()
    {
        var scaled = FrameTask.Delay(100).AsTask();
        var unscaled = FrameTask.Delay(100, ignoreTimeScale: true).AsTask();
        var frames = FrameTask.DelayFrame(3).AsTask();
        Time.TimeScale = 0;

        Frames(2, 0.1f);
        Assert.True(unscaled.IsCompletedSuccessfully);
        Assert.False(frames.IsCompleted);
        Frames(10, 0.1f);
        Assert.False(scaled.IsCompleted);
        Assert.True(frames.IsCompletedSuccessfully);

        Time.TimeScale = 1;
        // The scaled delay still needs its full 100 ms: 0.05 s leaves it open and the second 0.05
        // s completes it, so no paused time was counted.
        Frames(1, 0.05f);
        Assert.False(scaled.IsCompleted);
        Frames(1, 0.05f);
        Assert.True(scaled.IsCompletedSuccessfully);
    }

    /// <summary>
    /// Asserts success first, so an unfinished, failed or canceled task stops the test here before
    /// its result is read.
    /// </summary>
    private static T ResultOf<T>(Task<T> task)
    {
        Assert.True(task.IsCompletedSuccessfully);
        return FrameDriver.ResultOf(task);
    }

    [Fact]
    public void Canceled_waits_end_with_a_cancellation_and_the_pool_keeps_working()
    {
        using var cts = new CancellationTokenSource();
        var pending = FrameTask.Delay(1000, cancellationToken: cts.Token).AsTask();
        var frameWait = FrameTask.DelayFrame(5, cts.Token).AsTask();
        // Cancel completes both waits before it returns, with no frame in between. Their entries
        // are only checked to be gone after the next pump.
        cts.Cancel();
        Assert.True(pending.IsCanceled);
        Assert.True(frameWait.IsCanceled);
        Assert.True(FrameTask.NextFrame(cts.Token).IsCanceled);

        Frames(1);
        Assert.Equal(0, FrameTask.PendingWaitCount);
        // Repeated waits after the cancellations show that nothing left over from the canceled
        // ones completes or blocks a later wait.
        for (var i = 0; i < 3; i++)
        {
            var next = FrameTask.NextFrame().AsTask();
            Frames(1);
            Assert.True(next.IsCompletedSuccessfully);
        }
    }

    [Fact]
    public void An_exception_in_a_forgotten_task_reaches_the_console()
    {
        Failing().Forget();
        // The token is already canceled, so this forgotten task ends in cancellation. The count of
        // one exception message below shows that only the real failure is reported.
        FrameTask.Delay(10, cancellationToken: new CancellationToken(true)).Forget();
        Frames(1);
        Assert.True(Console.Contains(LogType.Exception, "lost on purpose"));
        Assert.Equal(1, Console.Messages.Count(m => m.Type == LogType.Exception));

        static async Task Failing()
        {
            await FrameTask.NextFrame();
            throw new InvalidOperationException("lost on purpose");
        }
    }

    [Fact]
    public void Work_on_the_thread_pool_resumes_the_caller_on_the_main_thread()
    {
        using var mainThread = FrameDriver.MainThread();
        int? workerThread = null;
        var task = Run();
        // The work finishes on a pool thread and the rest of Run is queued for the main thread, so
        // the frame must not be pumped until that entry is there.
        SpinWait.SpinUntil(() => MainThreadContext.Instance.PendingCount > 0 || task.IsCompleted, TimeSpan.FromSeconds(10));
        Frames(1);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(EngineLoop.MainThreadId, ResultOf(task));
        Assert.NotEqual(EngineLoop.MainThreadId, workerThread);

        async Task<int> Run()
        {
            var answer = await FrameTask.RunOnThreadPool(() =>
            {
                workerThread = Environment.CurrentManagedThreadId;
                return 41;
            });
            // A wrong answer throws inside Run and so faults the task, which the success assertion
            // in the test then catches.
            Assert.Equal(41, answer);
            return Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public void When_all_ends_early_on_cancellation()
    {
        var never = new FrameTaskCompletionSource<int>();
        var done = new FrameTaskCompletionSource<int>();
        done.TrySetResult(1);
        using var cts = new CancellationTokenSource();
        var all = FrameTask.WhenAll(new[] { never.Task, done.Task }, cts.Token);
        Assert.False(all.IsCompleted);
        cts.Cancel();
        Assert.True(all.IsCanceled);

        never.TrySetResult(2);
        // The earlier cancellation ended only the combined task, so both sources can be combined
        // again. Results follow the order of the arguments, not of completion: the source that
        // finished first gives the second value.
        Assert.Equal(new[] { 2, 1 }, ResultOf(FrameTask.WhenAll(new[] { never.Task, done.Task })));
    }
}
