using Platform.Engine;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper;

/// <summary>The wrapper behind one handle: it loads one thing, holds it, runs or queues commands and gives everything back at release.</summary>
public interface IResWrapper
{
    ResWrapperRef WrapperRef { get; }

    /// <summary>The handle's number.</summary>
    int ObjID { get; }

    string AssetPath { get; }

    /// <summary>The loaded asset, instance or sprite, or none.</summary>
    EngineObject? GetGO();

    Priority Priority { get; }

    bool Loading { get; }

    /// <summary>Gives back every reference the wrapper took; the wrapper is then final.</summary>
    void Release();

    /// <summary>Instance-pool hook: the instance is being parked.</summary>
    void ReturnToPool(bool disable);

    /// <summary>Instance-pool hook: the instance is handed out again.</summary>
    void GetFromPool();
}
