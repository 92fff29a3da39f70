/*
 * Lets many requests await one queue item without a task per request, by acting as a reusable
 * value task source. WaitItem calls Wait to hand out a token and then Hook to subscribe to the
 * item; Complete, reached from the item's WaitDone or from the queue's failure path, runs the
 * stored continuations, which read their answer through GetResult. TryRelease returns the object
 * to the queue's pool once nothing refers to the current use, and the version number tells one use
 * from the next.
 */
using System.Threading.Tasks.Sources;
using Platform.Engine;

namespace QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

public partial class AsyncQueue<T>
{
    /// <summary>
    /// The wait of every request on one item: completes with true when the item's <see cref="IAsyncQueueItem.WaitDone"/>
    /// completes, or with false when the queue fails the item's requests. Any number of awaiters share one
    /// token; continuations run inline on the completing (main) thread. Pooled by its queue, reused once every
    /// awaiter has read its result and the hook on the item has fired.
    /// </summary>
    private sealed class Watch : IValueTaskSource<bool>
    {
        private readonly AsyncQueue<T> _queue;
        private readonly Action _onWaitDone;
        private T? _item;
        private Task? _waitDone;
        private short _version;
        /// <summary>
        /// Tokens handed out by Wait whose result has not been read; above zero it keeps the watch
        /// out of the pool.
        /// </summary>
        private int _pending;
        private bool _completed;
        private bool _result;
        /// <summary>
        /// True while WaitDone still holds _onWaitDone. A watch failed early must not be reused
        /// before that callback fires, or the old item would complete the new wait.
        /// </summary>
        private bool _hooked;
        private bool _notifying;
        private Action<object?>? _first;
        private object? _firstState;
        /// <summary>
        /// Continuations after the first, so a single awaiter needs no list.
        /// </summary>
        private List<(Action<object?> Continuation, object? State)>? _more;

        public Watch(AsyncQueue<T> queue)
        {
            _queue = queue;
            _onWaitDone = OnWaitDone;
        }

        public ValueTask<bool> Wait()
        {
            _pending++;
            return new ValueTask<bool>(this, _version);
        }

        /// <summary>
        /// Call after the first Wait: an already completed task runs Complete here, and with
        /// _pending at 0 the watch would be released and its version raised before the token was
        /// handed out.
        /// </summary>
        public void Hook(T item)
        {
            _item = item;
            var waitDone = item.WaitDone;
            if (waitDone.IsCompleted)
            {
                Observe(waitDone);
                // True says only that the wait ended, even for a faulted task; Answer reads
                // IsSuccessDone for the outcome.
                Complete(true);
                return;
            }
            _waitDone = waitDone;
            _hooked = true;
            // Resumes inline when the item completes on the caller's context, else through a post to it.
            waitDone.GetAwaiter().UnsafeOnCompleted(_onWaitDone);
        }

        public void Complete(bool result)
        {
            if (_completed) return;
            _completed = true;
            _result = result;
            // Unregistered before continuations run, so a request made inside one cannot join this
            // finished wait.
            if (_item is not null && _queue._watches.TryGetValue(_item, out var registered) && ReferenceEquals(registered, this))
                _queue._watches.Remove(_item);
            // Holds back TryRelease while the loop runs. With two awaiters, _pending goes 2, 1, 0
            // inside the continuations, yet the watch is pooled only by the last line, after _more
            // is cleared.
            _notifying = true;
            try
            {
                if (_first is not null)
                {
                    var continuation = _first;
                    var state = _firstState;
                    _first = null;
                    _firstState = null;
                    Run(continuation, state);
                }
                if (_more is not null)
                {
                    for (var i = 0; i < _more.Count; i++) Run(_more[i].Continuation, _more[i].State);
                    _more.Clear();
                }
            }
            finally
            {
                _notifying = false;
            }
            TryRelease();
        }

        public ValueTaskSourceStatus GetStatus(short token)
        {
            CheckToken(token);
            return _completed ? ValueTaskSourceStatus.Succeeded : ValueTaskSourceStatus.Pending;
        }

        public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
        {
            CheckToken(token);
            // Covers an awaiter that subscribes after completion, also during the notifying loop,
            // so _more never grows while it is being walked.
            if (_completed)
            {
                continuation(state);
                return;
            }
            if (_first is null)
            {
                _first = continuation;
                _firstState = state;
            }
            else
            {
                (_more ??= new List<(Action<object?>, object?)>(4)).Add((continuation, state));
            }
        }

        public bool GetResult(short token)
        {
            CheckToken(token);
            if (!_completed) throw new InvalidOperationException("The queue item wait has not completed.");
            // Copied first because TryRelease may reset _result.
            var result = _result;
            _pending--;
            TryRelease();
            return result;
        }

        private void OnWaitDone()
        {
            var waitDone = _waitDone!;
            _waitDone = null;
            _hooked = false;
            if (waitDone.IsFaulted && _item is not null)
                _queue.QueueLogger?.Warning("Item WaitDone Error {0} {1} {2}", _item.ItemName, s_itemTypeName, waitDone.Exception!.InnerException);
            Observe(waitDone);
            // Already completed means the queue failed the requests earlier; only the release was
            // waiting for this callback.
            if (_completed) TryRelease();
            else Complete(true);
        }

        private static void Observe(Task task)
        {
            // Reading Exception marks it observed, which keeps it from
            // TaskScheduler.UnobservedTaskException.
            if (task.IsFaulted) _ = task.Exception;
        }

        private static void Run(Action<object?> continuation, object? state)
        {
            try
            {
                continuation(state);
            }
            catch (Exception e)
            {
                // Caught per continuation so that one throwing awaiter does not stop the others
                // from being resumed.
                Debug.LogException(e);
            }
        }

        private void TryRelease()
        {
            if (_notifying || !_completed || _pending > 0 || _hooked) return;
            _item = null;
            _completed = false;
            _result = false;
            // Makes spent tokens invalid: after a first use with token 0 the version is 1, and
            // CheckToken throws for 0.
            _version++;
            _queue._freeWatches.Push(this);
        }

        private void CheckToken(short token)
        {
            if (token != _version) throw new InvalidOperationException("The queue item wait was already consumed.");
        }
    }
}
