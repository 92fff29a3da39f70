using System.Threading.Tasks.Sources;

namespace Platform.Web;

public sealed partial class EngineWebRequest
{
    /// <summary>
    /// Stores one received block on a pool thread while the transfer receives the next: <see cref="Begin"/>
    /// hands a block over, <see cref="EndAsync"/> completes with the outcome of the store (false when the
    /// handler refused it or failed, with the request's error already set). One block in flight at a time;
    /// reused for every block of one request, so a long body allocates nothing per block.
    /// </summary>
    private sealed class BlockStore : IThreadPoolWorkItem, IValueTaskSource<bool>
    {
        private readonly EngineWebRequest _request;
        private readonly DownloadHandler _handler;
        private readonly bool _storeOnly;
        private ManualResetValueTaskSourceCore<bool> _core;
        private byte[]? _block;
        private int _count;
        private bool _inFlight;

        /// <param name="request">The request whose error a refused or failed store sets.</param>
        /// <param name="handler">The handler that stores the blocks.</param>
        /// <param name="storeOnly">Only the store part of the handler runs here; the request looks at each block itself.</param>
        public BlockStore(EngineWebRequest request, DownloadHandler handler, bool storeOnly)
        {
            _request = request;
            _handler = handler;
            _storeOnly = storeOnly;
        }

        public void Begin(byte[] block, int count)
        {
            _block = block;
            _count = count;
            _inFlight = true;
            _core.Reset();
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        /// <summary>The outcome of the block in flight; true at once when none is.</summary>
        public ValueTask<bool> EndAsync()
        {
            if (!_inFlight) return new ValueTask<bool>(true);
            _inFlight = false;
            return new ValueTask<bool>(this, _core.Version);
        }

        /// <summary>Waits for the block in flight, if any, ignoring its outcome.</summary>
        public async ValueTask EndQuietlyAsync()
        {
            if (!_inFlight) return;
            try
            {
                await EndAsync().ConfigureAwait(false);
            }
            catch (Exception)
            {
                // The request is ending on another failure, which is the one reported.
            }
        }

        public void Execute()
        {
            bool stored;
            try
            {
                stored = _request.Store(_handler, new ReadOnlySpan<byte>(_block, 0, _count), _storeOnly);
            }
            catch (Exception e)
            {
                _block = null;
                _core.SetException(e);
                return;
            }
            _block = null;
            _core.SetResult(stored);
        }

        public bool GetResult(short token) => _core.GetResult(token);

        public ValueTaskSourceStatus GetStatus(short token) => _core.GetStatus(token);

        public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
            _core.OnCompleted(continuation, state, token, flags);
    }
}
