using System.Reflection;

namespace QZEngine.Runtime.Utils.Common;

/// <summary>
/// Type lookup by qualified name: first the runtime's direct lookup, then every loaded code module in load
/// order. The load order is recorded from the first use on (modules loaded before that in the runtime's
/// listing order). Safe on any thread.
/// </summary>
public static class ReflectionUtils
{
    private static readonly object s_gate = new();
    private static readonly List<Assembly> s_modules = new();
    private static readonly HashSet<Assembly> s_known = new();
    private static bool s_watching;

    /// <summary>The type of that qualified name, or null.</summary>
    public static Type? FindType(string qualifiedTypeName)
    {
        ArgumentNullException.ThrowIfNull(qualifiedTypeName);
        var direct = Type.GetType(qualifiedTypeName, throwOnError: false);
        if (direct is not null) return direct;

        foreach (var module in LoadedModules())
        {
            var type = module.GetType(qualifiedTypeName, throwOnError: false);
            if (type is not null) return type;
        }
        return null;
    }

    /// <summary>The loaded code modules in load order (a snapshot).</summary>
    public static Assembly[] LoadedModules()
    {
        lock (s_gate)
        {
            if (!s_watching)
            {
                s_watching = true;
                AppDomain.CurrentDomain.AssemblyLoad += OnAssemblyLoad;
                foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies()) Record(assembly);
            }
            return s_modules.ToArray();
        }
    }

    private static void OnAssemblyLoad(object? sender, AssemblyLoadEventArgs args)
    {
        lock (s_gate) Record(args.LoadedAssembly);
    }

    private static void Record(Assembly assembly)
    {
        if (s_known.Add(assembly)) s_modules.Add(assembly);
    }
}
