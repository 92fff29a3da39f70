namespace QZEngine.Runtime.Module;

/// <summary>A companion object of an owner, taken from a pool and disposed when given back.</summary>
public interface IModule : IDisposable
{
}
