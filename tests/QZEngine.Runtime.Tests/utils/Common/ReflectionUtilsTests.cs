/*
 * Checks that ReflectionUtils.FindType resolves a type by its full name across the loaded
 * assemblies, and that LoadedModules notices assemblies loaded after its first use. The second
 * test defines an assembly in memory between two snapshots and compares them.
 */
using System.Reflection;
using System.Reflection.Emit;
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.Tests.Utils.Common;

public sealed class ReflectionUtilsTests
{
    [Fact]
    public void Finds_core_types_directly_and_types_of_other_modules_by_full_name()
    {
        Assert.Equal(typeof(string), ReflectionUtils.FindType("System.String"));
        // Not in this module nor the core library: found by walking the loaded modules.
        Assert.Equal(typeof(QZEngine.Runtime.Utils.Common.StringUtils), ReflectionUtils.FindType("QZEngine.Runtime.Utils.Common.StringUtils"));
        Assert.Null(ReflectionUtils.FindType("No.Such.Type"));
    }

    [Fact]
    public void Modules_loaded_later_are_recorded_in_load_order()
    {
        var before = ReflectionUtils.LoadedModules();
        // A dynamic assembly made for running stays loaded until the process ends, so a fresh name
        // keeps repeated runs in one process apart.
        var name = "QZGame.Probe" + Guid.NewGuid().ToString("N");
        var assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName(name), AssemblyBuilderAccess.Run);
        assembly.DefineDynamicModule(name).DefineType(name + ".Marker", TypeAttributes.Public).CreateType();

        var after = ReflectionUtils.LoadedModules();

        // The earlier snapshot must be an unchanged prefix of the later one, so new entries go to
        // the end.
        Assert.Equal(before, after.Take(before.Length));
        Assert.Equal(name, after[^1].GetName().Name);
        Assert.NotNull(ReflectionUtils.FindType(name + ".Marker"));
    }
}
