/*
 * Checks TaskService, whose delays are tied to a cancellation source owned by the service and, if
 * given, to a caller's token. A fake clock is passed in, so a delay of 100 ms runs out only when a
 * test advances the clock. The tests reset the service or cancel the caller, then look at the
 * status the delay ended with. CancelAllTasks leaves the service without a source, and
 * ReGenerateToken gives it a new one.
 */
using Microsoft.Extensions.Time.Testing;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Tests.Platform;

public sealed class TaskServiceTests
{
    private readonly FakeTimeProvider _clock = new();

    /// <summary>
    /// The two ways to call Delay, with and without a caller token, so that one theory can cover
    /// both.
    /// </summary>
    public enum Form
    {
        CallerAndService,
        ServiceOnly,
    }

    /// <summary>
    /// With ServiceOnly the caller token is ignored, as that overload takes none.
    /// </summary>
    private static Task Start(TaskService tasks, Form form, CancellationToken caller) =>
        form == Form.CallerAndService ? tasks.Delay(100, caller) : tasks.Delay(100);

    // A delay tied to two tokens ends through a continuation, which may run on another thread.
    private static async Task<TaskStatus> Outcome(Task delay)
    {
        try
        {
            // The limit is real time, not the fake clock, so a delay that never ends fails the
            // test with a TimeoutException, which the catch below lets through. Cancellation is
            // swallowed because the status tells of it.
            await delay.WaitAsync(TimeSpan.FromSeconds(20));
        }
        catch (OperationCanceledException)
        {
        }
        return delay.Status;
    }

    [Theory]
    [InlineData(Form.CallerAndService)]
    [InlineData(Form.ServiceOnly)]
    public async Task A_delay_completes_after_its_timer_time(Form form)
    {
        using var caller = new CancellationTokenSource();
        var tasks = new TaskService(_clock);
        var delay = Start(tasks, form, caller.Token);

        // At 99 ms the delay must still be pending; the last millisecond completes it.
        _clock.Advance(TimeSpan.FromMilliseconds(99));
        Assert.False(delay.IsCompleted);
        _clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(TaskStatus.RanToCompletion, await Outcome(delay));
    }

    /// <summary>
    /// Making a new token cancels the delays of the old one, just as cancelling and disposing do.
    /// </summary>
    [Theory]
    [InlineData(Form.CallerAndService, "cancel")]
    [InlineData(Form.ServiceOnly, "cancel")]
    [InlineData(Form.CallerAndService, "regenerate")]
    [InlineData(Form.ServiceOnly, "regenerate")]
    [InlineData(Form.CallerAndService, "dispose")]
    [InlineData(Form.ServiceOnly, "dispose")]
    public async Task Pending_delays_end_cancelled_when_the_service_is_reset(Form form, string reset)
    {
        using var caller = new CancellationTokenSource();
        var tasks = new TaskService(_clock);
        var delay = Start(tasks, form, caller.Token);

        switch (reset)
        {
            case "cancel": tasks.CancelAllTasks(); break;
            case "regenerate": tasks.ReGenerateToken(); break;
            default: tasks.Dispose(); break;
        }

        Assert.Equal(TaskStatus.Canceled, await Outcome(delay));
        // Cancellation runs one way: the service must not cancel a token that belongs to the
        // caller.
        Assert.False(caller.IsCancellationRequested);
    }

    [Fact]
    public async Task The_caller_token_cancels_only_its_own_delay()
    {
        using var caller = new CancellationTokenSource();
        var tasks = new TaskService(_clock);
        var mine = tasks.Delay(100, caller.Token);
        var other = tasks.Delay(100);

        caller.Cancel();
        Assert.Equal(TaskStatus.Canceled, await Outcome(mine));
        // The second delay shares only the service's source, so it has to survive the caller's
        // cancellation and end by the clock.
        Assert.False(tasks.IsCanceled);

        _clock.Advance(TimeSpan.FromMilliseconds(100));
        Assert.Equal(TaskStatus.RanToCompletion, await Outcome(other));
    }

    [Fact]
    public void An_already_cancelled_caller_token_throws_at_the_call()
    {
        var tasks = new TaskService(_clock);
        var cancelled = new CancellationToken(true);

        // Thrown by the call itself, not carried by a returned task.
        var error = Record.Exception(() => { _ = tasks.Delay(100, cancelled); });
        var cancelledError = Assert.IsType<TaskCanceledException>(error);
        Assert.Equal(cancelled, cancelledError.CancellationToken);
    }

    [Fact]
    public void Delays_made_while_the_service_has_no_source_are_not_tied_to_it()
    {
        using var caller = new CancellationTokenSource();
        var tasks = new TaskService(_clock);
        tasks.CancelAllTasks();
        Assert.True(tasks.IsCanceled);
        Assert.Null(tasks.Token);

        var plain = tasks.Delay(100);
        var withCaller = tasks.Delay(100, caller.Token);
        // The delays above were made while there was no source. Making one and cancelling it must
        // not reach them, so they still complete at 100 ms.
        tasks.ReGenerateToken();
        tasks.CancelAllTasks();

        _clock.Advance(TimeSpan.FromMilliseconds(100));
        Assert.True(plain.IsCompletedSuccessfully);
        Assert.True(withCaller.IsCompletedSuccessfully);

        // The service has no source again here, but the caller's token still works by itself.
        var cancelledByCaller = tasks.Delay(100, caller.Token);
        caller.Cancel();
        Assert.True(cancelledByCaller.IsCanceled);
    }

    [Fact]
    public void A_fresh_token_ties_new_delays_again()
    {
        var tasks = new TaskService(_clock);
        tasks.CancelAllTasks();
        tasks.ReGenerateToken();
        Assert.False(tasks.IsCanceled);
        Assert.NotNull(tasks.Token);

        var delay = tasks.Delay(100);
        tasks.CancelAllTasks();
        // Read straight after the cancel, without Outcome: this delay is tied to one token and is
        // cancelled within the call.
        Assert.True(delay.IsCanceled);
    }

    [Fact]
    public void A_linked_source_follows_the_service_and_releases_itself()
    {
        var tasks = new TaskService(_clock);
        var linked = tasks.CreateLinkedSource();
        Assert.NotNull(linked);
        // Taken before the cancel, because the source disposes itself when cancelled and its Token
        // property then throws; the token already in hand can still be asked.
        var token = linked.Token;

        tasks.CancelAllTasks();

        Assert.True(token.IsCancellationRequested);
        Assert.Throws<ObjectDisposedException>(() => linked.Token);
        // With no source in the service there is nothing to link to, and the answer is null.
        Assert.Null(tasks.CreateLinkedSource());
    }

    [Fact]
    public void A_linked_source_cancelled_by_its_owner_leaves_the_service_running()
    {
        var tasks = new TaskService(_clock);
        var linked = tasks.CreateLinkedSource()!;
        linked.Cancel();
        Assert.False(tasks.IsCanceled);
        // Cancelling the linked source itself also disposes it, so the owner need not do so after
        // a cancel.
        Assert.Throws<ObjectDisposedException>(() => linked.Token);
    }

    [Fact]
    public void Disposing_twice_is_harmless()
    {
        var tasks = new TaskService(_clock);
        tasks.Dispose();
        tasks.Dispose();
        // A disposed service reports itself as cancelled.
        Assert.True(tasks.IsCanceled);
    }
}
