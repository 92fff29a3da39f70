using System.Runtime.CompilerServices;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Net;

/// <summary>
/// The process-wide pool of <see cref="NetBinaryStream"/> objects behind one lock, with separate idle stacks per
/// byte order. Streams are taken and returned on socket threads and on the main thread. Lock order: a socket's
/// lock may be held while this lock is taken, never the reverse.
/// </summary>
public static class NetBinaryStreamPool
{
    /// <summary>The size every stream of the network layer is asked with.</summary>
    public const int NetStreamSize = 65536;

    private static readonly Lock s_lockObject = new();
    private static readonly Stack<NetBinaryStream> s_freeNetBinaryStreams = new();
    private static readonly Stack<NetBinaryStream> s_freeBigEndianNetBinaryStreams = new();
    private static readonly HashSet<NetBinaryStream> s_usedNetBinaryStreams = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The size named for refusing an oversized stream on return. The pool keeps every returned stream whatever
    /// its size, so a receive stream grown for a large frame stays reusable.
    /// </summary>
    public static int MaxNetBinaryStreamSize { get; set; } = NetStreamSize;

    /// <summary>When set, receives the pool's and the streams' diagnostic lines.</summary>
    public static IQZLogger? Logger { get; set; }

    /// <summary>The value stored in <see cref="NetBinaryStream.PoolMark"/> of every lent stream.</summary>
    public static object PoolObject { get; } = new();

    /// <summary>
    /// An idle stream of the asked byte order, or a new one of <paramref name="bufferSize"/> bytes; a reused
    /// stream keeps its (possibly grown) buffer, its block size and its user data. Both positions are 0.
    /// </summary>
    public static NetBinaryStream Get(int bufferSize, bool isBigEndian)
    {
        NetBinaryStream stream;
        lock (s_lockObject)
        {
            var free = isBigEndian ? s_freeBigEndianNetBinaryStreams : s_freeNetBinaryStreams;
            if (!free.TryPop(out stream!)) stream = new NetBinaryStream(bufferSize, isBigEndian);
            s_usedNetBinaryStreams.Add(stream);
            stream.ResetPosition();
            stream.PoolMark = PoolObject;
            Logger?.Info("Get NetBinaryStream {0}", IdentityOf(stream));
        }

        return stream;
    }

    /// <summary>Takes a lent stream back; a stream of another origin is ignored, a second return logs an error.</summary>
    public static void Put(NetBinaryStream? buffer)
    {
        if (buffer is null || !ReferenceEquals(buffer.PoolMark, PoolObject)) return;
        lock (s_lockObject)
        {
            buffer.ResetPosition();
            Logger?.Info("Put NetBinaryStream {0}", IdentityOf(buffer));
            if (s_usedNetBinaryStreams.Remove(buffer))
            {
                (buffer.IsBigEndian ? s_freeBigEndianNetBinaryStreams : s_freeNetBinaryStreams).Push(buffer);
            }
            else
            {
                Logger?.Error("Recycle buffer is not from pool");
            }
        }
    }

    /// <summary>Streams held (idle and lent) and the sum of their buffer lengths.</summary>
    public static void Stats(out int count, out ulong totalSize)
    {
        lock (s_lockObject)
        {
            count = s_freeNetBinaryStreams.Count + s_freeBigEndianNetBinaryStreams.Count + s_usedNetBinaryStreams.Count;
            ulong size = 0;
            foreach (var s in s_freeNetBinaryStreams) size += (ulong)s.Size;
            foreach (var s in s_freeBigEndianNetBinaryStreams) size += (ulong)s.Size;
            foreach (var s in s_usedNetBinaryStreams) size += (ulong)s.Size;
            totalSize = size;
        }
    }

    /// <summary>The number of streams lent and not yet returned.</summary>
    public static int LentCount
    {
        get
        {
            lock (s_lockObject) return s_usedNetBinaryStreams.Count;
        }
    }

    /// <summary>Forgets every stream; streams still lent stay usable but are no longer taken back.</summary>
    public static void Release()
    {
        lock (s_lockObject)
        {
            s_freeNetBinaryStreams.Clear();
            s_freeBigEndianNetBinaryStreams.Clear();
            s_usedNetBinaryStreams.Clear();
        }
    }

    /// <summary>A number that stays the same for one stream object, for the log lines.</summary>
    internal static int IdentityOf(NetBinaryStream stream) => RuntimeHelpers.GetHashCode(stream);
}
