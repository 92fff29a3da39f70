/*
 * Drives GameModuleService through a real dependency injection container and checks which modules
 * it calls, in what order, and what happens on failure, on re-collection and after disposal. A
 * test registers RecordingModule instances through Module; Collect then builds the provider, opens
 * a scope, resolves the keyed service and hands it the same collection to scan. Registrations have
 * to be made before Collect, because the provider is built from the collection at that moment. Run
 * empties the shared journal, performs one action and returns what the modules wrote, which is
 * compared with the expected call sequence.
 */
using QZEngine.Runtime.Tests.TestSupport;
using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.EngineUtils.Perf;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;
using EngineDebug = global::Platform.Engine.Debug;

namespace QZEngine.Runtime.Tests.Services.Modules;

public sealed class GameModuleServiceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this reset, the journal and
    /// the collection belong to one case; Dispose triggers the reset when the case ends.
    /// </summary>
    private readonly ProcessReset _reset = new(RuntimeReset.Services);

    public void Dispose() => _reset.Dispose();

    /// <summary>
    /// One list is handed to the modules of a test, so their entries form a single sequence and the
    /// order between modules can be asserted.
    /// </summary>
    private readonly List<string> _journal = new();
    private readonly IQZLogger _logger = new QZLogger(LoggerKeys.Default, new LogService(), LogLevel.Debug, null);
    private readonly IServiceCollection _collection = new ServiceCollection();
    /// <summary>
    /// Root and scope stay null until Collect runs; DisposeContainer therefore uses
    /// null-conditional calls.
    /// </summary>
    private ServiceProvider? _root;
    private IServiceScope? _scope;

    public GameModuleServiceTests()
    {
        _collection.AddLogServices();
        _collection.AddKeyedLoggers();
        // Collect looks the service up under this same key. The registration also sits in the
        // collection that gets scanned, yet the service must not count itself among its modules.
        _collection.AddKeyedSingleton<IGameModuleService, GameModuleService>("Engine");
    }

    /// <summary>
    /// Registers a ready instance under its own name, so the order of these calls is the
    /// registration order that decides ties. The instance is returned so that a test can arm
    /// OnceDuring on it.
    /// </summary>
    private RecordingModule Module(string name, GameModulePriority priority)
    {
        var module = new RecordingModule(_journal, name, priority);
        _collection.AddKeyedSingleton(name, module);
        return module;
    }

    /// <summary>
    /// Resolves through a scope rather than the root because ValidateScopes makes the root provider
    /// throw when asked for a scoped service. The filter goes to the service unchanged; null means
    /// that the test rejects nothing.
    /// </summary>
    private GameModuleService Collect(Func<object, bool>? filter = null)
    {
        _root = _collection.BuildServiceProvider(new ServiceProviderOptions { ValidateScopes = true });
        _scope = _root.CreateScope();
        var provider = (IKeyedServiceProvider)_scope.ServiceProvider;
        var service = (GameModuleService)provider.GetRequiredKeyedService<IGameModuleService>("Engine");
        service.CollectGameModules(_collection, provider, filter);
        // Whatever the modules may write while being collected is dropped, so tests see only calls
        // made afterwards.
        _journal.Clear();
        return service;
    }

    /// <summary>
    /// Returns a copy, since the next Run clears the journal itself. If the action throws, nothing
    /// is returned, so a test that expects an exception has to read the journal directly.
    /// </summary>
    private List<string> Run(Action action)
    {
        _journal.Clear();
        action();
        return new List<string>(_journal);
    }

    /// <summary>
    /// The scope goes first because it was opened from the root provider.
    /// </summary>
    private void DisposeContainer()
    {
        _scope?.Dispose();
        _root?.Dispose();
    }

    /// <summary>
    /// Registration order is LowA, HighB, NormalC, HighD, LowE. Sorting by priority and keeping
    /// ties in that order gives HighB, HighD, NormalC, LowA, LowE. Dispose, BeforeReStart and Quit
    /// walk exactly the reverse, so ties flip too: LowE comes before LowA. The two restart steps
    /// thus run in opposite directions.
    /// </summary>
    [Fact]
    public void Modules_run_highest_priority_first_ties_in_registration_order_and_teardown_in_reverse()
    {
        Module("LowA", GameModulePriority.Low);
        Module("HighB", GameModulePriority.High);
        Module("NormalC", GameModulePriority.Normal);
        Module("HighD", GameModulePriority.High);
        Module("LowE", GameModulePriority.Low);
        var service = Collect();

        string[] forward = ["HighB", "HighD", "NormalC", "LowA", "LowE"];
        var backward = forward.Reverse().ToArray();
        Assert.Equal(forward.Select(n => n + ".Awake"), Run(service.GameAwake));
        Assert.Equal(forward.Select(n => n + ".Start"), Run(service.GameStart));
        Assert.Equal(forward.Select(n => n + ".Enter"), Run(service.GameEnter));
        Assert.Equal(forward.Select(n => n + ".AfterReStart"), Run(() => service.AfterGameReStart(true)));
        Assert.Equal(backward.Select(n => n + ".Dispose"), Run(service.GameDispose));
        Assert.Equal(backward.Select(n => n + ".BeforeReStart"), Run(() => service.BeforeGameReStart(false)));
        Assert.Equal(backward.Select(n => n + ".Quit"), Run(service.GameQuit));
        DisposeContainer();
    }

    /// <summary>
    /// The scan meets First three times: by its own key, as IGameModule and as IBehaviourUpdate,
    /// each time the same object. The module list keeps its first position, so Start gives First,
    /// Second. The update list moves it to its last sighting, behind Second, so Update gives
    /// Second, First.
    /// </summary>
    [Fact]
    public void An_object_met_twice_is_inserted_once_and_its_callbacks_follow_its_last_sighting()
    {
        var first = Module("First", GameModulePriority.Normal);
        Module("Second", GameModulePriority.Normal);
        _collection.AddSingleton<IGameModule>(sp => sp.GetRequiredKeyedService<RecordingModule>("First"));
        _collection.AddSingleton<IBehaviourUpdate>(_ => first);
        var service = Collect();

        Assert.Equal(2, service.Modules.Count);
        Assert.Equal(["First.Start", "Second.Start"], Run(service.GameStart));
        Assert.Equal(["Second.Update(1,2)", "First.Update(1,2)"], Run(() => service.Update(1, 2)));
        DisposeContainer();
    }

    /// <summary>
    /// M implements the whole set of frame interfaces, while UpdateOnly implements just
    /// IBehaviourUpdate and so appears once, after M, which was registered earlier. The different
    /// values 0.5 and 0.25 would reveal swapped arguments.
    /// </summary>
    [Fact]
    public void Frame_calls_reach_every_receiver_with_their_values()
    {
        Module("M", GameModulePriority.Normal);
        _collection.AddSingleton(_ => new UpdateOnly(_journal));
        var service = Collect();

        var frame = Run(() =>
        {
            service.Update(0.5f, 0.25f);
            service.LateUpdate(0.5f);
            service.FixedUpdate();
            service.OnApplicationFocus(true);
            service.OnApplicationPause(false);
            service.OnDrawGizmos();
        });

        Assert.Equal(["M.Update(0.5,0.25)", "UpdateOnly.Update", "M.LateUpdate(0.5)", "M.FixedUpdate", "M.Focus(True)",
            "M.Pause(False)", "M.Gizmos"], frame);
        DisposeContainer();
    }

    /// <summary>
    /// Three registrations must be left out next to Kept: a module refused by the filter, a module
    /// registered under a generic service type, and another keyed module service. The first two
    /// have High priority and write to the same journal, so either would show up ahead of Kept if
    /// it slipped in.
    /// </summary>
    [Fact]
    public void Rejected_objects_generic_registrations_and_module_services_stay_out()
    {
        Module("Kept", GameModulePriority.Normal);
        Module("Rejected", GameModulePriority.High);
        _collection.AddSingleton<IGenericService<int>>(sp => new GenericModule<int>(_journal));
        _collection.AddKeyedScoped<IGameModuleService, GameModuleService>("Game");
        // The predicate receives the resolved object, not its descriptor, and returns false for
        // what has to stay out.
        var service = Collect(o => o is not RecordingModule { Name: "Rejected" });

        Assert.Equal(["Kept.Start"], Run(service.GameStart));
        Assert.Equal(["Kept.Update(1,1)"], Run(() => service.Update(1, 1)));
        Assert.Equal(1, service.Modules.Count);
        DisposeContainer();
    }

    /// <summary>
    /// Builds the service directly instead of resolving it, so the scanned collection holds nothing
    /// but the generic registration. With no receivers, Update must simply write nothing.
    /// </summary>
    [Fact]
    public void A_collection_of_only_generic_registrations_leaves_the_service_empty()
    {
        IServiceCollection collection = new ServiceCollection();
        collection.AddSingleton<IGenericService<int>>(_ => new GenericModule<int>(_journal));
        using var root = collection.BuildServiceProvider();
        var service = new GameModuleService(_logger);

        service.CollectGameModules(collection, (IKeyedServiceProvider)root, null);

        Assert.Equal(0, service.Modules.Count);
        Assert.Empty(Run(() => service.Update(1, 1)));
    }

    /// <summary>
    /// A failed pass remembers which modules it has completed. With Start the three calls give A,
    /// B, then B, C, then A, B, C: the failing module is called again, finished ones are skipped,
    /// and a completed pass clears the memory. BeforeReStart does the same over C, B, A.
    /// </summary>
    [Theory]
    [InlineData("Start")]
    [InlineData("BeforeReStart")]
    [InlineData("AfterReStart")]
    public void A_pass_that_throws_resumes_at_the_failing_module_on_the_next_call(string step)
    {
        Module("A", GameModulePriority.High);
        var failing = Module("B", GameModulePriority.Normal);
        Module("C", GameModulePriority.Low);
        var service = Collect();
        Action pass = step switch
        {
            "Start" => service.GameStart,
            "BeforeReStart" => () => service.BeforeGameReStart(true),
            _ => () => service.AfterGameReStart(true),
        };
        var order = step == "BeforeReStart" ? new[] { "C", "B", "A" } : ["A", "B", "C"];
        failing.OnceDuring[step] = () => throw new InvalidOperationException("boom");

        // Run cannot be used for this call, because the exception would leave it before it
        // returned its copy.
        var first = new List<string>();
        _journal.Clear();
        Assert.Throws<InvalidOperationException>(pass);
        first.AddRange(_journal);

        // B is at index 1 in both orders. Take(2) includes B itself because the module writes its
        // entry before it throws; Skip(1) starts again with B.
        var resumedFrom = Array.IndexOf(order, "B");
        Assert.Equal(order.Take(resumedFrom + 1).Select(n => $"{n}.{step}"), first);
        Assert.Equal(order.Skip(resumedFrom).Select(n => $"{n}.{step}"), Run(pass));
        Assert.Equal(order.Select(n => $"{n}.{step}"), Run(pass));
        DisposeContainer();
    }

    /// <summary>
    /// Collecting from inside a module's callback changes the module list while the service is
    /// walking it. The pass must still reach the newcomer, and must not call A or B a second time.
    /// </summary>
    [Fact]
    public void A_module_collected_while_a_pass_runs_is_reached_once_with_the_others()
    {
        var a = Module("A", GameModulePriority.High);
        Module("B", GameModulePriority.Normal);
        // The descriptors are copied before Late is registered, while the provider is built from
        // the full collection. Collecting from the copy sets up a list without Late, and the
        // provider can still resolve Late when the full collection is scanned later.
        IServiceCollection withoutLate = new ServiceCollection();
        foreach (var descriptor in _collection) withoutLate.Add(descriptor);
        Module("Late", GameModulePriority.Low);
        var service = Collect();
        var scopeProvider = (IKeyedServiceProvider)_scope!.ServiceProvider;
        service.CollectGameModules(withoutLate, scopeProvider, null);
        void Recollect() => service.CollectGameModules(_collection, scopeProvider, null);

        a.OnceDuring["Start"] = Recollect;
        Assert.Equal(["A.Start", "B.Start", "Late.Start"], Run(service.GameStart));

        // The pass set was cleared at the end: the next pass runs every module again.
        Assert.Equal(["A.Start", "B.Start", "Late.Start"], Run(service.GameStart));

        // Late is already collected by now, so this covers the other case: re-collecting an
        // unchanged set during a pass must neither skip nor repeat a module.
        a.OnceDuring["Awake"] = () => service.CollectGameModules(_collection, scopeProvider, null);
        Assert.Equal(["A.Awake", "B.Awake", "Late.Awake"], Run(service.GameAwake));
        DisposeContainer();
    }

    /// <summary>
    /// The hooks are static delegates, so they are set for the whole process and not just for this
    /// service. Enter labels are the module name plus GameEnter, Start labels the bare name. The
    /// last "end" is the important one: B throws in Start, and its section must be closed all the
    /// same.
    /// </summary>
    [Fact]
    public void Start_and_enter_are_bracketed_by_the_profile_hooks_also_when_a_module_throws()
    {
        var profile = new List<string>();
        Profiler.BeginProfile = label => profile.Add("begin " + label);
        Profiler.EndProfile = () => profile.Add("end");
        Module("A", GameModulePriority.High);
        var failing = Module("B", GameModulePriority.Normal);
        var service = Collect();

        service.GameEnter();
        failing.OnceDuring["Start"] = () => throw new InvalidOperationException();
        Assert.Throws<InvalidOperationException>(service.GameStart);

        Assert.Equal(["begin AGameEnter", "end", "begin BGameEnter", "end", "begin A", "end", "begin B", "end"], profile);
        DisposeContainer();
    }

    /// <summary>
    /// The before pass runs in teardown order, so B is logged ahead of A; the after pass runs A
    /// first. Each call is enclosed by its own pair of lines.
    /// </summary>
    [Fact]
    public void Restart_passes_log_each_module_before_and_after_its_call()
    {
        Module("A", GameModulePriority.High);
        Module("B", GameModulePriority.Normal);
        var service = Collect();
        var normal = EngineDebug.NormalOutput;
        // Normal output is switched off while the messages are captured, and the finally block
        // restores the earlier value even if a pass throws.
        EngineDebug.NormalOutput = null;
        EngineLog.ResetForTests();
        using var capture = EngineDebug.BeginCapture();
        try
        {
            service.BeforeGameReStart(true);
            service.AfterGameReStart(true);
        }
        finally
        {
            EngineDebug.NormalOutput = normal;
        }

        // These texts are compared literally, including the spelling "Engin", so changing the
        // service's log text breaks this test.
        string[] expected = ["BeforeGameReStart BeginB", "BeforeGameReStart EnginB", "BeforeGameReStart BeginA", "BeforeGameReStart EnginA",
            "AfterGameReStart BeginA", "AfterGameReStart EnginA", "AfterGameReStart BeginB", "AfterGameReStart EnginB"];
        var lines = capture.Messages.Where(m => m.Message.Contains("GameReStart", StringComparison.Ordinal)).ToList();
        Assert.Equal(expected.Length, lines.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            // The closing bracket and the newline pin both ends of the text, so extra words before
            // or after it would fail the match.
            Assert.Contains("]" + expected[i] + "\n", lines[i].Message, StringComparison.Ordinal);
            Assert.Equal(global::Platform.Engine.LogType.Log, lines[i].Type);
        }

        DisposeContainer();
    }

    /// <summary>
    /// Covers the six frame calls and one lifecycle pass, since disposal has to empty the receiver
    /// lists as well as the module list.
    /// </summary>
    [Fact]
    public void Dispose_silences_every_callback_and_tolerates_a_second_call()
    {
        Module("M", GameModulePriority.Normal);
        var service = Collect();

        service.Dispose();
        service.Dispose();

        Assert.Empty(Run(() =>
        {
            service.Update(1, 1);
            service.LateUpdate(1);
            service.FixedUpdate();
            service.OnApplicationFocus(true);
            service.OnApplicationPause(true);
            service.OnDrawGizmos();
            service.GameStart();
        }));
        DisposeContainer();
    }

    /// <summary>
    /// The container records a disposable each time a registration's factory hands it out, so an
    /// alias that forwards to another registration puts the same object on the scope's disposal
    /// list twice. Dispose of both services must therefore be repeatable. The pool service is
    /// aliased the other way round, from class to interface, and the alias is what gets resolved in
    /// both cases.
    /// </summary>
    [Fact]
    public void One_scope_serving_the_service_under_two_registrations_disposes_it_twice_without_harm()
    {
        IServiceCollection collection = new ServiceCollection();
        collection.AddLogServices();
        collection.AddKeyedLoggers();
        collection.AddScoped<GameModuleService>();
        collection.AddScoped<IGameModuleService>(sp => sp.GetRequiredService<GameModuleService>());
        collection.AddScoped<IReferencePoolService, ReferencePoolService>();
        collection.AddScoped<ReferencePoolService>(sp => (ReferencePoolService)sp.GetRequiredService<IReferencePoolService>());
        using var root = collection.BuildServiceProvider(new ServiceProviderOptions { ValidateScopes = true });
        var scope = root.CreateScope();
        scope.ServiceProvider.GetRequiredService<IGameModuleService>();
        scope.ServiceProvider.GetRequiredService<ReferencePoolService>();

        var error = Record.Exception(scope.Dispose);

        Assert.Null(error);
    }

    /// <summary>
    /// The second collection releases two nodes and needs two again. A cached count of 0 shows that
    /// both were taken back into use; Dispose then returns them, which gives 2.
    /// </summary>
    [Fact]
    public void Recollecting_reuses_the_list_nodes()
    {
        Module("A", GameModulePriority.High);
        Module("B", GameModulePriority.Low);
        var service = Collect();
        var provider = (IKeyedServiceProvider)_scope!.ServiceProvider;

        service.CollectGameModules(_collection, provider, null);

        Assert.Equal(2, service.Modules.Count);
        Assert.Equal(0, service.Modules.CachedNodeCount);
        service.Dispose();
        Assert.Equal(2, service.Modules.CachedNodeCount);
        DisposeContainer();
    }
}
