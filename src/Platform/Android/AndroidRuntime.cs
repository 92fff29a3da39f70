using System.Collections.Concurrent;
using Platform.Engine;

namespace Platform.Android;

/// <summary>
/// The desktop's Android side: the classes reachable by name (the player class with its current activity,
/// the packaged-asset helper, a few system classes), and the journal of every call that crossed the bridge.
/// Each stand-in registers its classes and activity methods here at install. Safe from any thread.
/// </summary>
public static class AndroidRuntime
{
    /// <summary>The journal keeps at most this many recent calls (the oldest quarter goes when it is full).</summary>
    public const int JournalCapacity = 4096;

    private static readonly ConcurrentDictionary<string, DesktopClass> s_classes = new(StringComparer.Ordinal);
    private static readonly List<AndroidCall> s_journal = new();
    private static DesktopActivity s_activity = null!;

    static AndroidRuntime() => InstallDefaults();

    /// <summary>The current activity.</summary>
    public static DesktopActivity Activity => Volatile.Read(ref s_activity);

    /// <summary>Registers (or replaces) a class reachable by name.</summary>
    public static DesktopClass RegisterClass(string name)
    {
        var cls = new DesktopClass(name);
        s_classes[name] = cls;
        return cls;
    }

    /// <summary>The class of that name, registering an empty one when missing.</summary>
    public static DesktopClass GetOrRegisterClass(string name) => s_classes.GetOrAdd(name, static n => new DesktopClass(n));

    public static bool IsClassRegistered(string name) => s_classes.ContainsKey(name);

    /// <summary>A snapshot of the recent calls, in order.</summary>
    public static IReadOnlyList<AndroidCall> Journal
    {
        get { lock (s_journal) return s_journal.ToArray(); }
    }

    /// <summary>The journaled calls of one method name.</summary>
    public static IReadOnlyList<AndroidCall> CallsOf(string method)
    {
        lock (s_journal) return s_journal.FindAll(c => c.Method == method);
    }

    public static void ClearJournal()
    {
        lock (s_journal) s_journal.Clear();
    }

    /// <summary>Restores the default classes and a fresh activity, and empties the journal. For tests.</summary>
    public static void ResetForTests()
    {
        s_classes.Clear();
        ClearJournal();
        PackagedAssets.Close();
        Permission.Reset();
        InstallDefaults();
    }

    internal static void EnsureAvailable()
    {
        if (Application.Platform != RuntimePlatform.Android)
            throw new AndroidBridgeException("the Android bridge exists on an Android player only (running as " + Application.Platform + ")");
    }

    internal static DesktopClass FindClass(string name)
        => s_classes.TryGetValue(name, out var cls) ? cls : throw new AndroidBridgeException("class '" + name + "' not found");

    internal static object? Call(string className, MethodTable table, string method, object?[]? args, Type asked, bool isStatic)
    {
        ArgumentNullException.ThrowIfNull(method);
        args ??= [];
        var recorded = (object?[])args.Clone();
        lock (s_journal)
        {
            if (s_journal.Count >= JournalCapacity) s_journal.RemoveRange(0, JournalCapacity / 4);
            s_journal.Add(new AndroidCall(className, method, recorded, isStatic));
        }
        var converted = new object?[args.Length];
        for (var i = 0; i < args.Length; i++) converted[i] = ToPeer(args[i]);
        var result = table.Invoke(method, converted, ToPeerType(asked));
        return FromPeer(result);
    }

    internal static object? ToPeer(object? value) => value is AndroidObject handle ? handle.Peer : value;

    internal static Type ToPeerType(Type type) => typeof(AndroidObject).IsAssignableFrom(type) ? typeof(DesktopObject) : type;

    internal static object? FromPeer(object? value) => value is DesktopObject peer ? new AndroidObject(peer) : value;

    private static void InstallDefaults()
    {
        var activity = new DesktopActivity();
        Volatile.Write(ref s_activity, activity);
        RegisterClass(AndroidBridge.PlayerClassName).SetStaticField(AndroidBridge.CurrentActivityField, activity);

        var helper = RegisterClass(PackagedAssets.HelperClassName);
        helper.Statics.Register<string, bool>("isAssetExists", PackagedAssets.Exists);
        helper.Statics.Register<string, byte[]?>("getAssetBytes", PackagedAssets.ReadBytes);

        var build = RegisterClass("android.os.Build");
        build.SetStaticField("MODEL", Application.Profile.DeviceModel);
        RegisterClass("android.os.Build$VERSION").SetStaticField("SDK_INT", 34);
        RegisterClass("android.os.SystemProperties").Statics.Register<string, string>("get", _ => string.Empty);

        DeviceActivityMethods.Install();
        NativeSdk.NativeSdkStandIn.Install();
        Notifications.NotificationStandIn.Install();
    }
}
