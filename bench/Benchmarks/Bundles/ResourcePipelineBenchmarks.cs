/*
 * Times the resource queue and a cached asset get without starting the full bundle service. Setup
 * writes a bundle with one text asset, creates the queue, a bundle record and an asset record by
 * hand, and loads both once. The benchmarks then work on that warm queue and asset record. The
 * nested classes stand in for the services and the bundle source that the records call.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.DependencyInjection;
using Platform.Bundles;
using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.UniBundles;
using QZEngine.Runtime.UniBundles.LoaderQueue;
using QZEngine.Runtime.Utils.Common;

namespace QZBench.Bundles;

/// <summary>
/// The per-frame costs of resource loading once warm: the frame update of the six idle resource queues, and a
/// get answered from the per-type cache (one reference counted, the unload time moved) with its release.
/// Both run every frame in a game and should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ResourcePipelineBenchmarks
{
    private const int Operations = 1000;
    /// <summary>
    /// Serves as the archive's name, the file name and the record's name, and also decides the
    /// prefix length in Setup.
    /// </summary>
    private const string BundleName = "leaf@1";

    private string _root = string.Empty;
    private CancellationTokenSource _cts = null!;
    private ResourceQueue<BundleDownloader, BundleLoader, DepBundleLoader, AssetLoader> _queue = null!;
    private AssetInfo<TextAsset> _asset = null!;

    [GlobalSetup]
    public void Setup()
    {
        Debug.NormalOutput = null;
        Debug.ErrorOutput = null;
        _root = Directory.CreateTempSubdirectory("qz-bench-pipeline-").FullName;
        var writer = new BundleArchiveWriter(BundleName);
        writer.AddTextAsset("base/leaf", "leaf", "leaf text"u8.ToArray(), BundleCompression.None);
        var path = Path.Combine(_root, BundleName);
        // The prefix length is derived from the bundle name, so the name passed here must be the
        // one the record below is created with.
        File.WriteAllBytes(path, writer.ToArray(new byte[EncryptUtils.FileOffset(BundleName, true)]));

        // Comes before the queue and the records, because the records read the bundle service
        // registered here.
        QZServices.SetUpBaseService(new Setting());
        _cts = new CancellationTokenSource();
        var source = new NoDependencies();
        _queue = new ResourceQueue<BundleDownloader, BundleLoader, DepBundleLoader, AssetLoader>(10, 30, 30, 40, _cts, null, source, null);
        var record = new AssetBundleInfo(BundleName, BundleName, path, _cts.Token, source, null, _queue);
        // The bundle is loaded first, since the asset record is created from its record and takes
        // the asset out of it.
        QueueAnswer.CompletedOr(record.LoadBundle(false, false, Priority.Normal), null);
        _asset = record.CreateAssetInfo<TextAsset>("base/leaf", false);
        // Loading once here keeps the file read out of the measurements, and a load that gave no
        // asset stops the run at setup instead of failing inside a benchmark.
        if (QueueAnswer.CompletedOr(_asset.GetAsset(false, false, Priority.Normal), null) is null) throw new InvalidOperationException("the asset did not load");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The queue is disposed while its token source is still usable; the bundles are unloaded
        // before their folder is deleted.
        _queue.Dispose();
        _cts.Cancel();
        AssetBundle.UnloadAllAssetBundles(true);
        // The per-type asset caches are static and would outlive this run's records if they were
        // not cleared.
        AssetDictCache.ClearAllAssetDict();
        QZServices.Dispose();
        Directory.Delete(_root, true);
    }

    [Benchmark(OperationsPerInvoke = Operations)]
    public void Idle_resource_queue_frame_update()
    {
        // Setup's loads are finished and no new ones are requested, so this measures the bare cost
        // of looking at empty queues.
        for (var i = 0; i < Operations; i++) _queue.Update();
    }

    [Benchmark(OperationsPerInvoke = Operations)]
    public int Cached_get_and_release()
    {
        var total = 0;
        for (var i = 0; i < Operations; i++)
        {
            var asset = QueueAnswer.CompletedOr(_asset.GetAsset(true, false, Priority.Normal), null);
            // "leaf text" is 9 bytes, so an invocation returns 9,000. The null-forgiving mark
            // rests on the check at the end of Setup.
            total += asset!.Bytes.Length;
            _asset.ReleaseAsset(1);
        }

        return total;
    }

    /// <summary>
    /// Registers just the reference pool and the bundle service stub.
    /// </summary>
    private sealed class Setting : IServicesConfigureSetting
    {
        public void Config(IServiceCollection collection)
        {
            collection.AddSingleton<IReferencePoolService>(new ReferencePoolService());
            collection.AddSingleton<IUniBundleService>(new FlushSwitch());
        }

        public void AfterConfig(IServiceCollection collection, IKeyedServiceProvider provider)
        {
        }
    }

    /// <summary>
    /// A bundle source for a bundle without dependencies. The cache calls are passed on to the real
    /// static AssetDict of the asset's type, so the cached path is the one a game uses.
    /// </summary>
    private sealed class NoDependencies : IAssetBundleSource
    {
        public void DelAssetCache<T>(string name) where T : class => AssetDict<T>.Remove(name);

        public void AddAssetCache<T>(string name, AssetInfo<T> asset) where T : class => AssetDict<T>.Add(name, asset);

        public bool HasBundleDependency(string bundleName) => false;

        /// <summary>
        /// Answers with an already completed true, so a blocking load goes on without waiting.
        /// </summary>
        public ValueTask<bool> LoadBundleDependency(string bundleName, bool isAsync, Priority priority) => new(true);

        public void ReleaseBundleDependency(string bundleName)
        {
        }
    }

    /// <summary>The bundle service as the records read it: the flush switch, no manifest.</summary>
    private sealed class FlushSwitch : IUniBundleService
    {
        public bool FlushAllResRequest { get; set; }

        public bool LoadDynamicFromInApp => false;

        public bool SimulateBundle => true;

        /// <summary>
        /// The throwing members are ones this setup does not expect to be called; an exception
        /// shows at once if a change in the records starts to use them.
        /// </summary>
        public IQZFileInfo CreateFileInfo(string path) => throw new NotSupportedException();

        public IAssetLoader Loader => throw new NotSupportedException();

        public string BundlesDirPath => "Bundles/";

        public bool PreloadManifestAndConf() => true;

        public IReadOnlyList<string> GetDeps(string relPath) => [];

        public Dictionary<string, byte[]> LoadAllByteAssets(string bundleName, Func<string, string?>? assetNameToPath) => throw new NotSupportedException();

        public Dictionary<string, byte[]> LoadAllByteAssetsWithAssetName(string bundleName) => throw new NotSupportedException();

        public void SetLoggerEnabled(bool enabled)
        {
        }

        public ValueTask<bool> DownloadFile(string filePath, Priority priority, Action<float>? progress) => throw new NotSupportedException();

        public bool IsFileDownLoaded(string filePath) => false;

        public ValueTask CancelAbleFrameDelay(int frameCount) => throw new NotSupportedException();

        public void RegisterSpriteAtlasMap(Dictionary<string, string> map)
        {
        }
    }
}
