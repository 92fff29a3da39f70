using System.Threading.Tasks.Sources;
using Platform.Tasks;

namespace QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

public partial class AsyncQueue<T>
{
    /// <summary>How a request's end is logged and, for a merging queue, whether it forgets its shared item.</summary>
    private protected enum RequestKind
    {
        /// <summary>One item per request; the log key is the item path.</summary>
        Plain,

        /// <summary>The request that made a shared item; forgets its key when it ends.</summary>
        SharedCreator,

        /// <summary>A request that joined a shared item.</summary>
        SharedJoiner,
    }

    /// <summary>
    /// The answer of one request whose wait did not end inside <see cref="Enqueue{TResultT}"/>: waits for the
    /// item without a closure, writes the outcome line, runs the failure callback and completes its awaiter
    /// as an async method would (the awaiter's context is honoured). Serves both the typed and the
    /// true/false answer. Pooled by its queue per result type and reused once its answer was read.
    /// </summary>
    private protected sealed class Request<TResultT> : IValueTaskSource<(bool success, TResultT? result)>, IValueTaskSource<bool>
        where TResultT : class
    {
        private readonly AsyncQueue<T> _queue;
        private readonly Stack<Request<TResultT>> _pool;
        private readonly Action _onWaitDone;
        private ManualResetValueTaskSourceCore<(bool success, TResultT? result)> _core;
        private ValueTask<bool> _wait;
        private T? _item;
        private string _path = string.Empty;
        private string _text = string.Empty;
        private RequestKind _kind;

        private Request(AsyncQueue<T> queue, Stack<Request<TResultT>> pool)
        {
            _queue = queue;
            _pool = pool;
            _onWaitDone = OnWaitDone;
        }

        /// <summary>The typed answer.</summary>
        public ValueTask<(bool success, TResultT? result)> Typed => new(this, _core.Version);

        /// <summary>The true/false answer.</summary>
        public ValueTask<bool> Success => new(this, _core.Version);

        /// <summary>A free request of <paramref name="queue"/>, made when none is free.</summary>
        public static Request<TResultT> Rent(AsyncQueue<T> queue)
        {
            var pools = queue._freeRequests;
            Stack<Request<TResultT>> pool;
            if (pools.TryGetValue(typeof(TResultT), out var found)) pool = (Stack<Request<TResultT>>)found;
            else
            {
                pool = new Stack<Request<TResultT>>();
                pools.Add(typeof(TResultT), pool);
            }
            return pool.TryPop(out var request) ? request : new Request<TResultT>(queue, pool);
        }

        /// <summary>Waits for <paramref name="wait"/>, which has not completed, then ends the request.</summary>
        public Request<TResultT> Start(T item, string path, string text, RequestKind kind, ValueTask<bool> wait)
        {
            _item = item;
            _path = path;
            _text = text;
            _kind = kind;
            // The queue's waits complete their awaiters inline on the completing (main) thread.
            _wait = wait;
            wait.GetAwaiter().UnsafeOnCompleted(_onWaitDone);
            return this;
        }

        public ValueTaskSourceStatus GetStatus(short token) => _core.GetStatus(token);

        public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
            _core.OnCompleted(continuation, state, token, flags);

        (bool success, TResultT? result) IValueTaskSource<(bool success, TResultT? result)>.GetResult(short token)
        {
            // A stale token throws here, before the request could be released a second time.
            _ = _core.GetStatus(token);
            try
            {
                return _core.GetResult(token);
            }
            finally
            {
                Release();
            }
        }

        bool IValueTaskSource<bool>.GetResult(short token)
        {
            _ = _core.GetStatus(token);
            try
            {
                return _core.GetResult(token).success;
            }
            finally
            {
                Release();
            }
        }

        private void OnWaitDone()
        {
            var item = _item!;
            _item = null;
            (bool success, TResultT? result) answer;
            try
            {
                var woken = TaskReads.ReadCompleted(_wait);
                _wait = default;
                _queue.EndWait(_kind, _path, typeof(TResultT), item, _text);
                answer = _queue.Answer<TResultT>(item, woken);
            }
            catch (Exception e)
            {
                _wait = default;
                _core.SetException(e);
                return;
            }
            _core.SetResult(answer);
        }

        private void Release()
        {
            _core.Reset();
            _path = string.Empty;
            _text = string.Empty;
            _pool.Push(this);
        }
    }

    /// <summary>
    /// The answer of a request whose wait is <paramref name="wait"/>: written into <paramref name="answer"/> with
    /// no request when the wait has already ended, else a started request that will answer.
    /// </summary>
    private protected Request<TResultT>? AnswerAfter<TResultT>(ValueTask<bool> wait, T item, string path, string text, RequestKind kind,
        out (bool success, TResultT? result) answer) where TResultT : class
    {
        if (!wait.IsCompleted)
        {
            answer = default;
            return Request<TResultT>.Rent(this).Start(item, path, text, kind, wait);
        }
        var woken = TaskReads.ReadCompleted(wait);
        EndWait(kind, path, typeof(TResultT), item, text);
        answer = Answer<TResultT>(item, woken);
        return null;
    }

    /// <summary>The end of a request's wait before its answer: the outcome line, and the end of a shared item's sharing.</summary>
    private protected void EndWait(RequestKind kind, string path, Type resultType, T item, string text)
    {
        if (kind == RequestKind.Plain) LogOutcome(text, path, item);
        else EndSharedWait(path, resultType, item, text, kind == RequestKind.SharedCreator);
    }

    /// <summary>The end of a wait on a shared item; only a merging queue makes such requests.</summary>
    private protected virtual void EndSharedWait(string path, Type resultType, T item, string text, bool creator) =>
        LogOutcome(text, path, item);
}
