using System.Reflection;

namespace Platform.UI;

/// <summary>
/// The platform's type lookup for type names: a full name ("Namespace.Type"), optionally followed by ", " and an
/// assembly's simple name, among the assemblies already loaded (game code loaded at run time included). It never
/// loads an assembly and never makes anything: what may be made of a found type the caller decides.
/// </summary>
public static class ToolkitTypeLookup
{
    public static Type? Find(string? typeName)
    {
        if (string.IsNullOrWhiteSpace(typeName) || typeName.Length > 1024) return null;
        var comma = typeName.IndexOf(',');
        var fullName = (comma < 0 ? typeName : typeName[..comma]).Trim();
        var assemblyName = comma < 0 ? null : typeName[(comma + 1)..].Split(',')[0].Trim();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic) continue;
            if (assemblyName is not null && !string.Equals(assembly.GetName().Name, assemblyName, StringComparison.Ordinal)) continue;
            Type? type;
            try
            {
                type = assembly.GetType(fullName, throwOnError: false);
            }
            catch (Exception e) when (e is ArgumentException or IOException or BadImageFormatException or TypeLoadException or ReflectionTypeLoadException)
            {
                continue;
            }
            if (type is not null) return type;
        }
        return null;
    }
}
