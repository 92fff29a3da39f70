using Platform.Engine;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>The effect shared by the commands that parent a wrapper's object under a transform.</summary>
internal static class TransformParenting
{
    /// <summary>None as the parent moves the object to a scene root; a destroyed parent changes nothing.</summary>
    public static void Apply(GOWrapperBase wrapper, string? relativePath, Transform? parent, bool worldPositionStays)
    {
        if (parent is not null && !parent) return;
        var go = wrapper.GetGOFromCache(relativePath);
        if (go) go!.Transform.SetParent(parent, worldPositionStays);
    }
}
