namespace QZEngine.Runtime.Meta;

/// <summary>A container service advanced once per frame.</summary>
public interface ILoopService : IService, IDisposable, ILoop
{
}
