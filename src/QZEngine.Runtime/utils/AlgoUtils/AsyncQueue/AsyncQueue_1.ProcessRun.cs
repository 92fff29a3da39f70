/*
 * Carries an item's work from a pending ValueTask to the queue's bookkeeping. Start hooks Finish
 * onto the work; Finish reports the item and any exception to EndProcess, whose answer goes to the
 * awaiter. The run then returns to the queue's _freeRuns stack, from GetResult when awaited and
 * from Finish otherwise.
 */
using Platform.Tasks;
using System.Runtime.CompilerServices;
using System.Threading.Tasks.Sources;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

public partial class AsyncQueue<T>
{
    /// <summary>
    /// The asynchronous end of one item's work: waits for <see cref="IAsyncQueueItem.BeginProcess"/> without a
    /// closure, gives the running slot back and, when awaited, completes the awaiter inline. Pooled by its queue.
    /// </summary>
    private sealed class ProcessRun : IValueTaskSource<bool>
    {
        private readonly AsyncQueue<T> _queue;
        private readonly Action _onWorkDone;
        private ManualResetValueTaskSourceCore<bool> _core;
        private ValueTask<bool> _work;
        private T? _item;
        private Priority _priority;
        private bool _awaited;

        public ProcessRun(AsyncQueue<T> queue)
        {
            _queue = queue;
            // Cached once so that reusing the run allocates no new delegate.
            _onWorkDone = Finish;
        }

        public ValueTask<bool> Start(T item, Priority priority, ValueTask<bool> work, bool awaited)
        {
            _item = item;
            _priority = priority;
            _awaited = awaited;
            // Resumes inline when the work completes on the caller's context, else through a post to it.
            _work = work;
            var answer = awaited ? new ValueTask<bool>(this, _core.Version) : default;
            _work.GetAwaiter().UnsafeOnCompleted(_onWorkDone);
            return answer;
        }

        public ValueTaskSourceStatus GetStatus(short token) => _core.GetStatus(token);

        /// <summary>
        /// Dropping UseSchedulingContext lets SetResult resume the awaiter inline instead of
        /// posting to its captured context.
        /// </summary>
        public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
            _core.OnCompleted(continuation, state, token, flags & ~ValueTaskSourceOnCompletedFlags.UseSchedulingContext);

        /// <summary>
        /// Read the answer only once: reading it also recycles the run.
        /// </summary>
        public bool GetResult(short token)
        {
            try
            {
                return _core.GetResult(token);
            }
            finally
            {
                Release();
            }
        }

        /// <summary>
        /// The work's own bool is discarded; only an exception matters, and it goes to EndProcess
        /// instead of being rethrown here.
        /// </summary>
        private void Finish()
        {
            Exception? error = null;
            try
            {
                _ = TaskReads.ReadCompleted(_work);
            }
            catch (Exception e)
            {
                error = e;
            }
            var item = _item!;
            _work = default;
            _item = null;
            var processed = _queue.EndProcess(item, _priority, error);
            // An awaited run must stay out of the pool until GetResult has read its answer.
            if (_awaited) _core.SetResult(processed);
            else Release();
        }

        private void Release()
        {
            // Reset advances the version before reuse, so the next Start issues a fresh token.
            _core.Reset();
            _queue._freeRuns.Push(this);
        }
    }
}
