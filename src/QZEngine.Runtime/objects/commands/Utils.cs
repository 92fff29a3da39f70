using Platform.Engine;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Lookups offered to game code.</summary>
public static class Utils
{
    /// <summary>The object at <paramref name="relativePath"/> in the wrapper's instance: none without an instance, the root for an empty or missing path.</summary>
    public static GameObject? GetGOWithPath(GOWrapperBase wrapper, string? relativePath)
    {
        ArgumentNullException.ThrowIfNull(wrapper);
        var root = wrapper.GetGO();
        if (!root) return null;
        return string.IsNullOrEmpty(relativePath) ? root : wrapper.GetGOFromCache(relativePath);
    }
}
