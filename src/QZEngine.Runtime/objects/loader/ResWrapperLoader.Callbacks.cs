/*
 * Registers callbacks for the end of a load by wrapping each delegate in a pooled command on the
 * handle's wrapper. The two instance forms need an instance wrapper and differ in whether the
 * callback also receives the handle; the generic form serves asset wrappers.
 */
using Platform.Engine;
using QZEngine.Runtime.AssetWrapper.ResWrapper;
using QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

namespace QZEngine.Runtime.AssetWrapper.ResLoader;

/// <summary>The load callbacks by handle: pushed as commands, so they run at once when loaded, after the load while loading, never after a failure.</summary>
public sealed partial class ResWrapperLoader
{
    public void SetGOLoadedCommand(ResWrapperRef wrapperRef, Action<GameObject> loaded, bool executeEventDisable)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<GoWrapperLoadFinishCommand>().Update(loaded, executeEventDisable, string.Empty), true);
    }

    public void SetGOLoadedCommand(ResWrapperRef wrapperRef, Action<ResWrapperRef, GameObject> loaded, bool executeEventDisable)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<GoWrapperLoadFinishWithRefCommand>().Update(loaded, executeEventDisable, string.Empty), true);
    }

    /// <summary>
    /// T must be the wrapper's own type argument: asking for EngineObject on a Material wrapper
    /// matches nothing, and the callback is dropped silently.
    /// </summary>
    public void SetResWrapperLoadedCommand<T>(ResWrapperRef wrapperRef, Action<T> loaded) where T : EngineObject
    {
        if (GetWrapperByRef(wrapperRef) is not ResWrapperBase<T> wrapper) return;
        wrapper.PushCommand(GetCommand<ResWrapperCommand.ResWrapperLoadFinishCommand<T>>().Update(loaded), true);
    }
}
