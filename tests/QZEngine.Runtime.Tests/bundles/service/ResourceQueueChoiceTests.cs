/*
 * Checks which four worker types the service puts into its resource queue for a given mode and set
 * of switches. Each row sets the switches on Conf, asks CreateResQueue for a queue and reads the
 * workers from the queue's generic type arguments, so nothing has to be loaded.
 */
using QZEngine.Runtime.UniBundles;
using QZEngine.Runtime.UniBundles.LoaderQueue;

namespace QZEngine.Runtime.Tests.Bundles;

public sealed class ResourceQueueChoiceTests : BundleServiceTest
{
    /// <summary>
    /// In the editor without SimulateBundle, all four workers are editor ones. With it, the bundle
    /// and dependency workers are real, HotUpdateEnabled decides the downloader and SimulateAsset
    /// the asset loader. Outside the editor the downloader is real even with hot update off, unless
    /// dynamic bundles come from the app.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false, false, typeof(EditorBundleDownloader), typeof(EditorBundleLoader), typeof(EditorDepBundleLoader), typeof(EditorAssetLoader))]
    [InlineData(true, true, true, true, false, typeof(BundleDownloader), typeof(BundleLoader), typeof(DepBundleLoader), typeof(AssetLoader))]
    [InlineData(true, true, true, false, false, typeof(BundleDownloader), typeof(BundleLoader), typeof(DepBundleLoader), typeof(EditorAssetLoader))]
    [InlineData(true, true, false, true, false, typeof(EditorBundleDownloader), typeof(BundleLoader), typeof(DepBundleLoader), typeof(AssetLoader))]
    [InlineData(true, true, false, false, false, typeof(EditorBundleDownloader), typeof(BundleLoader), typeof(DepBundleLoader), typeof(EditorAssetLoader))]
    [InlineData(false, true, false, true, true, typeof(EditorBundleDownloader), typeof(BundleLoader), typeof(DepBundleLoader), typeof(AssetLoader))]
    [InlineData(false, true, false, true, false, typeof(BundleDownloader), typeof(BundleLoader), typeof(DepBundleLoader), typeof(AssetLoader))]
    public void The_workers_follow_the_mode_and_the_switches(bool editor, bool simulateBundle, bool hotUpdate, bool simulateAsset, bool fromInApp,
        Type download, Type bundle, Type dep, Type asset)
    {
        Conf.SimulateBundle = simulateBundle;
        Conf.HotUpdateEnabled = hotUpdate;
        Conf.SimulateAsset = simulateAsset;
        Conf.LoadDynamicFromInApp = fromInApp;

        var queue = Service.CreateResQueue(editor, Helper);
        try
        {
            // The argument order is download, bundle, dependency, asset, so the comparison also
            // fails if two workers trade places.
            Assert.Equal(new[] { download, bundle, dep, asset }, queue.GetType().GetGenericArguments());
        }
        finally
        {
            ((IDisposable)queue).Dispose();
        }
    }
}
