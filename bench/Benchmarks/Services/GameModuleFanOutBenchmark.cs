/*
 * Measures how the module service passes one frame on to its modules. Setup registers the modules
 * as keyed singletons, builds a container and a scope, and lets the service collect the modules
 * from them. Each run then calls the three frame phases in turn. The modules do only trivial
 * arithmetic, so the time is mostly the service's own dispatch.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;

namespace QZBench.Services;

/// <summary>One frame of the module service's fan-out (update, late update, fixed update) over 50 modules.</summary>
[MemoryDiagnoser]
public class GameModuleFanOutBenchmark
{
    private const int ModuleCount = 50;

    private ServiceProvider _root = null!;
    private IServiceScope _scope = null!;
    private GameModuleService _service = null!;

    [GlobalSetup]
    public void Setup()
    {
        IServiceCollection collection = new ServiceCollection();
        collection.AddLogServices().AddKeyedLoggers();
        for (var i = 0; i < ModuleCount; i++)
        {
            // Cycles through the values 0, 1 and 2, so neighbouring registrations differ in
            // priority: 17 modules get 0, 17 get 1 and 16 get 2.
            var priority = (GameModulePriority)(i % 3);
            // Each module needs its own key. The lambda captures the priority declared inside the
            // loop, so a module built later still gets its own value.
            collection.AddKeyedSingleton("module" + i, (_, _) => new FrameModule(priority));
        }

        _root = collection.BuildServiceProvider(new ServiceProviderOptions { ValidateScopes = true });
        _scope = _root.CreateScope();
        _service = new GameModuleService(new QZLogger(LoggerKeys.Default, new LogService(), LogLevel.Error, null));
        // Takes both the registrations and the provider: the collection names the keys, the
        // scope's provider resolves them.
        _service.CollectGameModules(collection, (IKeyedServiceProvider)_scope.ServiceProvider, null);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Tears down in reverse order of creation, so the service goes before the scope and
        // container its modules came from.
        _service.Dispose();
        _scope.Dispose();
        _root.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        _service.Update(0.016f, 0.016f);
        _service.LateUpdate(0.016f);
        _service.FixedUpdate();
    }

    private sealed class FrameModule : IGameModule, IBehaviourUpdate, IBehaviourLateUpdate, IBehaviourFixedUpdate
    {
        private float _elapsed;
        private int _fixedSteps;

        public FrameModule(GameModulePriority priority)
        {
            Priority = priority;
        }

        public GameModulePriority Priority { get; }

        public void Update(float deltaTime, float realElapseSeconds) => _elapsed += deltaTime;

        /// <summary>
        /// Takes back half of what Update added: with 0.016 in both calls, a frame leaves a net
        /// 0.008.
        /// </summary>
        public void LateUpdate(float elapsedSeconds) => _elapsed -= elapsedSeconds * 0.5f;

        public void FixedUpdate() => _fixedSteps++;

        public void GameAwake()
        {
        }

        public void GameStart()
        {
        }

        public void GameEnter()
        {
        }

        public void GameDispose()
        {
        }

        public void BeforeGameReStart(bool needRefresh)
        {
        }

        public void AfterGameReStart(bool needRefresh)
        {
        }

        public void GameQuit()
        {
        }
    }
}
