using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>A pooled command of the concrete type <typeparamref name="T"/>, which can be told its pool.</summary>
internal interface IPooledWrapperCommand<T> : IPooledWrapperCommand where T : new()
{
    void SetHome(IReferencePool<T> pool);
}
