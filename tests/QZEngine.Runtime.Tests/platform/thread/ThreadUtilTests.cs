/*
 * Drives ThreadUtil from both of its sides: workers started by RunAsync and recorded in ThreadMap
 * under an id, and actions queued by RunOnMainThread that wait for Update. A worker test fetches
 * the Thread object through its id and joins it before it reads what the worker wrote, so the
 * assertions do not race. The tests call FixedUpdate themselves to prune ended threads and Update
 * to drain the queue.
 */
using QZEngine.Runtime.Utils.Thread;
using Platform.Engine;

namespace QZEngine.Runtime.Tests.Platform;

public sealed class ThreadUtilTests : EngineServicesFixture
{
    /// <summary>
    /// Needs the id to be in the map still, so fetch the thread before CloseThread or a pruning
    /// FixedUpdate removes the entry.
    /// </summary>
    private static System.Threading.Thread Registered(int id) => ThreadUtil.ThreadMap[id];

    /// <summary>
    /// The time limit turns a hung worker into a failed test instead of a blocked run.
    /// </summary>
    private static void Join(System.Threading.Thread thread) =>
        Assert.True(thread.Join(TimeSpan.FromSeconds(20)), "the thread did not end");

    [Fact]
    public void A_started_thread_stays_registered_until_it_ended_and_the_map_is_pruned()
    {
        using var release = new ManualResetEventSlim();
        var id = ThreadUtil.RunAsync(() => release.Wait(), isBackground: false);

        Assert.NotEqual(0, id);
        var thread = Registered(id);
        // True although isBackground: false was passed above, so the worker cannot keep the
        // process alive.
        Assert.True(thread.IsBackground);
        ThreadUtil.FixedUpdate();
        Assert.True(ThreadUtil.ThreadMap.ContainsKey(id));

        release.Set();
        Join(thread);
        // Ending does not remove the entry by itself; the FixedUpdate after it does.
        Assert.True(ThreadUtil.ThreadMap.ContainsKey(id));
        ThreadUtil.FixedUpdate();
        Assert.False(ThreadUtil.ThreadMap.ContainsKey(id));
    }

    [Fact]
    public void Closing_a_thread_asks_it_to_stop_and_forgets_it()
    {
        var stopped = 0;
        var id = ThreadUtil.RunAsync(() =>
        {
            ThreadUtil.CurrentStopToken.WaitHandle.WaitOne();
            if (ThreadUtil.IsStopRequested) Interlocked.Increment(ref stopped);
        });
        var thread = Registered(id);

        ThreadUtil.CloseThread(id);
        // Closing the same id twice, or an id that was not handed out here, must pass without an
        // exception.
        ThreadUtil.CloseThread(id);
        ThreadUtil.CloseThread(12345);

        Assert.False(ThreadUtil.ThreadMap.ContainsKey(id));
        Join(thread);
        Assert.Equal(1, stopped);
    }

    [Fact]
    public void Closing_all_threads_stops_every_one_and_the_token_form_ends_quietly_on_cancellation()
    {
        var first = ThreadUtil.RunAsync(token => token.WaitHandle.WaitOne());
        var second = ThreadUtil.RunAsync(token =>
        {
            token.WaitHandle.WaitOne();
            token.ThrowIfCancellationRequested();
        });
        var threads = new[] { Registered(first), Registered(second) };

        ThreadUtil.CloseThreadAll();

        // Checked before the joins: the map is emptied by the call itself, not by a later prune.
        Assert.Empty(ThreadUtil.ThreadMap);
        foreach (var thread in threads) Join(thread);
        // The second worker leaves through an OperationCanceledException, which must not be logged
        // as a failure.
        Assert.DoesNotContain(Messages, m => m.Type == LogType.Exception || m.Type == LogType.Error);
    }

    [Fact]
    public void An_exception_in_a_thread_is_logged_instead_of_ending_the_process()
    {
        var id = ThreadUtil.RunAsync(() => throw new InvalidOperationException("worker broke"));
        // The worker may be over by now, but the lookup still works because no FixedUpdate has
        // pruned it.
        Join(Registered(id));

        Assert.Contains(Messages, m => m.Message.Contains("worker broke", StringComparison.Ordinal));
    }

    [Fact]
    public void The_stop_token_outside_a_started_thread_is_never_cancelled()
    {
        Assert.False(ThreadUtil.CurrentStopToken.CanBeCanceled);
        Assert.False(ThreadUtil.IsStopRequested);
    }

    [Fact]
    public void The_main_thread_is_the_first_user()
    {
        Assert.True(ThreadUtil.IsMainThread());
        // Starts as true so that the final False proves the worker ran and wrote its answer.
        var onWorker = true;
        var id = ThreadUtil.RunAsync(() => onWorker = ThreadUtil.IsMainThread());
        Join(Registered(id));
        Assert.False(onWorker);
    }

    [Fact]
    public void Actions_queued_from_any_thread_run_in_order_on_the_next_update()
    {
        var ran = new List<string>();
        ThreadUtil.RunOnMainThread(() => ran.Add("main"));
        var id = ThreadUtil.RunAsync(() => ThreadUtil.RunOnMainThread(s => ran.Add((string)s!), "worker"));
        Join(Registered(id));
        // Still empty, although "main" was queued from the main thread: queuing does not run an
        // action at once.
        Assert.Empty(ran);

        ThreadUtil.Update();

        Assert.Equal(["main", "worker"], ran);
        ThreadUtil.Update();
        Assert.Equal(2, ran.Count);
    }

    [Fact]
    public void An_action_queued_by_an_action_runs_in_the_same_pass()
    {
        var ran = new List<int>();
        ThreadUtil.RunOnMainThread(() =>
        {
            ran.Add(1);
            ThreadUtil.RunOnMainThread(() => ran.Add(2));
        });

        ThreadUtil.Update();

        Assert.Equal([1, 2], ran);
    }

    [Fact]
    public void A_failing_action_ends_the_pass_and_the_rest_wait_for_the_next()
    {
        var ran = new List<int>();
        ThreadUtil.RunOnMainThread(() => ran.Add(1));
        ThreadUtil.RunOnMainThread(() => throw new InvalidOperationException("queued failure"));
        ThreadUtil.RunOnMainThread(() => ran.Add(3));

        // The exception reaches the caller of Update. The failing action has already left the
        // queue, so the next Update goes on with 3 rather than throwing again.
        var error = Assert.Throws<InvalidOperationException>(ThreadUtil.Update);
        Assert.Equal("queued failure", error.Message);
        Assert.Equal([1], ran);

        ThreadUtil.Update();
        Assert.Equal([1, 3], ran);
    }
}
