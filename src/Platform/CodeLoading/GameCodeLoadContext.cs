using System.Reflection;
using System.Runtime.Loader;

namespace Platform.CodeLoading;

/// <summary>
/// The load context of the game code modules. A reference is answered by a module of this context, else by the
/// app's default context, so every module shares the app's system types.
/// </summary>
internal sealed class GameCodeLoadContext : AssemblyLoadContext
{
    public GameCodeLoadContext()
        : base("QZGameCode", isCollectible: false)
    {
    }

    protected override Assembly? Load(AssemblyName assemblyName)
    {
        foreach (var module in Assemblies)
        {
            if (AssemblyName.ReferenceMatchesDefinition(assemblyName, module.GetName())) return module;
        }
        return null;
    }
}
