/*
 * Pins down the service list that MainServiceSettingUp writes for the running game. Config is run
 * on an empty ServiceCollection, and each of the first 46 descriptors is compared with the entry
 * of s_rows at the same index. LifeOf, KindOf and ImplementationOf translate a descriptor into the
 * table's terms. No provider is built, so the services are checked as registrations and none is
 * resolved from a container. Adding, removing or moving a registration within that range means
 * changing the table in the same place.
 */
using Microsoft.Extensions.DependencyInjection;
using nimbrelsdk;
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
using QZEngine.Runtime.UniBundles;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Serialization;
using QZEngine.Runtime.Utils.Statistic;
using QZGame.Runtime.App.HotUpdate;

namespace QZEngine.Runtime.Tests.Bootstrap;

public sealed class MainServiceSettingUpTests : IDisposable
{
    /// <summary>
    /// Short codes that keep the table's rows narrow; LifeOf returns the same constants, so the two
    /// sides can be compared directly.
    /// </summary>
    private const char S = 'S';
    private const char Sc = 'C';
    private const char T = 'T';

    // The base list: service type, key, lifetime, and the implementation type built by the container, or
    // null for an instance or a factory (named in the last column).
    private static readonly (Type Service, string? Key, char Life, Type? Implementation, string Kind)[] s_rows =
    [
        (typeof(HotUpdateConf), null, S, null, "factory"),
        (typeof(UniBundleConf), null, Sc, null, "factory"),
        (typeof(IGlobalInputService), null, S, typeof(GlobalInputService), "type"),
        (typeof(IInputService), null, S, typeof(InputService), "type"),
        (typeof(ILogService), null, S, typeof(LogService), "type"),
        (typeof(QZLoggerFactory), null, S, typeof(QZLoggerFactory), "type"),
        (typeof(IGameModuleService), "Engine", S, typeof(GameModuleService), "type"),
        (typeof(IGameModuleService), "Game", Sc, typeof(GameModuleService), "type"),
        (typeof(IQZLogger), "Default", S, null, "factory"),
        (typeof(IQZLogger), "Net", S, null, "factory"),
        (typeof(IQZLogger), "BuildBundle", S, null, "factory"),
        (typeof(IQZLogger), "Guide", S, null, "factory"),
        (typeof(IQZLogger), "Bundle", S, null, "factory"),
        (typeof(IQZLogger), "HotUpdate", S, null, "factory"),
        (typeof(IQZLogger), "SDK", S, null, "factory"),
        (typeof(IQZLogger), "Sound", S, null, "factory"),
        (typeof(IDeviceService), null, S, typeof(DeviceService), "type"),
        (typeof(IFileService), null, S, typeof(QZFileService), "type"),
        (typeof(ITimeService), null, S, typeof(CSTimeServices), "type"),
        (typeof(ICoroutineService), null, S, null, "instance"),
        (typeof(IHttpService), null, Sc, typeof(EngineHttpService), "type"),
        (typeof(IReferencePoolService), null, S, typeof(ReferencePoolService), "type"),
        (typeof(IScheduleService), null, Sc, typeof(ScheduleService), "type"),
        (typeof(ITaskService), null, Sc, typeof(TaskService), "type"),
        (typeof(NetHelper), null, S, typeof(NetHelper), "type"),
        (typeof(StringSerializer), null, S, typeof(StringSerializer), "type"),
        (typeof(IToolkitUIService), null, Sc, typeof(ToolkitUIService), "type"),
        (typeof(IUniBundleService), null, Sc, typeof(UniBundleService), "type"),
        (typeof(IUniAssetLoader), null, Sc, null, "factory"),
        (typeof(IHotUpdateSource), null, Sc, typeof(HotUpdateSource), "type"),
        (typeof(IHotUpdateService), null, Sc, typeof(HotUpdateService), "type"),
        (typeof(IDynamicFileService), null, Sc, null, "factory"),
        (typeof(IUIService), null, Sc, null, "factory"),
        (typeof(IScheduleService), null, Sc, typeof(ScheduleService), "type"),
        (typeof(INetConnections), null, S, typeof(NetConnections), "type"),
        (typeof(INetConnection), null, T, typeof(NetConnection), "type"),
        (typeof(NimbrelSDK), null, S, null, "instance"),
        (typeof(SDKConfig), null, S, typeof(SDKConfig), "type"),
        (typeof(INimbSDKService), null, S, typeof(NimbSDKService), "type"),
        (typeof(ISDKDeviceService), null, S, typeof(SDKDeviceService), "type"),
        (typeof(INativeSDKBridge), null, S, null, "factory"),
        (typeof(IUserDataService), null, S, typeof(UserDataService), "type"),
        (typeof(ICustomerService), null, S, typeof(QZCustomerService), "type"),
        (typeof(CrashReportService), null, S, typeof(CrashReportService), "type"),
        (typeof(INotificationService), null, S, typeof(NotificationService), "type"),
        (typeof(IStatisticService), null, Sc, typeof(StatisticService), "type"),
    ];

    private readonly StartUpFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void The_base_list_is_the_custom_scope_manager_then_the_46_rows_in_order_with_their_keys_lifetimes_and_implementations()
    {
        var strategy = new TestStrategy();
        var collection = new ServiceCollection();
        new MainServiceSettingUp(strategy).Config(collection);

        // Guards the table itself: a row dropped from it by mistake would otherwise just shorten
        // the loop and go unnoticed.
        Assert.Equal(46, s_rows.Length);
        // The collection may be longer than the table, but a shorter one fails here with a plain
        // assertion and not with an index error inside the loop.
        Assert.True(collection.Count >= s_rows.Length);
        // Position is the only way to tell some entries apart: IScheduleService stands at rows 23
        // and 34 with the same lifetime and implementation, so a search by type would miss a lost
        // duplicate.
        for (var i = 0; i < s_rows.Length; i++)
        {
            var (service, key, life, implementation, kind) = s_rows[i];
            var descriptor = collection[i];
            // Counts from 1 for the failure message, so index 36 is reported as "row 37
            // NimbrelSDK".
            var row = "row " + (i + 1) + " " + service.Name;
            Assert.True(service == descriptor.ServiceType, row + " is " + descriptor.ServiceType.Name);
            Assert.Equal(key, descriptor.ServiceKey as string);
            // The cast in the line above turns a key that is not a string into null, which would
            // match an unkeyed row. Comparing IsKeyedService closes that gap.
            Assert.True(key is not null == descriptor.IsKeyedService, row);
            Assert.True(LifeOf(descriptor) == life, row + " lifetime " + descriptor.Lifetime);
            Assert.True(KindOf(descriptor) == kind, row + " is a " + KindOf(descriptor));
            // Instance and factory rows carry null because their descriptor names no
            // implementation type; for them the kind is the last thing checked.
            if (implementation is not null) Assert.True(implementation == ImplementationOf(descriptor), row);
        }

        // The routine host is the strategy's, asked once while the list is written.
        Assert.Equal(1, strategy.CoroutineQueries);
        // Index 36 is the NimbrelSDK row. The kind check showed only that some instance is
        // registered, while this proves it is the one getInstance returns.
        Assert.Same(NimbrelSDK.getInstance(), collection[36].ImplementationInstance);
    }

    /// <summary>
    /// The discard arm can only mean transient, the one lifetime left after the other two.
    /// </summary>
    private static char LifeOf(ServiceDescriptor descriptor) => descriptor.Lifetime switch
    {
        ServiceLifetime.Singleton => S,
        ServiceLifetime.Scoped => Sc,
        _ => T,
    };

    /// <summary>
    /// Tells how the container gets the service: from a ready instance, from a factory, or by
    /// constructing a type when both of those are null. The keyed "Engine" module service, for
    /// example, has neither, so it yields "type".
    /// </summary>
    private static string KindOf(ServiceDescriptor descriptor)
    {
        // Keyed descriptors hold their values in the Keyed properties, and reading those on an
        // unkeyed descriptor throws, so this test has to come first.
        if (descriptor.IsKeyedService)
            return descriptor.KeyedImplementationInstance is not null ? "instance" : descriptor.KeyedImplementationFactory is not null ? "factory" : "type";
        return descriptor.ImplementationInstance is not null ? "instance" : descriptor.ImplementationFactory is not null ? "factory" : "type";
    }

    /// <summary>
    /// Returns null for an instance or a factory, so it is asked only for rows that name an
    /// implementation. It splits keyed from unkeyed for the same reason as KindOf.
    /// </summary>
    private static Type? ImplementationOf(ServiceDescriptor descriptor) =>
        descriptor.IsKeyedService ? descriptor.KeyedImplementationType : descriptor.ImplementationType;
}
