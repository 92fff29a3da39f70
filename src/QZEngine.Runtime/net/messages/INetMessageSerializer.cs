namespace QZEngine.Runtime.Net;

/// <summary>
/// The message codec, from the game code. A frame is the 4-byte little-endian length prefix, then a header of the
/// codec's own layout (request id, packet id, message name or numeric id), then the body. The streams are
/// big-endian pooled <see cref="NetBinaryStream"/> objects.
/// </summary>
public interface INetMessageSerializer
{
    /// <summary>The numeric id of message type <typeparamref name="T"/>.</summary>
    uint MessageId<T>();

    /// <summary>Appends one whole frame (prefix, header with the request id and the numeric id, body) at the write position.</summary>
    void SerializeWithId(NetBinaryStream messageBuffer, int requestId, NetMessage message);

    /// <summary>Reads one frame header from the read position (prefix first) and leaves the position at the first body byte.</summary>
    void DeserializeMetaWithId(NetBinaryStream serializeBuffer, out int dataLength, out int requestId, out uint messageId, out int packedIt, out int msgSize);

    /// <summary>Decodes the body of <paramref name="msgSize"/> bytes and leaves the position after it; none when it cannot.</summary>
    NetMessage? DeserializeMessageWithId(NetBinaryStream serializeBuffer, uint messageId, int msgSize);

    /// <summary>The name of message type <typeparamref name="T"/>.</summary>
    string MessageName<T>();

    /// <summary>As <see cref="SerializeWithId"/>, the type identified by name.</summary>
    void SerializeWithName(NetBinaryStream messageBuffer, int requestId, NetMessage message);

    /// <summary>Appends a frame whose body is the given byte range.</summary>
    void SerializeWithNameAndRawData(NetBinaryStream messageBuffer, int requestId, string messageName, byte[] messageContent, int startIndex, int dataLength);

    /// <summary>As <see cref="DeserializeMetaWithId"/>, the type identified by name.</summary>
    void DeserializeMetaWithName(NetBinaryStream serializeBuffer, out int dataLength, out int requestId, out string messageName, out int packetId, out int msgSize);

    /// <summary>As <see cref="DeserializeMessageWithId"/>, the type identified by name.</summary>
    NetMessage? DeserializeMessageWithName(NetBinaryStream serializeBuffer, string messageName, int msgSize);
}
