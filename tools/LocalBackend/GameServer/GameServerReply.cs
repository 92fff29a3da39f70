namespace QZTools.LocalBackend.GameServer;

/// <summary>A scripted answer to one received frame.</summary>
public sealed class GameServerReply
{
    /// <summary>The response message name (name mode); none takes the request's name with "Request" turned into "Response".</summary>
    public string? Name { get; init; }

    /// <summary>The response message id (id mode); none echoes the request's id.</summary>
    public uint? MessageId { get; init; }

    /// <summary>The protobuf body.</summary>
    public byte[] Body { get; init; } = [];

    /// <summary>The request id to answer with; none echoes the request's.</summary>
    public int? RequestId { get; init; }

    /// <summary>Added to the packet id the session would give (1 gives last + 2, out of sequence); the session's numbering does not move for it.</summary>
    public int PacketIdSkip { get; init; }

    /// <summary>No answer at all.</summary>
    public static GameServerReply? None => null;
}
