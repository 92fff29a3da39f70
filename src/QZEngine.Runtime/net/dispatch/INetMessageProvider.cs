namespace QZEngine.Runtime.Net;

/// <summary>The untyped face of a per-type message provider.</summary>
public interface INetMessageProvider : IDisposable
{
}
