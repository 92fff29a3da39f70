using Microsoft.Extensions.DependencyInjection;
using nimbrelsdk;
using Platform.Engine;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Net;
using QZEngine.Runtime.Schedule;
using QZEngine.Runtime.SDK;
using QZEngine.Runtime.SDK.Services;
using QZEngine.Runtime.SDK.Services.Customer.Custom;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.UI;
using QZEngine.Runtime.UI.Toolkit;
using QZEngine.Runtime.UniBundles;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Serialization;
using QZEngine.Runtime.Utils.Statistic;

namespace QZGame.Runtime.App.HotUpdate;

/// <summary>
/// The base registration list: which services exist at start, under which contract, key and lifetime, in the
/// order the "Engine" module service collects them (a single resolution takes a type's last registration).
/// After the list's own rows come the few registrations the services need beside them: the UI stage's answers
/// to the input services, the login-step reporter and the SDK device id as the statistics and SDK services
/// themselves, and loggers of keys beyond the list's. Constructor parameters of type <see cref="IQZLogger"/>
/// are taken by key.
/// </summary>
public sealed class MainServiceSettingUp : IServicesConfigureSetting
{
    /// <summary>The key of the process-wide module service.</summary>
    public const string EngineModuleKey = "Engine";

    /// <summary>The key of the per-player-scope module service.</summary>
    public const string GameModuleKey = "Game";

    /// <summary>The logger keys of the list, in its order.</summary>
    public static IReadOnlyList<string> ListLoggerKeys { get; } =
    [
        LoggerKeys.Default, LoggerKeys.Net, LoggerKeys.BuildBundle, LoggerKeys.Guide,
        LoggerKeys.Bundle, LoggerKeys.HotUpdate, LoggerKeys.SDK, LoggerKeys.Sound,
    ];

#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private readonly ISettingUpStrategy _strategy;
#pragma warning restore IDE1006

    public MainServiceSettingUp(ISettingUpStrategy strategy)
    {
        ArgumentNullException.ThrowIfNull(strategy);
        _strategy = strategy;
    }

    /// <summary>Adds the list; whether the editor column of the settings records applies is decided here, once.</summary>
    public void Config(IServiceCollection collection)
    {
        ArgumentNullException.ThrowIfNull(collection);
        var inEditor = Application.IsEditor;
        var strategy = _strategy;

        collection.AddSingleton(_ => NewHotUpdateConf(strategy, inEditor));
        collection.AddScoped(_ => NewUniBundleConf(strategy, inEditor));
        collection.AddSingleton<IGlobalInputService, GlobalInputService>();
        collection.AddSingleton<IInputService, InputService>();
        collection.AddSingleton<ILogService, LogService>();
        collection.AddSingleton<QZLoggerFactory>();
        collection.AddKeyedSingleton<IGameModuleService, GameModuleService>(EngineModuleKey);
        collection.AddKeyedScoped<IGameModuleService, GameModuleService>(GameModuleKey);
        foreach (var key in ListLoggerKeys) collection.AddKeyedSingleton<IQZLogger>(key, QZLoggerFactory.GetLogger);
        collection.AddSingleton<IDeviceService, DeviceService>();
        collection.AddSingleton<IFileService, QZFileService>();
        collection.AddSingleton<ITimeService, CSTimeServices>();
        collection.AddSingleton(strategy.CoroutineService);
        collection.AddScoped<IHttpService, EngineHttpService>();
        collection.AddSingleton<IReferencePoolService, ReferencePoolService>();
        collection.AddScoped<IScheduleService, ScheduleService>();
        collection.AddScoped<ITaskService, TaskService>();
        collection.AddSingleton<NetHelper>();
        collection.AddSingleton<StringSerializer>();
        collection.AddScoped<IToolkitUIService, ToolkitUIService>();
        collection.AddScoped<IUniBundleService, UniBundleService>();
        collection.AddScoped(static provider => AssetLoaderOf(provider.GetRequiredService<IUniBundleService>())!);
        collection.AddScoped<IHotUpdateSource, HotUpdateSource>();
        collection.AddScoped<IHotUpdateService, HotUpdateService>();
        collection.AddScoped<IDynamicFileService>(static provider => provider.GetRequiredService<IHotUpdateService>());
        collection.AddScoped<IUIService>(static provider => provider.GetRequiredService<IToolkitUIService>());
        collection.AddScoped<IScheduleService, ScheduleService>();
        collection.AddSingleton<INetConnections, NetConnections>();
        collection.AddTransient<INetConnection, NetConnection>();
        collection.AddSingleton(NimbrelSDK.getInstance());
        collection.AddSingleton<SDKConfig>();
        collection.AddSingleton<INimbSDKService, NimbSDKService>();
        collection.AddSingleton<ISDKDeviceService, SDKDeviceService>();
        collection.AddSingleton(static provider => (provider.GetRequiredService<INimbSDKService>() as INativeSDKBridge)!);
        collection.AddSingleton<IUserDataService, UserDataService>();
        collection.AddSingleton<ICustomerService, QZCustomerService>();
        collection.AddSingleton<CrashReportService>();
        collection.AddSingleton<INotificationService, NotificationService>();
        collection.AddScoped<IStatisticService, StatisticService>();

        AddSupport(collection);
    }

    /// <summary>Collects the "Engine" modules from the base "PlayerScope", then makes sure the crash reporter's set-up exists.</summary>
    public void AfterConfig(IServiceCollection collection, IKeyedServiceProvider provider)
    {
        QZServices.GetRequired<IGameModuleService>(EngineModuleKey).CollectGameModules(collection, provider, null);
        QZServices.GetRequired<CrashReportService>();
    }

    /// <summary>The hot update's settings: the editor switches in the editor, both on elsewhere.</summary>
    public static HotUpdateConf NewHotUpdateConf(ISettingUpStrategy strategy, bool inEditor)
    {
        ArgumentNullException.ThrowIfNull(strategy);
        return new HotUpdateConf
        {
            HotUpdateEnabled = !inEditor || strategy.EnableHotUpdate,
            IsSimulateHotUpdateRestart = !inEditor || strategy.SimulateHotUpdateRestart,
        };
    }

    /// <summary>The bundle service's settings: the editor switches in the editor, both simulation flags on elsewhere.</summary>
    public static UniBundleConf NewUniBundleConf(ISettingUpStrategy strategy, bool inEditor)
    {
        ArgumentNullException.ThrowIfNull(strategy);
        return new UniBundleConf
        {
            SimulateAsset = !inEditor || strategy.SimulateAsset,
            SimulateBundle = !inEditor || strategy.SimulateBundle,
            MainObject = strategy.MainObject,
            LoadDynamicFromInApp = strategy.LoadDynamicFileFromLocal,
            SpriteAtlasPath = "SpriteAtlas/",
            DynamicSpriteAtlasPath = "dynamicres/sprite_atlas/",
        };
    }

    // None when the service has no loader; a loader of another kind is an invalid cast.
    internal static IUniAssetLoader? AssetLoaderOf(IUniBundleService service)
    {
        var loader = service.Loader;
        return loader is null ? null : (IUniAssetLoader)loader;
    }

    private static void AddSupport(IServiceCollection collection)
    {
        collection.AddSingleton<ITouchUIProbe, StageTouchProbe>();
        collection.AddScoped(static provider => (provider.GetRequiredService<IStatisticService>() as ILoginStepReporter)!);
        collection.AddSingleton(static provider => (provider.GetRequiredService<INimbSDKService>() as ISDKDeviceIdSource)!);
        foreach (var key in LoggerKeys.All)
        {
            if (!ListLoggerKeys.Contains(key)) collection.AddKeyedSingleton<IQZLogger>(key, QZLoggerFactory.GetLogger);
        }
    }
}
