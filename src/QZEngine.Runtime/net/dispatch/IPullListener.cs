namespace QZEngine.Runtime.Net;

/// <summary>A listener of one pushed (or request-less) response type.</summary>
public interface IPullListener
{
    void Call(NetMessage rsp);
}
