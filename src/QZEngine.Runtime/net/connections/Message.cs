using System.Collections.Concurrent;

namespace QZEngine.Runtime.Net;

/// <summary>
/// A socket event on its way to the main thread, pooled process-wide. The idle records sit in a lock-free
/// concurrent queue, whose storage is reused once warm, so socket threads allocate nothing per event.
/// </summary>
public sealed class Message
{
    private static readonly ConcurrentQueue<Message> s_messages = new();

    private Message()
    {
    }

    /// <summary>The connection id.</summary>
    public int Id { get; set; }

    public MessageType MessageType { get; set; }

    /// <summary>For <see cref="Net.MessageType.Disconnected"/>.</summary>
    public DisconnectReason Reason { get; set; }

    /// <summary>For <see cref="Net.MessageType.ReceiveMessage"/>: a pooled batch of whole frames.</summary>
    public NetBinaryStream? MessageBuffer { get; set; }

    /// <summary>For <see cref="Net.MessageType.NetError"/>.</summary>
    public string? Error { get; set; }

    /// <summary>The registry generation the event belongs to; events of an earlier one are dropped.</summary>
    internal int Epoch { get; set; }

    /// <summary>The idle records.</summary>
    internal static int IdleCount => s_messages.Count;

    /// <summary>An idle record, or a new one, with type <paramref name="messageType"/>.</summary>
    public static Message Get(MessageType messageType)
    {
        if (!s_messages.TryDequeue(out var message)) message = new Message();
        message.MessageType = messageType;
        return message;
    }

    /// <summary>Clears the type and the batch and makes the record idle; id, reason and text stay until overwritten.</summary>
    public static void Put(Message msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        msg.MessageType = MessageType.None;
        msg.MessageBuffer = null;
        s_messages.Enqueue(msg);
    }
}
