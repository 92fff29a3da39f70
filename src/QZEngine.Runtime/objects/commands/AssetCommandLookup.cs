using QZEngine.Runtime.AssetWrapper.Runtime;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Finds the asset wrapper an asset command applies: by loader id in the registered handle-loader service, then by handle.</summary>
internal static class AssetCommandLookup
{
    /// <summary>The wrapper of <paramref name="handle"/> in loader <paramref name="loaderId"/> when it is a <typeparamref name="TWrapper"/>; none otherwise (also without a service).</summary>
    public static TWrapper? Find<TWrapper>(int loaderId, ResWrapperRef handle) where TWrapper : class =>
        QZServices.Get<AssetWrapperService>()?.GetLoader(loaderId)?.GetWrapperByRef(handle) as TWrapper;
}
