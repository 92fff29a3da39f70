/*
 * Turns the four values set on a scene object into service registrations. ServiceBehaviour.Awake
 * builds the setting and hands it to QZServices.SetUpBaseService, then resolves the bundle logger,
 * module, bundle, device and file services registered here, so removing one of those rows breaks
 * Awake. Config only adds rows and sets one static switch; the factories run later, when a service
 * is first asked for. AfterConfig resolves the module service, so it needs a container already
 * built from Config's rows. Row order matters, because a single resolve takes the last row of a
 * type.
 */
using Microsoft.Extensions.DependencyInjection;
using Platform.Engine;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Schedule;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.UI;
using QZEngine.Runtime.UI.Toolkit;
using QZEngine.Runtime.UniBundles;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Serialization;

namespace QZGame.Runtime.App.HotUpdate;

public sealed partial class ServiceBehaviour
{
    /// <summary>
    /// The short registration list of the editor entry: bundles, loggers and the basic services with one unkeyed
    /// module service, and no input, HTTP, hot-update, network, SDK or statistics service. After the list's own
    /// rows come the UI stage's answers to the input services and loggers of keys beyond the base list's.
    /// </summary>
    public sealed class ServiceSettingUp : IServicesConfigureSetting
    {
        /// <summary>The logger keys of the list, in its order (no "Guide").</summary>
        public static IReadOnlyList<string> ListLoggerKeys { get; } =
        [
            LoggerKeys.Default, LoggerKeys.Net, LoggerKeys.BuildBundle, LoggerKeys.Bundle,
            LoggerKeys.HotUpdate, LoggerKeys.SDK, LoggerKeys.Sound,
        ];

#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
        /// <summary>
        /// Used twice by Config: for the process-wide GlobalUtils.SimulateBundle and for the
        /// SimulateBundle of each scope's UniBundleConf.
        /// </summary>
        private readonly bool loadBundle;
        private readonly bool loadAsset;
        private readonly bool loadDynamicFromLocal;
        /// <summary>
        /// May be null; it is passed on unchecked as the configuration's MainObject.
        /// </summary>
        private readonly GameObject? gameObject;
#pragma warning restore IDE1006

        public ServiceSettingUp(bool loadBundle, bool loadAsset, bool loadDynamicFromLocal, GameObject? gameObject)
        {
            this.loadBundle = loadBundle;
            this.loadAsset = loadAsset;
            this.loadDynamicFromLocal = loadDynamicFromLocal;
            this.gameObject = gameObject;
        }

        /// <summary>Sets the bundle-simulation switch to <c>loadBundle</c>, then adds the list.</summary>
        public void Config(IServiceCollection collection)
        {
            // Checked before the static switch is written, so a null collection leaves that switch
            // as it was.
            ArgumentNullException.ThrowIfNull(collection);
            // Static state that outlives this object: in the editor,
            // CodeModuleLoader.UnlistedReason lets every module load while it is false.
            GlobalUtils.SimulateBundle = loadBundle;
            // Copied to locals so that the factory below captures these values and not this
            // setting object.
            var (bundle, asset, dynamicFromLocal, mainObject) = (loadBundle, loadAsset, loadDynamicFromLocal, gameObject);

            // Scoped, so each scope builds its own configuration from the same four values.
            collection.AddScoped(_ => new UniBundleConf
            {
                SimulateBundle = bundle,
                SimulateAsset = asset,
                MainObject = mainObject,
                LoadDynamicFromInApp = dynamicFromLocal,
                SpriteAtlasPath = string.Empty,
                DynamicSpriteAtlasPath = string.Empty,
            });
            collection.AddSingleton(static _ => new HotUpdateConf { HotUpdateEnabled = false, IsSimulateHotUpdateRestart = false });
            collection.AddSingleton<IGlobalInputService, GlobalInputService>();
            collection.AddSingleton<StringSerializer>();
            collection.AddSingleton<ILogService, LogService>();
            collection.AddSingleton<QZLoggerFactory>();
            // Unkeyed because Awake and AfterConfig both ask for it without a key; a keyed row
            // would not answer them.
            collection.AddSingleton<IGameModuleService, GameModuleService>();
            foreach (var key in ListLoggerKeys) collection.AddKeyedSingleton<IQZLogger>(key, QZLoggerFactory.GetLogger);
            collection.AddSingleton<IDeviceService, DeviceService>();
            collection.AddSingleton<IFileService, QZFileService>();
            collection.AddSingleton<ITimeService, CSTimeServices>();
            collection.AddSingleton<ICoroutineService, CoroutineService>();
            collection.AddSingleton<IReferencePoolService, ReferencePoolService>();
            collection.AddSingleton<IScheduleService, ScheduleService>();
            collection.AddSingleton<ITaskService, TaskService>();
            collection.AddScoped<IToolkitUIService, ToolkitUIService>();
            collection.AddScoped<IUniBundleService, UniBundleService>();
            // Takes the loader from the bundle service of the same scope, so both belong together.
            collection.AddScoped(static provider => MainServiceSettingUp.AssetLoaderOf(provider.GetRequiredService<IUniBundleService>())!);
            // Forwards to the toolkit row, so both interfaces give one instance per scope;
            // registering the class again would create a second.
            collection.AddScoped<IUIService>(static provider => provider.GetRequiredService<IToolkitUIService>());
            // Comes after the singleton row of the same interface, so a single resolve gets this
            // scoped one, while resolving all of them yields both.
            collection.AddScoped<IScheduleService, ScheduleService>();

            collection.AddSingleton<ITouchUIProbe, StageTouchProbe>();
            foreach (var key in LoggerKeys.All)
            {
                // Compares with the list of MainServiceSettingUp, not this class's own, so a key
                // found only in that list gets no logger here.
                if (!MainServiceSettingUp.ListLoggerKeys.Contains(key)) collection.AddKeyedSingleton<IQZLogger>(key, QZLoggerFactory.GetLogger);
            }
        }

        /// <summary>Collects the unkeyed module service's modules from the base "PlayerScope".</summary>
        public void AfterConfig(IServiceCollection collection, IKeyedServiceProvider provider) =>
            QZServices.GetRequired<IGameModuleService>().CollectGameModules(collection, provider, null);
    }
}
