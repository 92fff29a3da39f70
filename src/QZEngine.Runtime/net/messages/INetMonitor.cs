namespace QZEngine.Runtime.Net;

/// <summary>
/// An optional observer of the traffic, from the game code. A sent frame gets all four calls at once; a received
/// frame that passes the packet check gets the first two, and the last two only when its response is delivered.
/// </summary>
public interface INetMonitor
{
    void BeginNetMessage(int requestId, bool upMessage);

    /// <summary><paramref name="buffer"/> is a copy of the stream's unread bytes.</summary>
    void SetMessageBuffer(int requestId, bool upMessage, byte[] buffer);

    void SetNetRequest(int requestId, bool upMessage, bool withName, NetRequest netRequest);

    void EndNetMessage(int requestId, bool upMessage);
}
