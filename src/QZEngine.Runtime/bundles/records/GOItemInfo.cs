using Platform.Engine;
using QZEngine.Runtime.UniBundles.LoaderQueue;

namespace QZEngine.Runtime.UniBundles;

/// <summary>A pooled instantiation request: template, parent and world-space flag. Disposing clears the parent and the flag.</summary>
public sealed class GOItemInfo : IGOItemInfo
{
    public GameObject? GO { get; private set; }

    public Transform? Parent { get; private set; }

    public bool InstantiateInWorldSpace { get; private set; }

    public string ItemPath => string.Empty;

    public object? OtherArgs => null;

    public void Update(GameObject? go, Transform? parent, bool instantiateInWorldSpace)
    {
        GO = go;
        Parent = parent;
        InstantiateInWorldSpace = instantiateInWorldSpace;
    }

    public void Dispose()
    {
        Parent = null;
        InstantiateInWorldSpace = false;
    }
}
