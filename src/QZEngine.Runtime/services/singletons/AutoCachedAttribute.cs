using QZEngine.Runtime.Utils;
using System.Reflection;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.CustomAttribute;

/// <summary>
/// Base of marker attributes on types and methods. <see cref="Register"/> scans the framework's and the game's
/// code modules, lists the tagged types and methods per attribute class and calls each attribute class's
/// static "AutoCachedAttributeAwake". The scan and the lists belong to the frame thread.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Interface | AttributeTargets.Method,
    AllowMultiple = true, Inherited = false)]
public class AutoCachedAttribute : Attribute
{
    public const string AwakeMethodName = "AutoCachedAttributeAwake";

    private const BindingFlags MethodFlags =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;

    private const BindingFlags AwakeFlags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Names of code modules left out of the scan.</summary>
    public static readonly HashSet<string> IgnoreDlls = new(StringComparer.Ordinal);

    /// <summary>The types tagged with each attribute class, in scan order.</summary>
    public static readonly Dictionary<Type, List<Type>> AllCachedType = new();

    /// <summary>The methods tagged with each attribute class, in scan order.</summary>
    public static readonly Dictionary<Type, List<MethodInfo>> AllCachedMethodInfos = new();

    public static List<Type> GetCachedTypes<TAttribute>() where TAttribute : AutoCachedAttribute =>
        GetOrCreate(AllCachedType, typeof(TAttribute));

    public static List<MethodInfo> GetCachedMethodInfos<TAttribute>() where TAttribute : AutoCachedAttribute =>
        GetOrCreate(AllCachedMethodInfos, typeof(TAttribute));

    public static void RegisterIgnoreDll(string dllName) => IgnoreDlls.Add(dllName);

    public static void RegisterIgnoreDll(string[] dll)
    {
        foreach (var name in dll)
        {
            IgnoreDlls.Add(name);
        }
    }

    /// <summary>True when the code module <paramref name="name"/> takes part in the scan.</summary>
    public static bool IsValidDll(string? name) =>
        name is not null && !IgnoreDlls.Contains(name) &&
        (name.StartsWith("QZEngine", StringComparison.Ordinal) || name.StartsWith("QZGame", StringComparison.Ordinal));

    /// <summary>Rebuilds the lists from the loaded code modules, then calls the awake hooks in the order found.</summary>
    public static void Register()
    {
        AllCachedType.Clear();
        AllCachedMethodInfos.Clear();
        var awakeHooks = new List<(Type Attribute, MethodInfo Hook)>();

        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || !IsValidDll(assembly.GetName().Name)) continue;
            foreach (var type in assembly.GetExportedTypes())
            {
                foreach (var attribute in type.GetCustomAttributes<AutoCachedAttribute>(inherit: false))
                {
                    GetOrCreate(AllCachedType, attribute.GetType()).Add(type);
                }

                foreach (var method in type.GetMethods(MethodFlags))
                {
                    foreach (var attribute in method.GetCustomAttributes<AutoCachedAttribute>(inherit: false))
                    {
                        GetOrCreate(AllCachedMethodInfos, attribute.GetType()).Add(method);
                    }
                }

                if (type != typeof(AutoCachedAttribute) && type.IsSubclassOf(typeof(AutoCachedAttribute)))
                {
                    var hook = type.GetMethod(AwakeMethodName, AwakeFlags, Type.EmptyTypes);
                    if (hook is not null) awakeHooks.Add((type, hook));
                }
            }
        }

        foreach (var (attribute, hook) in awakeHooks)
        {
            QZServices.Get<IQZLogger>(LoggerKeys.Default)?.Info("Invoke AutoCachedAttributeAwake of Attribute {0}", attribute);
            hook.Invoke(null, BindingFlags.DoNotWrapExceptions, binder: null, parameters: null, culture: null);
        }
    }

    /// <summary>Empties the lists and the ignore set (for tests).</summary>
    internal static void ResetForTests()
    {
        AllCachedType.Clear();
        AllCachedMethodInfos.Clear();
        IgnoreDlls.Clear();
    }

    private static List<T> GetOrCreate<T>(Dictionary<Type, List<T>> map, Type attribute)
    {
        if (!map.TryGetValue(attribute, out var list))
        {
            list = new List<T>();
            map[attribute] = list;
        }

        return list;
    }
}
