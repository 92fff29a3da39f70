using Microsoft.Win32.SafeHandles;

namespace WyHash;

public sealed partial class WyHash64
{
    /// <summary>
    /// One read of a whole run ahead of the hash, done by a pool thread. Whoever comes first does the read: the
    /// pool thread, or the waiting caller when the pool has not picked the read up yet, so a saturated pool
    /// (many hashes at once on pool threads) costs the overlap, never progress. One instance per thread is kept.
    /// </summary>
    private sealed class RunReader : IThreadPoolWorkItem
    {
        private const int Idle = 0;
        private const int Queued = 1;
        private const int Claimed = 2;
        private const int Done = 3;

        [ThreadStatic]
        private static RunReader? s_cached;

        private readonly ManualResetEventSlim _done = new(false);
        private SafeFileHandle? _file;
        private byte[]? _buffer;
        private long _offset;
        private int _read;
        private Exception? _error;
        private int _state;

        public static RunReader Rent(SafeFileHandle file)
        {
            var reader = s_cached ?? new RunReader();
            s_cached = null;
            reader._file = file;
            return reader;
        }

        /// <summary>Fills <paramref name="buffer"/> with one run from <paramref name="offset"/>, short only at the end of the file.</summary>
        public static int ReadRun(SafeFileHandle file, byte[] buffer, long offset)
        {
            var filled = 0;
            while (filled < ReadRunSize)
            {
                var n = RandomAccess.Read(file, buffer.AsSpan(filled, ReadRunSize - filled), offset + filled);
                if (n == 0) break;
                filled += n;
            }
            return filled;
        }

        public void Start(byte[] buffer, long offset)
        {
            _buffer = buffer;
            _offset = offset;
            _read = 0;
            _error = null;
            _done.Reset();
            Volatile.Write(ref _state, Queued);
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        /// <summary>The bytes of the started run; rethrows the read's failure.</summary>
        public int Finish()
        {
            if (Interlocked.CompareExchange(ref _state, Claimed, Queued) == Queued) Run();
            else _done.Wait();
            _state = Idle;
            if (_error is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(_error);
            return _read;
        }

        /// <summary>Waits for a read still in flight, then keeps the reader for the next hash on this thread.</summary>
        public void Return()
        {
            if (Volatile.Read(ref _state) != Idle)
            {
                try
                {
                    Finish();
                }
                catch (Exception)
                {
                    // The hash is already failing; its own exception is the one that leaves.
                }
            }
            _file = null;
            _buffer = null;
            _error = null;
            s_cached = this;
        }

        void IThreadPoolWorkItem.Execute()
        {
            // A read the caller already claimed (or a later one it started) is not this item's to do.
            if (Interlocked.CompareExchange(ref _state, Claimed, Queued) == Queued) Run();
        }

        private void Run()
        {
            try
            {
                _read = ReadRun(_file!, _buffer!, _offset);
            }
            catch (Exception e)
            {
                _error = e;
            }
            Volatile.Write(ref _state, Done);
            _done.Set();
        }
    }
}
