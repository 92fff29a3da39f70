namespace QZEngine.Runtime.Net;

/// <summary>A listener of one response type answering one request type.</summary>
public interface IRequestListener
{
    void Call(NetMessage rsp, NetMessage req);
}
