/*
 * Drives AsyncQueue, and its per-update capped variant AsyncCounterQueue, through scripted work
 * items and checks which items begin, when, and what each request is answered. A test enqueues
 * requests, calls Update to let the queue start work under its caps, then ends the work by hand
 * through the shared WorkBook, unless the script makes the item end by itself. The book records
 * items created, begun and failed, and the log capture records the lines, so order can be asserted
 * as well as outcome. Requests below Max priority stay waiting until Update runs, except when an
 * item is done at creation or its token is canceled.
 */
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Tests.TestSupport;
using QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

namespace QZEngine.Runtime.Tests.Utils.AlgoUtils.AsyncQueue;

public sealed class AsyncQueueTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the book and the captured
    /// lines start fresh and counts such as Failed.Count cover one case only.
    /// </summary>
    private readonly WorkBook _book = new();
    private readonly LogCapture _console = new();
    private readonly IQZLogger _log = LogCapture.Logger(LoggerKeys.Bundle);

    private AsyncQueue<ScriptedItem> NewQueue(int max = 10, int maxLow = 1) => new(null, _log, max, maxLow, _book);

    public void Dispose() => _console.Dispose();

    /// <summary>
    /// Turns the returned awaitable into a Task so that a test can hold it, poll it before the work
    /// ends and read its answer more than once.
    /// </summary>
    private Task<(bool success, string? result)> Request(IProcessQueue queue, string path, Priority priority = Priority.Normal,
        CancellationToken token = default) =>
        queue.Enqueue<string>(_book.Info(path), token, priority, isAsync: true).AsTask();

    [Fact]
    public void Caps_hold_normal_and_high_work_and_low_work_waits_until_nothing_else_runs()
    {
        var queue = NewQueue(max: 3, maxLow: 2);
        var normal = Enumerable.Range(0, 8).Select(i => Request(queue, "n" + i)).ToList();
        var low = Enumerable.Range(0, 4).Select(i => Request(queue, "l" + i, Priority.Low)).ToList();
        // Enqueueing alone starts nothing; the first Update does.
        Assert.Empty(_book.Begun);

        queue.Update();
        Assert.Equal(["n0", "n1", "n2"], _book.Begun);
        Assert.Equal(3, queue.CurrentProcessCount);

        _book.Finish("n0");
        _book.Finish("n1");
        queue.Update();
        queue.Update();
        // n2 still runs, so the two freed slots go to n3 and n4, which makes 3 + 2 = 5 begun. The
        // second Update finds the cap full and adds none.
        Assert.Equal(5, _book.Begun.Count);
        Assert.Equal(3, queue.CurrentProcessCount);

        // Frames go by with the cap full; the Low lane never starts while one Normal item runs.
        for (var frame = 0; frame < 20; frame++)
        {
            // Frames 0 to 2 end one item each and n5, n6 and n7 take the slots; frames 3 and 4
            // bring the count down to one. Frame 5 is odd with a single item left, so it ends
            // nothing and checks that Low work holds off even then. Frame 6 ends the last item,
            // and the same Update starts the Low lane.
            var running = _book.Running.Where(i => i.ItemPath.StartsWith('n')).ToList();
            if (running.Count > 1 || frame % 2 == 0) running.First().End(true);
            queue.Update();
            Assert.True(queue.CurrentProcessCount <= 3);
            if (queue.CurrentProcessCount > 0) Assert.Equal(0, queue.CurrentLowProcessCount);
            if (queue.CurrentProcessCount == 0) break;
        }
        Assert.All(normal, t => Assert.True(t.IsCompletedSuccessfully && t.Done().success));
        Assert.Equal(2, queue.CurrentLowProcessCount);
        Assert.Equal(["l0", "l1"], _book.Begun.Where(p => p.StartsWith('l')));

        _book.Finish("l0");
        queue.Update();
        Assert.Equal(2, queue.CurrentLowProcessCount);
        Assert.Equal(["l0", "l1", "l2"], _book.Begun.Where(p => p.StartsWith('l')));
        Assert.True(low[0].Done().success);

        // A Normal request arriving now holds back the rest of the Low lane.
        _ = Request(queue, "late");
        _book.Finish("l1");
        _book.Finish("l2");
        queue.Update();
        // Both Low slots are free, yet l3 stays waiting because "late" was started first and now
        // counts as running work.
        Assert.Equal(1, queue.CurrentProcessCount);
        Assert.Equal(0, queue.CurrentLowProcessCount);
        Assert.DoesNotContain("l3", _book.Begun);
    }

    [Fact]
    public void High_work_begins_before_normal_and_each_lane_oldest_first()
    {
        _book.DefaultMode = WorkMode.Immediate;
        var queue = NewQueue(max: 1);
        // The arrival order mixes the lanes on purpose, so the order asserted below can only come
        // from lane priority and from age within a lane.
        foreach (var (path, priority) in new[]
                 {
                     ("n1", Priority.Normal), ("l1", Priority.Low), ("h1", Priority.High), ("n2", Priority.Normal),
                     ("l2", Priority.Low), ("h2", Priority.High), ("odd", (Priority)42),
                 })
        {
            _ = Request(queue, path, priority);
        }

        queue.Update();

        // Work that finishes at once frees its slot inside the same Update, so one Update begins every lane;
        // a value outside the enumeration takes the Low lane.
        Assert.Equal(["h1", "h2", "n1", "n2", "l1", "l2", "odd"], _book.Begun);
    }

    [Fact]
    public void Max_work_begins_inside_the_request_outside_every_cap()
    {
        // With both caps at zero nothing could start through Update, so a begin here proves that
        // Max work bypasses the lanes.
        var queue = NewQueue(max: 0, maxLow: 0);
        var answer = Request(queue, "now", Priority.Max);

        Assert.Equal(["now"], _book.Begun);
        Assert.Equal(0, queue.CurrentProcessCount);
        queue.Update();
        // Update neither restarts nor completes the item; the answer comes only when the work
        // itself ends.
        Assert.False(answer.IsCompleted);

        _book.Finish("now");
        Assert.True(answer.IsCompletedSuccessfully);
        Assert.Equal((true, "result of now"), answer.Done());
        Assert.Contains(_console.Lines, l => l.Text == "max队列条目 now True ScriptedItem Result result of now");
    }

    [Fact]
    public void Zero_cap_starts_no_normal_work_yet_low_work_still_runs()
    {
        // The waiting Normal item does not hold back the Low lane: Low work waits for running
        // items, and with a cap of zero none are running.
        var queue = NewQueue(max: 0);
        _ = Request(queue, "n");
        _ = Request(queue, "l", Priority.Low);
        queue.Update();
        Assert.Equal(["l"], _book.Begun);
    }

    [Fact]
    public void Item_done_at_creation_answers_at_once_and_is_never_queued()
    {
        _book.Script("ready", WorkMode.DoneAtInit, result: "cached");
        var queue = NewQueue();
        var answer = Request(queue, "ready");

        Assert.True(answer.IsCompletedSuccessfully);
        Assert.Equal((true, "cached"), answer.Done());
        Assert.Equal(0, queue.WaitingCount);
        queue.Update();
        Assert.Empty(_book.Begun);
        // Comparing the whole list also proves that no begin or end line was written for an item
        // that skipped the queue.
        Assert.Equal(["完成创建队列条目 ready True ScriptedItem Result cached"], _console.Lines.Select(l => l.Text));
    }

    [Fact]
    public void Result_of_another_type_answers_success_without_result_and_plain_request_answers_success()
    {
        _book.DefaultMode = WorkMode.Immediate;
        _book.Script("num", WorkMode.Immediate, result: 42);
        var queue = NewQueue();
        var typed = Request(queue, "num");
        var plain = queue.Enqueue(_book.Info("other"), CancellationToken.None).AsTask();
        queue.Update();

        // The item's result is the int 42 while the caller asked for a string, so the work counts
        // as a success but the result is null.
        Assert.Equal((true, null), typed.Done());
        Assert.True(plain.Done());
        // A request without a result type is passed to the item as object.
        Assert.Equal(typeof(object), _book.Item("other").ResultType);
    }

    [Fact]
    public void Failed_item_answers_false_and_tells_the_owner_after_the_log_line()
    {
        var queue = NewQueue();
        // Starts at -1 so that a callback that never runs makes the index below invalid and fails
        // the test.
        var lineCountAtCallback = -1;
        _book.OnFailed = _ => lineCountAtCallback = _console.Lines.Count;
        var answer = Request(queue, "bad");
        queue.Update();
        _book.Finish("bad", success: false);

        Assert.Equal((false, null), answer.Done());
        Assert.Single(_book.Failed);
        // The last line present when the callback ran is the outcome line: two lines were logged
        // by then, so index 1 is read. Owners can therefore rely on the outcome being logged
        // before they are told.
        Assert.Equal("完成await队列条目 bad False ScriptedItem Result ", _console.Lines[lineCountAtCallback - 1].Text);
        Assert.Equal(["Begin Process bad Normal ScriptedItem", "完成await队列条目 bad False ScriptedItem Result "],
            _console.Lines.Select(l => l.Text).Take(2));
    }

    public static TheoryData<string> BrokenWork => new() { "throw on begin", "faulted work", "canceled while running" };

    /// <summary>
    /// The three cases fail at different moments: inside Update as the work begins, through a
    /// faulted task after it, and through the caller's token while the work still runs. The same
    /// answer, callback and log lines are expected from each.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenWork))]
    public void Work_that_throws_gives_its_slot_back_and_its_request_fails(string how)
    {
        using var cancel = new CancellationTokenSource();
        if (how == "throw on begin") _book.Script("broken", WorkMode.ThrowOnBegin);
        var queue = NewQueue(max: 1);
        var broken = Request(queue, "broken", token: cancel.Token);
        // Uses no token, so canceling the first request cannot touch this one.
        var next = Request(queue, "next");
        queue.Update();
        if (how == "faulted work") _book.Fault("broken", new IOException("disk gone"));
        if (how == "canceled while running") cancel.Cancel();

        Assert.Equal((false, null), broken.Done());
        Assert.Same(_book.Item("broken"), Assert.Single(_book.Failed));
        Assert.Contains(_console.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Process Error broken Normal ScriptedItem"));
        Assert.Contains(_console.Lines, l => l.Text == "End Process broken Normal ScriptedItem");

        // The slot came back: the next item runs under the cap of one.
        queue.Update();
        // Without the returned slot, the cap of one would keep "next" waiting for good. It may
        // begin in either Update; the assertion holds for both.
        Assert.Equal(["broken", "next"], _book.Begun);
        Assert.Equal(1, queue.CurrentProcessCount);
        _book.Finish("next");
        Assert.True(next.Done().success);
    }

    [Fact]
    public void Low_work_that_throws_gives_the_low_slot_back()
    {
        _book.Script("l1", WorkMode.ThrowOnBegin);
        var queue = NewQueue();
        var first = Request(queue, "l1", Priority.Low);
        _ = Request(queue, "l2", Priority.Low);
        // One Update is enough: l1 throws, its slot under the default Low cap of one is returned,
        // and l2 takes it, so the count of one below belongs to l2.
        queue.Update();
        Assert.False(first.Done().success);
        Assert.Equal(["l1", "l2"], _book.Begun);
        Assert.Equal(1, queue.CurrentLowProcessCount);
    }

    [Fact]
    public void Canceled_waiting_request_answers_at_once_and_its_item_is_skipped_later()
    {
        using var cancel = new CancellationTokenSource();
        var queue = NewQueue();
        var answer = Request(queue, "gone", token: cancel.Token);
        cancel.Cancel();

        // No Update has run yet, so cancellation itself answers the caller and reports the
        // failure.
        Assert.Equal((false, null), answer.Done());
        Assert.Single(_book.Failed);
        queue.Update();
        Assert.Empty(_book.Begun);
        Assert.Equal(0, queue.CurrentProcessCount);
        // The canceled entry stays in its lane until Update reaches it, finds the item done and
        // drops it with this warning instead of beginning it.
        Assert.Contains(_console.Lines, l => l.Level == LogLevel.Warning && l.Text == "Item IsDone gone Normal ScriptedItem");
    }

    [Fact]
    public void Destroy_answers_waiting_requests_with_failure_and_lets_running_work_finish()
    {
        var queue = NewQueue(max: 1);
        var running = Request(queue, "run");
        queue.Update();
        // One request per lane, so a lane left out when the queue is emptied would leave an
        // unanswered task.
        var waiting = new[] { Request(queue, "w1"), Request(queue, "w2", Priority.High), Request(queue, "w3", Priority.Low) };

        queue.OnDestroy();

        Assert.All(waiting, t => Assert.Equal((false, null), t.Done()));
        Assert.Equal(3, _book.Failed.Count);
        Assert.Equal(0, queue.WaitingCount);
        Assert.False(running.IsCompleted);
        // The running item keeps its slot through the destroy and gives it back when it ends, so
        // the count must not be reset to zero in between.
        Assert.Equal(1, queue.CurrentProcessCount);

        _book.Finish("run");
        Assert.True(running.Done().success);
        Assert.Equal(0, queue.CurrentProcessCount);
        queue.Update();
        Assert.Equal(["run"], _book.Begun);
    }

    [Fact]
    public void Destroy_does_not_drop_requests_made_from_its_failure_callbacks()
    {
        var queue = NewQueue();
        Task<(bool, string?)>? retry = null;
        // The null-coalescing assignment makes only the first failure enqueue a retry; the second
        // failure leaves it alone.
        _book.OnFailed = _ => retry ??= Request(queue, "retry");
        _ = Request(queue, "w1");
        _ = Request(queue, "w2");

        queue.OnDestroy();

        Assert.NotNull(retry);
        // The retry arrives while w1 and w2 are being failed. Clearing the lanes after the
        // callbacks would lose it, and its caller would wait without an answer.
        Assert.Equal(1, queue.WaitingCount);
        queue.Update();
        _book.Finish("retry");
        Assert.True(retry.Done().Item1);
    }

    [Fact]
    public void Nothing_is_logged_without_a_logger_and_a_failure_without_delegate_only_answers_false()
    {
        // The book is not handed to this queue, so there is no failure callback and Failed stays
        // empty although the item fails.
        var queue = new AsyncQueue<ScriptedItem>(null, null);
        var answer = queue.Enqueue<string>(_book.Info("x"), CancellationToken.None).AsTask();
        queue.Update();
        _book.Finish("x", success: false);
        Assert.Equal((false, null), answer.Done());
        Assert.Empty(_book.Failed);
        Assert.Null(_book.Item("x").QueueItemLogger);
    }

    /// <summary>
    /// Work ends at once here, so the plain queue's cap of 40 concurrent items is never filled and
    /// all 100 start in the first Update. The counter queue counts starts instead: 40 after one
    /// Update, 80 after two, 100 after three.
    /// </summary>
    [Theory]
    [InlineData(false, 100, 100)]
    [InlineData(true, 40, 40)]
    public void Counter_queue_caps_starts_per_update(bool counter, int firstFrame, int secondFrame)
    {
        _book.DefaultMode = WorkMode.Immediate;
        AsyncQueue<ScriptedItem> queue = counter
            ? new AsyncCounterQueue<ScriptedItem>(null, _log, 40, 1, _book)
            : new AsyncQueue<ScriptedItem>(null, _log, 40, 1, _book);
        var answers = Enumerable.Range(0, 100).Select(i => Request(queue, "o" + i)).ToList();

        queue.Update();
        Assert.Equal(firstFrame, _book.Begun.Count);
        queue.Update();
        Assert.Equal(System.Math.Min(100, firstFrame + secondFrame), _book.Begun.Count);
        queue.Update();
        Assert.Equal(100, _book.Begun.Count);
        Assert.All(answers, a => Assert.True(a.Done().success));
    }

    [Fact]
    public void Counter_queue_with_cap_below_one_begins_no_normal_work()
    {
        _book.DefaultMode = WorkMode.Immediate;
        var queue = new AsyncCounterQueue<ScriptedItem>(null, _log, 0, 1, _book);
        _ = Request(queue, "n");
        _ = Request(queue, "l", Priority.Low);
        queue.Update();
        // The cap on starts concerns the Normal item only; the Low lane still runs under its own
        // cap.
        Assert.Equal(["l"], _book.Begun);
    }

    [Fact]
    public void Pooled_waits_runs_and_answers_serve_many_rounds_without_crossing_answers()
    {
        var queue = NewQueue(max: 3);
        for (var round = 0; round < 5; round++)
        {
            var a = Request(queue, "a" + round);
            var b = Request(queue, "b" + round);
            var plain = queue.Enqueue(_book.Info("c" + round), CancellationToken.None, isAsync: true).AsTask();
            queue.Update();
            // Items end in the order b, c, a while they were requested as a, b, c, so an answer
            // delivered by position or through a reused object still tied to an earlier request
            // would show up as a mismatch.
            _book.Finish("b" + round, success: false);
            _book.Finish("c" + round, success: round % 2 == 0);
            _book.Finish("a" + round);
            Assert.Equal((true, "result of a" + round), a.Done());
            Assert.Equal((false, null), b.Done());
            Assert.Equal(round % 2 == 0, plain.Done());
        }
        // b fails in all five rounds and c in the odd rounds 1 and 3, which gives 5 + 2 = 7.
        Assert.Equal(7, _book.Failed.Count);
        Assert.Equal(0, queue.CurrentProcessCount);
    }
}
