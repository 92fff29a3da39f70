using System.Buffers;
using System.Runtime.ExceptionServices;
using Microsoft.Win32.SafeHandles;

namespace WyHash;

public sealed partial class WyHash64
{
    /// <summary>
    /// The rest of a file, read ahead of the hash by two pool threads into a ring of slots while the caller's
    /// thread hashes them in order: one thread copying from the page cache is slower than the hash, two are
    /// not. The rest is cut into runs of <see cref="AheadRunSize"/> bytes (whole blocks, so block borders stay
    /// where the plain loop puts them); run k goes to slot k mod 4 and is meant for reader k mod 2. Whoever
    /// claims a run first reads it: its reader, or the hash itself when it reaches a run no reader has begun
    /// (a reader that is behind, or that the pool has not started), so a busy machine costs the overlap, never
    /// progress. A slot is reused only after the hash has taken it, and the buffers go back to the pool only
    /// after every reader has stopped. One instance per hash.
    /// </summary>
    private sealed class ReadAhead
    {
        private const int ReaderCount = 2;
        private const int SlotsPerReader = 2;
        private const int SlotCount = ReaderCount * SlotsPerReader;
        private const int AheadRunSize = 4 * bufferSize;

        private const int SlotFree = 0;
        private const int SlotReading = 1;
        private const int SlotFull = 2;

        private readonly SafeFileHandle _file;
        private readonly long _start;
        private readonly byte[][] _buffers = new byte[SlotCount][];
        // Bytes a reader read into each slot; -1 when its read failed (the failure is in _error).
        private readonly int[] _lengths = new int[SlotCount];
        private readonly int[] _states = new int[SlotCount];
        // The run each slot is free for, or holds.
        private readonly long[] _slotRuns = new long[SlotCount];
        private readonly SemaphoreSlim[] _full = new SemaphoreSlim[SlotCount];
        private readonly SemaphoreSlim[] _free = new SemaphoreSlim[SlotCount];
        private readonly Reader[] _readers = new Reader[ReaderCount];
        private readonly ManualResetEventSlim _stopped = new(false);
        private volatile bool _stop;
        private int _running = ReaderCount;
        private Exception? _error;

        private ReadAhead(SafeFileHandle file, long start)
        {
            _file = file;
            _start = start;
            for (var i = 0; i < SlotCount; i++)
            {
                _slotRuns[i] = i;
                _full[i] = new SemaphoreSlim(0);
                _free[i] = new SemaphoreSlim(1);
            }
            for (var r = 0; r < ReaderCount; r++) _readers[r] = new Reader(this, r);
        }

        /// <summary>Fills <paramref name="buffer"/> with <paramref name="size"/> bytes from <paramref name="offset"/>, short only at the end of the file.</summary>
        public static int ReadRun(SafeFileHandle file, byte[] buffer, long offset, int size)
        {
            var filled = 0;
            while (filled < size)
            {
                var n = RandomAccess.Read(file, buffer.AsSpan(filled, size - filled), offset + filled);
                if (n == 0) break;
                filled += n;
            }
            return filled;
        }

        /// <summary>
        /// The chained hash of the file: <paramref name="first"/> holds its first <paramref name="firstLength"/>
        /// bytes, a whole run; the rest is read ahead from there while the first run is hashed.
        /// </summary>
        public static ulong Hash(SafeFileHandle file, byte[] first, int firstLength, ulong seed)
        {
            var ahead = new ReadAhead(file, firstLength);
            for (var i = 0; i < SlotCount; i++) ahead._buffers[i] = ArrayPool<byte>.Shared.Rent(AheadRunSize);
            try
            {
                for (var r = 0; r < ReaderCount; r++) ThreadPool.UnsafeQueueUserWorkItem(ahead._readers[r], preferLocal: false);
                seed = ChainBlocks(new ReadOnlySpan<byte>(first, 0, firstLength), seed);
                return ahead.HashRest(seed);
            }
            finally
            {
                ahead.StopReaders();
                for (var i = 0; i < SlotCount; i++) ArrayPool<byte>.Shared.Return(ahead._buffers[i]);
            }
        }

        private ulong HashRest(ulong seed)
        {
            var total = _start;
            for (long run = 0; ; run++)
            {
                var slot = (int)(run % SlotCount);
                int length;
                if (Interlocked.CompareExchange(ref _states[slot], SlotReading, SlotFree) == SlotFree)
                {
                    // No reader has begun this run: reading it here beats waiting for one.
                    length = ReadRun(_file, _buffers[slot], RunOffset(run), AheadRunSize);
                }
                else
                {
                    _full[slot].Wait();
                    length = _lengths[slot];
                    if (length < 0) ExceptionDispatchInfo.Throw(_error!);
                }
                if (length != 0) seed = ChainBlocks(new ReadOnlySpan<byte>(_buffers[slot], 0, length), seed);
                total += length;
                Volatile.Write(ref _slotRuns[slot], run + SlotCount);
                Volatile.Write(ref _states[slot], SlotFree);
                _free[slot].Release();
                if (length < AheadRunSize) return HashFinal(seed, (ulong)total);
            }
        }

        private long RunOffset(long run) => _start + run * AheadRunSize;

        /// <summary>Wakes the readers still waiting for a slot and waits until none touches a buffer any more.</summary>
        private void StopReaders()
        {
            _stop = true;
            for (var i = 0; i < SlotCount; i++) _free[i].Release();
            for (var r = 0; r < ReaderCount; r++)
            {
                if (_readers[r].TryClaim()) Interlocked.Decrement(ref _running);
            }
            if (Volatile.Read(ref _running) > 0) _stopped.Wait();
        }

        private void ReadLoop(int index)
        {
            try
            {
                for (long run = index; !_stop; run += ReaderCount)
                {
                    var slot = (int)(run % SlotCount);
                    // One signal per run of the slot, whoever reads it; the hash gives it after taking the run before.
                    _free[slot].Wait();
                    if (_stop) break;
                    if (Volatile.Read(ref _slotRuns[slot]) != run ||
                        Interlocked.CompareExchange(ref _states[slot], SlotReading, SlotFree) != SlotFree)
                        continue;
                    int length;
                    try
                    {
                        length = ReadRun(_file, _buffers[slot], RunOffset(run), AheadRunSize);
                    }
                    catch (Exception e)
                    {
                        _error = e;
                        length = -1;
                    }
                    _lengths[slot] = length;
                    Volatile.Write(ref _states[slot], SlotFull);
                    _full[slot].Release();
                    if (length < AheadRunSize) break;
                }
            }
            finally
            {
                if (Interlocked.Decrement(ref _running) == 0) _stopped.Set();
            }
        }

        /// <summary>One reader's pool work item; it runs at most once, and not at all once the hash has stopped it.</summary>
        private sealed class Reader(ReadAhead owner, int index) : IThreadPoolWorkItem
        {
            private int _claimed;

            public bool TryClaim() => Interlocked.CompareExchange(ref _claimed, 1, 0) == 0;

            public void Execute()
            {
                if (TryClaim()) owner.ReadLoop(index);
            }
        }
    }
}
