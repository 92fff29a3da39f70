namespace QZTools.LocalBackend.GameServer;

/// <summary>One frame the game server received, as it read it.</summary>
/// <param name="Connection">The number of the connection it came on, from 1 in accept order.</param>
/// <param name="RequestId">The request id of its header.</param>
/// <param name="PacketId">The packet id of its header.</param>
/// <param name="Name">The message name in name mode, else none.</param>
/// <param name="MessageId">The message id in id mode, else 0.</param>
/// <param name="Body">The body bytes (protobuf).</param>
/// <param name="Raw">The whole frame, prefix included.</param>
public sealed record GameServerFrame(int Connection, int RequestId, int PacketId, string? Name, uint MessageId, byte[] Body, byte[] Raw);
