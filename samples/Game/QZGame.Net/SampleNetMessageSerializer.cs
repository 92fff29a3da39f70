using System.Text;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using QZEngine.Runtime.Net;
using QZGame.Net.Protocol;

namespace QZGame.Net;

/// <summary>
/// The sample game's codec: after the frame's little-endian length, a big-endian header (int32 request id, int32
/// packet id, then the message's full protobuf name as uint16 byte count and UTF-8, or its uint32 id), then the
/// protobuf body. Message ids are the 1-based positions of the messages in "game_net.proto". Names read from
/// frames are the codec's own interned texts, so reading a known header allocates nothing. A message type with a
/// reusing provider in <see cref="NetMessageProviderCache"/> (a pooled type, or one registered by the game code) is
/// decoded into an object taken from that provider, emptied first; every other type is decoded into a new object.
/// </summary>
public sealed class SampleNetMessageSerializer : INetMessageSerializer
{
    private const int FixedHeaderSize = 8;

    private readonly Dictionary<Type, Entry> _byType = new();
    private readonly Dictionary<string, Entry> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<uint, Entry> _byId = new();
    private readonly Entry[] _entries;

    public SampleNetMessageSerializer()
    {
        var types = GameNetReflection.Descriptor.MessageTypes;
        _entries = new Entry[types.Count];
        for (var i = 0; i < types.Count; i++)
        {
            var entry = Entry.For(types[i], (uint)(i + 1));
            _entries[i] = entry;
            _byType[entry.Type] = entry;
            _byName[entry.Name] = entry;
            _byId[entry.Id] = entry;
        }
    }

    public uint MessageId<T>() => EntryOf(typeof(T)).Id;

    public string MessageName<T>() => EntryOf(typeof(T)).Name;

    public void SerializeWithId(NetBinaryStream messageBuffer, int requestId, NetMessage message)
    {
        ArgumentNullException.ThrowIfNull(messageBuffer);
        var entry = EntryOf(message);
        var body = (IMessage)message;
        var size = body.CalculateSize();
        messageBuffer.WriteInt(Converter.GetBigEndian(FixedHeaderSize + 4 + size));
        messageBuffer.WriteInt(requestId);
        messageBuffer.WriteInt(0);
        messageBuffer.WriteUInt(entry.Id);
        WriteBody(messageBuffer, body, size);
    }

    public void SerializeWithName(NetBinaryStream messageBuffer, int requestId, NetMessage message)
    {
        ArgumentNullException.ThrowIfNull(messageBuffer);
        var entry = EntryOf(message);
        var body = (IMessage)message;
        var size = body.CalculateSize();
        WriteNameHeader(messageBuffer, requestId, entry.NameBytes, size);
        WriteBody(messageBuffer, body, size);
    }

    public void SerializeWithNameAndRawData(NetBinaryStream messageBuffer, int requestId, string messageName, byte[] messageContent, int startIndex, int dataLength)
    {
        ArgumentNullException.ThrowIfNull(messageBuffer);
        ArgumentNullException.ThrowIfNull(messageName);
        var name = _byName.TryGetValue(messageName, out var entry) ? entry.NameBytes : Encoding.UTF8.GetBytes(messageName);
        WriteNameHeader(messageBuffer, requestId, name, dataLength);
        messageBuffer.Write(messageContent, startIndex, dataLength);
    }

    public void DeserializeMetaWithId(NetBinaryStream serializeBuffer, out int dataLength, out int requestId, out uint messageId, out int packedIt, out int msgSize)
    {
        ArgumentNullException.ThrowIfNull(serializeBuffer);
        dataLength = ReadPrefix(serializeBuffer);
        requestId = serializeBuffer.ReadInt();
        packedIt = serializeBuffer.ReadInt();
        messageId = serializeBuffer.ReadUInt();
        msgSize = dataLength - FixedHeaderSize - 4;
    }

    public void DeserializeMetaWithName(NetBinaryStream serializeBuffer, out int dataLength, out int requestId, out string messageName, out int packetId, out int msgSize)
    {
        ArgumentNullException.ThrowIfNull(serializeBuffer);
        dataLength = ReadPrefix(serializeBuffer);
        requestId = serializeBuffer.ReadInt();
        packetId = serializeBuffer.ReadInt();
        int length = serializeBuffer.ReadUshort();
        messageName = NameAt(serializeBuffer, length);
        msgSize = dataLength - FixedHeaderSize - 2 - length;
    }

    public NetMessage? DeserializeMessageWithId(NetBinaryStream serializeBuffer, uint messageId, int msgSize) =>
        Decode(serializeBuffer, _byId.GetValueOrDefault(messageId), msgSize);

    public NetMessage? DeserializeMessageWithName(NetBinaryStream serializeBuffer, string messageName, int msgSize) =>
        Decode(serializeBuffer, messageName is null ? null : _byName.GetValueOrDefault(messageName), msgSize);

    private static NetMessage? Decode(NetBinaryStream stream, Entry? entry, int msgSize)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (entry is null || msgSize < 0 || msgSize > stream.Count) return null;
        NetMessage? message;
        try
        {
            message = entry.Parse(stream.UnreadSpan[..msgSize]);
        }
        catch (InvalidProtocolBufferException)
        {
            return null;
        }

        stream.MoveReadPosition(msgSize);
        return message;
    }

    private static int ReadPrefix(NetBinaryStream stream)
    {
        var length = NetBinaryStream.ToInt(stream.Buffer, stream.ReadPosition, true);
        stream.MoveReadPosition(4);
        return length;
    }

    private static void WriteNameHeader(NetBinaryStream stream, int requestId, byte[] name, int bodySize)
    {
        stream.WriteInt(Converter.GetBigEndian(FixedHeaderSize + 2 + name.Length + bodySize));
        stream.WriteInt(requestId);
        stream.WriteInt(0);
        stream.WriteUShort((ushort)name.Length);
        stream.Write(name);
    }

    private static void WriteBody(NetBinaryStream stream, IMessage body, int size)
    {
        if (size == 0) return;
        stream.ExpandBuffer(size);
        body.WriteTo(stream.Buffer.AsSpan(stream.WritePosition, size));
        stream.MoveWritePosition(size);
    }

    /// <summary>The interned name of the <paramref name="length"/> name bytes at the read position, consumed; an unknown name is decoded anew.</summary>
    private string NameAt(NetBinaryStream stream, int length)
    {
        var bytes = stream.UnreadSpan;
        if (length > bytes.Length) length = bytes.Length;
        bytes = bytes[..length];
        string? name = null;
        foreach (var entry in _entries)
        {
            if (bytes.SequenceEqual(entry.NameBytes))
            {
                name = entry.Name;
                break;
            }
        }

        name ??= Encoding.UTF8.GetString(bytes);
        stream.MoveReadPosition(length);
        return name;
    }

    private Entry EntryOf(NetMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return EntryOf(message.GetType());
    }

    private Entry EntryOf(Type type) =>
        _byType.TryGetValue(type, out var entry) ? entry : throw new ArgumentException(type.FullName + " is not a message of the sample protocol.", nameof(type));

    private class Entry
    {
        protected Entry(MessageDescriptor descriptor, uint id)
        {
            Type = descriptor.ClrType;
            Name = descriptor.FullName;
            NameBytes = Encoding.UTF8.GetBytes(Name);
            Parser = descriptor.Parser;
            Id = id;
        }

        public Type Type { get; }

        public string Name { get; }

        public byte[] NameBytes { get; }

        public MessageParser Parser { get; }

        public uint Id { get; }

        /// <summary>The entry of one message type: typed when the type is a <see cref="NetMessage"/>, so it can use the provider cache.</summary>
        public static Entry For(MessageDescriptor descriptor, uint id)
        {
            var type = descriptor.ClrType;
            if (!typeof(NetMessage).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) is null) return new Entry(descriptor, id);
            var typed = typeof(TypedEntry<>).MakeGenericType(type);
            return (Entry)Activator.CreateInstance(typed, descriptor, id)!;
        }

        /// <summary>Decodes a whole body; throws <see cref="InvalidProtocolBufferException"/> on a malformed one.</summary>
        public virtual NetMessage? Parse(ReadOnlySpan<byte> body) => Parser.ParseFrom(body) as NetMessage;
    }

    /// <summary>
    /// A message type's entry that decodes into an object of the type's reusing provider when it has one. The
    /// object is emptied first (every field cleared through the descriptor, the base fields reset); when it still
    /// has content after that (unknown fields, which the descriptor cannot clear), a new object is used instead,
    /// so a decoded message never carries anything of an earlier one.
    /// </summary>
    private sealed class TypedEntry<T> : Entry where T : NetMessage, IMessage<T>, new()
    {
        private readonly IFieldAccessor[] _fields;

        public TypedEntry(MessageDescriptor descriptor, uint id)
            : base(descriptor, id)
        {
            var fields = descriptor.Fields.InDeclarationOrder();
            _fields = new IFieldAccessor[fields.Count];
            for (var i = 0; i < fields.Count; i++) _fields[i] = fields[i].Accessor;
        }

        public override NetMessage? Parse(ReadOnlySpan<byte> body)
        {
            var provider = ReusingProvider();
            if (provider is null) return base.Parse(body);
            var message = provider.Get() ?? new T();
            if (!Empty(message)) message = new T();
            message.MergeFrom(body);
            return message;
        }

        /// <summary>The type's provider when it reuses objects; none for the always-new default (then nothing is registered).</summary>
        private static INetMessageProvider<T>? ReusingProvider()
        {
            if (NetMessageProviderCache.Cached.TryGetValue(typeof(T), out var cached))
                return cached is INetMessageProvider<T> typed and not DefaultNetMessageProvider<T> ? typed : null;
            return NetMessageProviderCache.PooledMessageTypes.Contains(typeof(T)) ? NetMessageProviderCache.GetProvider<T>() : null;
        }

        private bool Empty(T message)
        {
            foreach (var field in _fields) field.Clear(message);
            message.NetRequest = null;
            message.tab = 1;
            return message.CalculateSize() == 0;
        }
    }
}
