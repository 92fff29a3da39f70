namespace QZEngine.Runtime.Net;

/// <summary>The data callers of one response type, keyed by the request type they answer.</summary>
public interface INetCallerCache
{
    /// <summary>Runs the callers registered for the response's request type (or for pushes); nothing for another response type.</summary>
    void Call(NetMessage response);
}
