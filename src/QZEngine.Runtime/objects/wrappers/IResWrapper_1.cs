using Platform.Engine;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper;

/// <summary>A wrapper whose loaded thing is a <typeparamref name="T"/>.</summary>
public interface IResWrapper<T> : IResWrapper where T : EngineObject
{
    /// <summary>The loaded thing, or none.</summary>
    new T? GetGO();
}
