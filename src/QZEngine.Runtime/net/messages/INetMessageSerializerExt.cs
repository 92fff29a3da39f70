namespace QZEngine.Runtime.Net;

/// <summary>Header-then-body reads over a codec.</summary>
public static class INetMessageSerializerExt
{
    /// <summary>Reads one frame's header by name and then its body.</summary>
    public static NetMessage? DeserializeWithName(this INetMessageSerializer serializer, NetBinaryStream serializeBuffer, out int dataLength,
        out int requestId, out string messageName, out int packetId)
    {
        ArgumentNullException.ThrowIfNull(serializer);
        serializer.DeserializeMetaWithName(serializeBuffer, out dataLength, out requestId, out messageName, out packetId, out var msgSize);
        return serializer.DeserializeMessageWithName(serializeBuffer, messageName, msgSize);
    }

    /// <summary>Reads one frame's header by numeric id and then its body.</summary>
    public static NetMessage? DeserializeWithId(this INetMessageSerializer serializer, NetBinaryStream serializeBuffer, out int dataLength,
        out int requestId, out uint messageId, out int packedIt)
    {
        ArgumentNullException.ThrowIfNull(serializer);
        serializer.DeserializeMetaWithId(serializeBuffer, out dataLength, out requestId, out messageId, out packedIt, out var msgSize);
        return serializer.DeserializeMessageWithId(serializeBuffer, messageId, msgSize);
    }
}
