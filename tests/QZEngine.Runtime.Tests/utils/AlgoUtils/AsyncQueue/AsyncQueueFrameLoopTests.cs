/*
 * Checks that callers awaiting a shared item on the engine's frame loop resume on the main thread
 * even when the work ends on a worker thread. Two equal requests merge into one run, the worker
 * finishes it, and the continuations wait for later ticks of EngineLoop. The loop is static state,
 * so it is reset before and after the test.
 */
using QZEngine.Runtime.Utils;
using Platform.Engine;
using QZEngine.Runtime.Tests.TestSupport;
using QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

namespace QZEngine.Runtime.Tests.Utils.AlgoUtils.AsyncQueue;

/// <summary>Game-code requests awaited on the engine's frame loop, with work that ends on another thread.</summary>
public sealed class AsyncQueueFrameLoopTests : IDisposable
{
    private readonly WorkBook _book = new();
    private readonly LogCapture _console = new();

    public AsyncQueueFrameLoopTests()
    {
        EngineLoop.ResetForTests();
        EngineLoop.Initialize();
    }

    public void Dispose()
    {
        EngineLoop.ResetForTests();
        _console.Dispose();
    }

    [Fact]
    public void Work_ending_off_the_main_thread_is_answered_on_the_frame_loop()
    {
        var queue = new AsyncUniqueQueue<ScriptedItem>(null, LogCapture.Logger(LoggerKeys.Bundle), 1, 1, _book);
        var answers = new List<(string? Result, int Thread)>();
        async Task Load()
        {
            var (_, result) = await queue.Enqueue<string>(_book.Info("bundle"), CancellationToken.None, isAsync: true);
            answers.Add((result, Environment.CurrentManagedThreadId));
        }

        var first = Load();
        var second = Load();
        queue.Update();
        var worker = new Thread(() => _book.Finish("bundle"));
        worker.Start();
        worker.Join();
        // Join has returned, so the work has already ended here; the empty list shows that no
        // continuation ran on the worker.
        Assert.Empty(answers);

        // Three ticks are the upper bound; the loop stops early once both loads are done.
        for (var frame = 0; frame < 3 && !(first.IsCompleted && second.IsCompleted); frame++) EngineLoop.Tick(0.02f);

        Assert.True(first.IsCompletedSuccessfully && second.IsCompletedSuccessfully);
        Assert.Equal([("result of bundle", EngineLoop.MainThreadId), ("result of bundle", EngineLoop.MainThreadId)], answers);
        Assert.Equal(0, queue.CurrentProcessCount);
        Assert.Equal(0, queue.SharedCount);
        Assert.Single(_book.Created);
    }
}
