/*
 * Checks AsyncUniqueQueue, which merges requests with the same path and result type into one item,
 * so that the work runs once and each caller is still answered. The tests enqueue a first request
 * that creates the item, join it with others, and then end the work through the shared WorkBook. A
 * join touches the item and may raise its priority, finish it or begin it at once, depending on
 * the joining priority and on isAsync. SharedCount shows how many keys are still open to joins; a
 * key must be released when its item ends, or later requests would join finished work.
 */
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Tests.TestSupport;
using QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

namespace QZEngine.Runtime.Tests.Utils.AlgoUtils.AsyncQueue;

public sealed class AsyncUniqueQueueTests : IDisposable
{
    private readonly WorkBook _book = new();
    private readonly LogCapture _console = new();
    private readonly IQZLogger _log = LogCapture.Logger(LoggerKeys.Bundle);

    private AsyncUniqueQueue<ScriptedItem> NewQueue(int max = 10) => new(null, _log, max, 1, _book);

    public void Dispose() => _console.Dispose();

    /// <summary>
    /// Unlike a plain asynchronous request, isAsync false asks for the item to be finished during
    /// the join, so it is left open as a parameter.
    /// </summary>
    private Task<(bool success, string? result)> Request(IProcessQueue queue, string path, Priority priority = Priority.Normal,
        bool isAsync = true) =>
        queue.Enqueue<string>(_book.Info(path), CancellationToken.None, priority, isAsync).AsTask();

    [Fact]
    public void Equal_requests_share_one_run_and_every_caller_gets_the_result()
    {
        _book.Script("hero", WorkMode.Manual, result: "hero bundle");
        var queue = NewQueue();
        var answers = Enumerable.Range(0, 5).Select(_ => Request(queue, "hero")).ToList();
        queue.Update();
        queue.Update();

        Assert.Single(_book.Created);
        Assert.Equal(["hero"], _book.Begun);
        // The first of the five requests creates the item and the other four each touch it once.
        Assert.Equal(4, _book.Item("hero").Touches);
        Assert.All(answers, a => Assert.False(a.IsCompleted));

        _book.Finish("hero");
        var results = answers.Select(a => a.Done()).ToList();
        Assert.All(results, r => Assert.Equal((true, "hero bundle"), r));
        // Reference equality shows that the callers share one result object and not equal copies.
        Assert.All(results, r => Assert.Same(results[0].result, r.result));
        Assert.Equal(0, queue.SharedCount);
    }

    [Fact]
    public void Failure_of_a_merged_request_answers_every_caller_and_calls_back_once_each()
    {
        var queue = NewQueue();
        var first = Request(queue, "bad");
        var second = Request(queue, "bad");
        queue.Update();
        _book.Finish("bad", success: false);

        Assert.Equal((false, null), first.Done());
        Assert.Equal((false, null), second.Done());
        // The callback runs per caller, not per item: two requests on one item give two entries,
        // both naming that item.
        Assert.Equal(2, _book.Failed.Count);
        Assert.All(_book.Failed, f => Assert.Same(_book.Item("bad"), f));

        // The failed item is not reused.
        _ = Request(queue, "bad");
        Assert.Equal(2, _book.Created.Count);
    }

    [Fact]
    public void Merged_work_that_throws_answers_every_caller_and_frees_the_key()
    {
        var queue = NewQueue(max: 1);
        var answers = new[] { Request(queue, "x"), Request(queue, "x"), Request(queue, "x", isAsync: true) };
        queue.Update();
        _book.Fault("x", new InvalidDataException("bad bytes"));

        Assert.All(answers, a => Assert.Equal((false, null), a.Done()));
        Assert.Equal(3, _book.Failed.Count);
        Assert.Equal(0, queue.SharedCount);
        Assert.Equal(0, queue.CurrentProcessCount);

        // This succeeds only if the fault released both the key and the single slot; otherwise the
        // request would join the dead item or never begin.
        var again = Request(queue, "x");
        queue.Update();
        Assert.Equal(2, _book.Created.Count);
        // Two items now carry the path "x", so the new one is picked by its creation index.
        _book.Created[1].End(true);
        Assert.True(again.Done().success);
    }

    [Fact]
    public void Same_path_with_another_result_type_runs_twice()
    {
        var queue = NewQueue();
        _ = Request(queue, "a");
        // The plain request asks for object and the first one for string, so the keys differ
        // although the path is equal.
        _ = queue.Enqueue(_book.Info("a"), CancellationToken.None, isAsync: true).AsTask();
        queue.Update();
        Assert.Equal(2, _book.Created.Count);
        Assert.Equal(["a", "a"], _book.Begun);
        Assert.Equal([typeof(string), typeof(object)], _book.Created.Select(i => i.ResultType));
    }

    [Fact]
    public void Higher_async_request_moves_a_waiting_item_into_its_lane_and_the_old_entry_is_skipped()
    {
        var queue = NewQueue(max: 1);
        _ = Request(queue, "n1");
        _ = Request(queue, "n2");
        var joined = Request(queue, "n2", Priority.High);

        Assert.Equal(Priority.High, _book.Item("n2").Priority);
        Assert.Contains(_console.Lines, l => l.Text == "queue update priority (n2, String) Normal > High");
        // The cap is one and n1 is older, so n2 can only come first because it now waits in the
        // High lane.
        queue.Update();
        Assert.Equal(["n2"], _book.Begun);

        _book.Finish("n2");
        Assert.True(joined.Done().success);
        queue.Update();
        _book.Finish("n1");
        queue.Update();
        Assert.Equal(["n2", "n1"], _book.Begun);
        // The move leaves the old entry in the Normal lane. The last Update reaches it after n1,
        // finds the item done and skips it; the line names the Normal lane of that entry, although
        // the item's own priority is High.
        Assert.Contains(_console.Lines, l => l.Level == LogLevel.Warning && l.Text == "Item IsDone n2 Normal ScriptedItem");
    }

    /// <summary>
    /// The rows cover a lower join, an equal join and a higher but synchronous one. In each the
    /// item keeps its first priority, yet the join still touches it.
    /// </summary>
    [Theory]
    [InlineData(Priority.High, Priority.Normal, true)]
    [InlineData(Priority.Normal, Priority.Normal, true)]
    [InlineData(Priority.Normal, Priority.High, false)]
    public void Lower_equal_or_synchronous_joins_do_not_move_the_item(Priority first, Priority joining, bool isAsync)
    {
        _book.Script("p", WorkMode.Manual);
        var queue = NewQueue();
        _ = Request(queue, "p", first);
        _ = Request(queue, "p", joining, isAsync);
        Assert.Equal(first, _book.Item("p").Priority);
        Assert.Equal(1, queue.WaitingCount);
        Assert.Equal(1, _book.Item("p").Touches);
    }

    [Fact]
    public void Synchronous_join_finishes_the_item_through_touch_and_answers_without_a_frame()
    {
        var queue = NewQueue();
        var creator = Request(queue, "s");
        // Calls Enqueue directly because the test must see that the returned awaitable is already
        // complete before it is turned into a Task.
        var sync = queue.Enqueue<string>(_book.Info("s"), CancellationToken.None, Priority.Normal, isAsync: false);

        Assert.True(sync.IsCompletedSuccessfully);
        Assert.Equal((true, "result of s"), sync.AsTask().Done());
        // The creator is answered too, although it asked asynchronously and no Update has run.
        Assert.Equal((true, "result of s"), creator.Done());
        Assert.Contains(_console.Lines, l => l.Text == "touch队列条目 (s, String) True True ScriptedItem Result result of s");

        // The entry is still in the Normal lane, so Update must notice that the item is done and
        // not begin it a second time.
        queue.Update();
        Assert.Empty(_book.Begun);
        Assert.Contains(_console.Lines, l => l.Text == "Item IsDone s Normal ScriptedItem");
    }

    [Fact]
    public void Max_join_begins_a_waiting_item_at_once_outside_the_caps()
    {
        // A cap of zero keeps the creator's item waiting, so only the Max join can begin it.
        var queue = NewQueue(max: 0);
        var creator = Request(queue, "m");
        var max = Request(queue, "m", Priority.Max);

        Assert.Equal(["m"], _book.Begun);
        Assert.Equal(Priority.Max, _book.Item("m").Priority);
        Assert.Equal(0, queue.CurrentProcessCount);

        _book.Finish("m");
        Assert.True(creator.Done().success);
        Assert.True(max.Done().success);
        // With the cap still at zero, Update would not take from the Normal lane. Raising it lets
        // the leftover entry be reached and skipped.
        queue.MaxProcessCount = 1;
        queue.Update();
        Assert.Equal(["m"], _book.Begun);
        Assert.Contains(_console.Lines, l => l.Text == "Item IsDone m Normal ScriptedItem");
    }

    [Fact]
    public void Max_join_of_a_running_item_waits_for_it_without_counting()
    {
        var queue = NewQueue(max: 1);
        var creator = Request(queue, "r");
        queue.Update();
        var max = Request(queue, "r", Priority.Max);
        // The running item already holds its one slot; the Max join neither adds to the count nor
        // begins the work again.
        Assert.Equal(1, queue.CurrentProcessCount);
        Assert.False(max.IsCompleted);

        _book.Finish("r");
        Assert.True(max.Done().success);
        Assert.True(creator.Done().success);
        Assert.Equal(["r"], _book.Begun);
        Assert.Equal(0, queue.CurrentProcessCount);
    }

    [Fact]
    public void Work_done_at_creation_is_never_shared()
    {
        _book.Script("ready", WorkMode.DoneAtInit);
        var queue = NewQueue();
        Assert.True(Request(queue, "ready").Done().success);
        // An item that is done when created leaves no key behind, so the second request creates
        // its own item instead of joining.
        Assert.Equal(0, queue.SharedCount);
        Assert.True(Request(queue, "ready").Done().success);
        Assert.Equal(2, _book.Created.Count);
    }

    [Fact]
    public void Request_made_from_the_failure_callback_makes_a_new_item()
    {
        var queue = NewQueue();
        Task<(bool, string?)>? retry = null;
        // The key must be released before the failure callback runs; otherwise this retry would
        // join the item that has just failed. The single shared key left afterwards belongs to the
        // retry.
        _book.OnFailed = _ => retry ??= Request(queue, "flaky");
        _ = Request(queue, "flaky");
        queue.Update();
        _book.Finish("flaky", success: false);

        Assert.NotNull(retry);
        Assert.Equal(2, _book.Created.Count);
        Assert.Equal(1, queue.SharedCount);
        queue.Update();
        _book.Created[1].End(true);
        Assert.True(retry.Done().Item1);
    }

    [Fact]
    public void Destroy_answers_every_merged_waiting_request_and_forgets_the_keys()
    {
        var queue = NewQueue(max: 1);
        var running = Request(queue, "run");
        queue.Update();
        var waiting = new[] { Request(queue, "w"), Request(queue, "w"), Request(queue, "v", Priority.Low) };

        queue.OnDestroy();

        Assert.All(waiting, a => Assert.Equal((false, null), a.Done()));
        // Two items are waiting but three requests are: two merged on "w" and one on "v", and each
        // gets its own callback.
        Assert.Equal(3, _book.Failed.Count);
        // Zero even though "run" has not ended: its key is dropped as well, while its caller is
        // still answered when the work finishes.
        Assert.Equal(0, queue.SharedCount);
        _book.Finish("run");
        Assert.True(running.Done().success);
        Assert.Equal(0, queue.CurrentProcessCount);
    }

    [Fact]
    public void Creation_and_outcome_lines_name_the_key_and_the_item_type()
    {
        _book.Script("k", WorkMode.Manual, result: "v");
        var queue = NewQueue();
        _ = Request(queue, "k");
        queue.Update();
        _book.Finish("k");
        // The full list fixes the order: the outcome line comes before the end line. Creation and
        // outcome lines show the key with its result type, begin and end lines only the path.
        Assert.Equal(
            [
                "创建队列条目 (k, String) Normal ScriptedItem isAsync True",
                "Begin Process k Normal ScriptedItem",
                "完成await队列条目 (k, String) True ScriptedItem Result v",
                "End Process k Normal ScriptedItem",
            ],
            _console.Lines.Select(l => l.Text));
    }
}
