using QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

namespace QZEngine.Runtime.UniBundles.LoaderQueue;

/// <summary>The queue description of one bundle: its name, the file to read and the byte offset its data begins at.</summary>
public interface IBundleItemInfo : IQueueItemInfo
{
    string BundleName { get; }

    /// <summary>Full path of the file; may be empty when the bundle lies nowhere.</summary>
    string DevicePath { get; }

    uint BundleOffset { get; }
}
