using Platform.Engine;

namespace QZEngine.Runtime.EngineUtils;

/// <summary>A component that owns materials a render pass reads; <see cref="Materials"/> enumerates them (an entry may be null when the scene left a slot empty).</summary>
public interface IMaterialOwner
{
    IEnumerable<Material?> Materials { get; }
}
