using Platform.Engine;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper;

/// <summary>One reaction to the asset behind a wrapper of <typeparamref name="T"/>; disposing resets the command for reuse.</summary>
public interface IResWrapperUpdateCommand<T> : IDisposable where T : EngineObject
{
    void Execute(ResWrapperBase<T> wrapper);
}
