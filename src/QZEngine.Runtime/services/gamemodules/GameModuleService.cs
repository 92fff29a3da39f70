/*
 * Turns the registrations of a container into one ordered module list and six multicast delegates,
 * then drives both. CollectGameModules has to run first: until then the passes walk an empty list
 * and the frame callbacks find null delegates. The seven lifecycle methods go through RunPass,
 * which walks the list and lets Call pick the module's method. Frame, focus, pause and gizmo
 * callbacks bypass that walk, so they follow registration order and not Priority. Collecting again
 * replaces the list and the delegates but leaves the progress sets of interrupted passes alone.
 */
using QZEngine.Runtime.Utils;
using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.EngineUtils.Perf;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Services;

/// <summary>
/// Gives the services of one container scope a common lifecycle and the engine's frame callbacks. Modules run
/// highest priority first, ties in the order first met; the teardown passes run in reverse. A pass that
/// throws stops at the failing module; <see cref="GameStart"/> and the two restart passes then resume at that
/// module when called again. A pass reaches every module once, also when the modules are collected anew
/// while it runs. Main thread only.
/// </summary>
public sealed class GameModuleService : IGameModuleService, IDisposable
{
    private enum Pass
    {
        Awake,
        Start,
        Enter,
        Dispose,
        BeforeReStart,
        AfterReStart,
        Quit,
    }

    private readonly GameModuleList _sGameModules = new();
    /// <summary>
    /// Compares by reference, so two modules whose Equals says they are equal still both enter the
    /// list.
    /// </summary>
    private readonly HashSet<object> _moduleCache = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Modules that completed an unfinished GameStart pass. It is empty between completed passes,
    /// and CollectGameModules leaves it alone, so a module that survives a new collection is not
    /// started twice.
    /// </summary>
    private readonly HashSet<IGameModule> _gameStarted = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<IGameModule> _beforeGameReStarted = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<IGameModule> _afterGameReStarted = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Spare progress sets for the passes that do not resume. A stack of them, not a single set,
    /// lets a module start another pass from inside its own call without mixing the progress of the
    /// two.
    /// </summary>
    private readonly Stack<HashSet<IGameModule>> _visitedSets = new();
    private readonly IQZLogger _logger;

    private Action<float, float>? _updateAction;
    private Action<float>? _lateUpdateAction;
    private Action? _fixedUpdateAction;
    private Action<bool>? _onApplicationFocus;
    private Action<bool>? _onApplicationPause;
    private Action? _onDrawGizmos;

    public GameModuleService([FromKeyedServices(LoggerKeys.Default)] IQZLogger logger)
    {
        _logger = logger;
    }

    /// <summary>
    /// Without effect on the order in CollectGameModules, which skips every IGameModuleService.
    /// </summary>
    public GameModulePriority Priority => GameModulePriority.Normal;

    /// <summary>The modules in run order.</summary>
    internal GameModuleList Modules => _sGameModules;

    public void CollectGameModules(IServiceCollection collection, IKeyedServiceProvider provider, Func<object, bool>? filter)
    {
        ArgumentNullException.ThrowIfNull(collection);
        ArgumentNullException.ThrowIfNull(provider);

        _moduleCache.Clear();
        _sGameModules.Clear();
        ClearCallbacks();

        for (var i = 0; i < collection.Count; i++)
        {
            var descriptor = collection[i];
            // Open generic definitions cannot be resolved as they stand; the test also passes over
            // closed ones, such as a service registered as IList<int>.
            if (descriptor.ServiceType.IsGenericType) continue;

            // When a service type is registered twice without a key, both rounds resolve the last
            // registration, so one shared object can turn up repeatedly. Resolving comes before
            // the filter, so a rejected service has still been created.
            var service = descriptor.IsKeyedService
                ? provider.GetKeyedService(descriptor.ServiceType, descriptor.ServiceKey)
                : provider.GetService(descriptor.ServiceType);
            // This service is itself an IGameModule; in its own list, a pass would call itself
            // without end.
            if (service is null || service is IGameModuleService) continue;
            if (filter is not null && !filter(service)) continue;

            Subscribe(service);
            // Objects that are no modules still keep their frame callbacks. For objects met as A,
            // B, A with equal priority, the list holds A, B while the update delegate calls B,
            // then A.
            if (service is IGameModule module && _moduleCache.Add(module)) Insert(module);
        }
    }

    public void GameAwake() => RunPass(Pass.Awake, reverse: false, passSet: null, needRefresh: false);

    public void GameStart() => RunPass(Pass.Start, reverse: false, _gameStarted, needRefresh: false);

    public void GameEnter() => RunPass(Pass.Enter, reverse: false, passSet: null, needRefresh: false);

    public void GameDispose() => RunPass(Pass.Dispose, reverse: true, passSet: null, needRefresh: false);

    public void BeforeGameReStart(bool needRefresh) => RunPass(Pass.BeforeReStart, reverse: true, _beforeGameReStarted, needRefresh);

    public void AfterGameReStart(bool needRefresh) => RunPass(Pass.AfterReStart, reverse: false, _afterGameReStarted, needRefresh);

    public void GameQuit() => RunPass(Pass.Quit, reverse: true, passSet: null, needRefresh: false);

    /// <summary>
    /// Delegates are immutable, so collecting anew from inside a receiver changes the next frame's
    /// calls; the running invocation finishes with its old receivers.
    /// </summary>
    public void Update(float deltaTime, float realElapseSeconds) => _updateAction?.Invoke(deltaTime, realElapseSeconds);

    public void LateUpdate(float elapsedSeconds) => _lateUpdateAction?.Invoke(elapsedSeconds);

    public void FixedUpdate() => _fixedUpdateAction?.Invoke();

    public void OnApplicationFocus(bool hasFocus) => _onApplicationFocus?.Invoke(hasFocus);

    public void OnApplicationPause(bool pauseStatus) => _onApplicationPause?.Invoke(pauseStatus);

    public void OnDrawGizmos() => _onDrawGizmos?.Invoke();

    /// <summary>
    /// Only drops references: no module's GameDispose is called here, and a GameDispose pass run
    /// afterwards finds an empty list.
    /// </summary>
    public void Dispose()
    {
        _sGameModules.Clear();
        _moduleCache.Clear();
        _gameStarted.Clear();
        _beforeGameReStarted.Clear();
        _afterGameReStarted.Clear();
        ClearCallbacks();
    }

    private void ClearCallbacks()
    {
        _updateAction = null;
        _lateUpdateAction = null;
        _fixedUpdateAction = null;
        _onApplicationFocus = null;
        _onApplicationPause = null;
        _onDrawGizmos = null;
    }

    // Each receiver is held once; meeting an object again moves its receivers to the end.
    private void Subscribe(object service)
    {
        if (service is IBehaviourUpdate update)
        {
            Action<float, float> receiver = update.Update;
            // Delegates match by target and method, so this new delegate removes the one added for
            // the same object earlier; on a null or unmatched field it does nothing.
            _updateAction -= receiver;
            _updateAction += receiver;
        }

        if (service is IBehaviourFixedUpdate fixedUpdate)
        {
            Action receiver = fixedUpdate.FixedUpdate;
            _fixedUpdateAction -= receiver;
            _fixedUpdateAction += receiver;
        }

        if (service is IBehaviourLateUpdate lateUpdate)
        {
            Action<float> receiver = lateUpdate.LateUpdate;
            _lateUpdateAction -= receiver;
            _lateUpdateAction += receiver;
        }

        if (service is IBehaviourModule behaviourModule)
        {
            Action<bool> focus = behaviourModule.OnApplicationFocus;
            _onApplicationFocus -= focus;
            _onApplicationFocus += focus;
            Action<bool> pause = behaviourModule.OnApplicationPause;
            _onApplicationPause -= pause;
            _onApplicationPause += pause;
        }

        if (service is IEditorBehaviourModule editorModule)
        {
            Action receiver = editorModule.OnDrawGizmos;
            _onDrawGizmos -= receiver;
            _onDrawGizmos += receiver;
        }
    }

    private void Insert(IGameModule module)
    {
        var priority = module.Priority;
        for (var node = _sGameModules.First; node is not null; node = node.Next)
        {
            // The strict comparison keeps ties in order: with High, Normal, Low present, another
            // Normal stops at Low and lands behind the first Normal. Priority is read at
            // insertion, so a later change does not move a module.
            if (node.Value!.Priority < priority)
            {
                _sGameModules.InsertBefore(node, module);
                return;
            }
        }

        _sGameModules.AddLast(module);
    }

    // The resumable passes keep their set across a failure so that the next call skips the modules that
    // completed; the other passes track their progress in a set of their own for the length of the call.
    private void RunPass(Pass pass, bool reverse, HashSet<IGameModule>? passSet, bool needRefresh)
    {
        var done = passSet ?? RentVisitedSet();
        try
        {
            bool restarted;
            do
            {
                restarted = false;
                var version = _sGameModules.Version;
                var node = reverse ? _sGameModules.Last : _sGameModules.First;
                while (node is not null)
                {
                    var module = node.Value!;
                    if (!done.Contains(module))
                    {
                        Call(pass, module, needRefresh);
                        // Marked only after the call returns, so a module that throws stays
                        // unmarked. If A completes and B throws in GameStart, the set holds A, and
                        // the next GameStart skips A and begins at B.
                        done.Add(module);
                        if (_sGameModules.Version != version)
                        {
                            // Collected anew by the module just called: go on in the new order.
                            restarted = true;
                            // Leave before reading the node's links: Clear has unlinked it, and
                            // the new list may already reuse it elsewhere. The next round starts
                            // from the end of the new list, with the completed modules skipped
                            // through the set.
                            break;
                        }
                    }

                    node = reverse ? node.Previous : node.Next;
                }
            } while (restarted);

            // Reached only when the whole walk succeeded; the next call of this pass then runs all
            // modules again.
            passSet?.Clear();
        }
        finally
        {
            // A set passed in belongs to its field and must not enter the spare stack, where
            // another pass could rent it.
            if (passSet is null) ReturnVisitedSet(done);
        }
    }

    private void Call(Pass pass, IGameModule module, bool needRefresh)
    {
        switch (pass)
        {
            case Pass.Awake:
                module.GameAwake();
                break;
            case Pass.Start:
                Profiler.BeginProfile(module.ToString() ?? string.Empty);
                try
                {
                    module.GameStart();
                }
                finally
                {
                    // In a finally block so that a throwing module still closes its profile
                    // section and later sections do not nest under it.
                    Profiler.EndProfile();
                }

                break;
            case Pass.Enter:
                Profiler.BeginProfile(module + "GameEnter");
                try
                {
                    module.GameEnter();
                }
                finally
                {
                    Profiler.EndProfile();
                }

                break;
            case Pass.Dispose:
                module.GameDispose();
                break;
            case Pass.BeforeReStart:
            {
                // Taken once, so both log lines carry the same text even if the call changes what
                // ToString gives. The second line is written only on success; a Begin without it
                // points to the module that threw.
                var text = module.ToString();
                _logger.Info("BeforeGameReStart Begin{0}", text);
                module.BeforeGameReStart(needRefresh);
                _logger.Info("BeforeGameReStart Engin{0}", text);
                break;
            }
            case Pass.AfterReStart:
            {
                var text = module.ToString();
                _logger.Info("AfterGameReStart Begin{0}", text);
                module.AfterGameReStart(needRefresh);
                _logger.Info("AfterGameReStart Engin{0}", text);
                break;
            }
            case Pass.Quit:
                module.GameQuit();
                break;
        }
    }

    private HashSet<IGameModule> RentVisitedSet() =>
        _visitedSets.Count > 0 ? _visitedSets.Pop() : new HashSet<IGameModule>(ReferenceEqualityComparer.Instance);

    private void ReturnVisitedSet(HashSet<IGameModule> set)
    {
        // Emptied before it is stored, so the next renter starts without progress and the stack
        // keeps no modules alive.
        set.Clear();
        _visitedSets.Push(set);
    }
}
