/*
 * Compares operations on pooled game objects made through loader handles with the same operations
 * on a directly held object. Setup registers scripted templates, starts the services, and prepares
 * a parked pool instance, a separately loaded handle and a plain object. It then runs the handle
 * benchmarks repeatedly so that pools and caches are filled before measuring. The benchmarks share
 * _flag, which the activation methods flip so that successive calls ask for opposite states.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.DependencyInjection;
using Platform.Engine;
using QZEngine.Runtime.AssetWrapper.ResLoader;
using QZEngine.Runtime.AssetWrapper.ResWrapper;
using QZEngine.Runtime.AssetWrapper.ResWrapper.Command;
using QZEngine.Runtime.AssetWrapper.Runtime;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.Objects;
using QZEngine.Runtime.Utils;

namespace QZBench.Objects;

/// <summary>
/// The handle API's hot paths on a loaded instance: taking a parked instance from a handle loader's pool and
/// returning it (two pooled commands, activate and hide), pushing one pooled command by handle, and the
/// by-handle operations that do it in one call (a sorting order over the object and its descendants included). The
/// references do the same to the engine object through a plain reference. Once warm none may allocate.
/// </summary>
[MemoryDiagnoser]
public class HandleLoaderBenchmarks
{
    private const string Path = "prefabs/hero";

    /// <summary>
    /// Holds the same object as _plain; each benchmark pass takes it out and puts it back, so the
    /// queue never stays empty between passes.
    /// </summary>
    private readonly Queue<GameObject> _plainPool = new();
    private AssetWrapperService _service = null!;
    private ResWrapperLoader _loader = null!;
    private ResWrapperRef _handle;
    private GameObject _plain = null!;
    private bool _flag;

    [GlobalSetup]
    public void Setup()
    {
        Debug.NormalOutput = null;
        Debug.ErrorOutput = null;
        EngineLoop.Initialize();
        var assets = new ScriptedAssetLoader();
        // The template must be known before the first load of Path below; its children include the
        // "hat" that the benchmarks look up by name.
        assets.AddTemplate(Path, "body", "hat");
        QZServices.SetUpBaseService(new Setting(assets));
        _service = QZServices.GetRequired<AssetWrapperService>();
        _loader = _service.GetLoader(null, -1, 0);
        // Loading and returning once leaves an instance parked, so the measured take can reuse it
        // instead of creating one.
        var pooled = _loader.LoadGOFromPool(Path, false, null, false);
        _loader.ReturnGOToPool(pooled, true);
        _handle = _loader.LoadGO(Path, false, Priority.Normal, null, false);
        _plain = EngineObject.Instantiate(assets.AddTemplate("prefabs/plain", "body", "hat"));
        _plainPool.Enqueue(_plain);
        // Warm-up. _flag starts false, and each round flips it twice (true, then false), so it is
        // false again when the sorting call runs and when the loop ends.
        for (var i = 0; i < 64; i++)
        {
            Take_and_return_a_pooled_instance_by_handle();
            Push_a_command_by_handle();
            Set_active_by_handle_operation();
            Set_sorting_order_by_handle_operation_including_children();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Teardown goes from the user to what it uses: the asset service first, then the container
        // it came from, then the reference cache and the engine loop.
        _service.Dispose();
        QZServices.Dispose();
        ReferenceCache.ClearAllReference();
        EngineLoop.ResetForTests();
    }

    /// <summary>
    /// Take and return must stay paired, or the next pass would find no parked instance.
    /// </summary>
    [Benchmark]
    public void Take_and_return_a_pooled_instance_by_handle()
    {
        var handle = _loader.LoadGOFromPool(Path, false, null, false);
        _loader.ReturnGOToPool(handle, true);
    }

    [Benchmark(Baseline = true)]
    public void Take_and_return_a_plain_reference()
    {
        var go = _plainPool.Dequeue();
        go.SetActive(true);
        go.SetActive(false);
        _plainPool.Enqueue(go);
    }

    [Benchmark]
    public void Push_a_command_by_handle()
    {
        _flag = !_flag;
        var wrapper = (GOWrapperBase)_loader.GetWrapperByRef(_handle)!;
        // A command is fetched for each push and filled by Update just before it is queued, so no
        // command object is kept here between calls.
        wrapper.PushCommand(_loader.GetCommand<SetActiveCommand>().Update(_flag, "hat"), true);
    }

    [Benchmark]
    public void Set_active_by_handle_operation()
    {
        _flag = !_flag;
        _loader.SetGOActiveByID(_handle, _flag, "hat");
    }

    /// <summary>
    /// Does not flip _flag, so the order depends on the last flip: straight after Setup it is 2.
    /// </summary>
    [Benchmark]
    public void Set_sorting_order_by_handle_operation_including_children() => _loader.SetGOSortingOrderByID(_handle, _flag ? 1 : 2, true, string.Empty);

    [Benchmark]
    public void Set_active_through_a_plain_reference()
    {
        _flag = !_flag;
        // The child is looked up by name on each call, matching the handle versions, which also
        // receive "hat" as a name.
        _plain.Transform.Find("hat")!.GameObject.SetActive(_flag);
    }

    /// <summary>
    /// Takes the loader that Setup filled, so the service resolves Path against those same
    /// templates. AssetWrapperService is registered by type, so the container constructs it; the
    /// other three are ready-made instances.
    /// </summary>
    private sealed class Setting(ScriptedAssetLoader assets) : IServicesConfigureSetting
    {
        public void Config(IServiceCollection collection)
        {
            collection.AddSingleton<IReferencePoolService>(new ReferencePoolService());
            collection.AddSingleton<ITimeService>(new CSTimeServices());
            collection.AddSingleton<IUniAssetLoader>(assets);
            collection.AddSingleton<AssetWrapperService>();
        }

        public void AfterConfig(IServiceCollection collection, IKeyedServiceProvider provider)
        {
        }
    }
}
