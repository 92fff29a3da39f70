namespace QZEngine.Runtime.Net;

/// <summary>A socket with message framing: batches of whole frames in, framed streams out.</summary>
public interface IConnection
{
    /// <summary>The owner's slot; the registry keeps its connection record there.</summary>
    object? UserData { get; set; }

    /// <summary>One pooled batch of whole frames per receive; the batch belongs to the subscriber.</summary>
    event Action<int, NetBinaryStream>? OnReceiveMessage;

    /// <summary>Packs <paramref name="messageBuff"/> and sends it; ownership passes to the connection.</summary>
    void SendMessage(NetBinaryStream messageBuff);
}
