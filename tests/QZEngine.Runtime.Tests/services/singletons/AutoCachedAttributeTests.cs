/*
 * Checks the scan that files types and methods under the attribute classes they carry. Register
 * does the scan and the GetCached methods read its lists, so a test has to arrange loaded modules
 * and ignored names before it calls Register. Two assemblies emitted at run time, one with an
 * accepted name and one without, show the name filter at work. The constructor sets up logging and
 * captures the engine output, and Dispose puts the earlier state back.
 */
using QZEngine.Runtime.Tests.TestSupport;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.Loader;
using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.CustomAttribute;
using global::Platform.Engine;
using QZEngine.Runtime.Utils;
using EngineDebug = global::Platform.Engine.Debug;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Tests.Services.Singletons;

public sealed class AutoCachedAttributeTests : IDisposable
{
    private readonly ProcessReset _reset = new(RuntimeReset.Services);

    // Code modules made once per process: one the scan takes by its name, one it leaves out.
    private static readonly Lazy<(Type Game, Type Other)> s_modules = new(() =>
        (EmitTaggedModule("QZGame.ScanProbe"), EmitTaggedModule("Other.ScanProbe")));

    /// <summary>
    /// Field initializers run before the constructor body, so this holds the writer as it was
    /// before being set to null.
    /// </summary>
    private readonly TextWriter? _normal = EngineDebug.NormalOutput;
    private readonly ConsoleCapture _capture;

    public AutoCachedAttributeTests()
    {
        // A static counter, so calls from an earlier test would otherwise be included.
        ProbeAttribute.AwakeCalls = 0;
        QZServices.SetUpBaseService<LoggerSetting>();
        EngineLog.ResetForTests();
        EngineDebug.NormalOutput = null;
        _capture = EngineDebug.BeginCapture();
    }

    public void Dispose()
    {
        // Taken down in reverse order of the setup: first the capture, then the writer, and the
        // service reset last.
        _capture.Dispose();
        EngineDebug.NormalOutput = _normal;
        _reset.Dispose();
    }

    /// <summary>
    /// The cases show a case-sensitive match on the start of the name: "QZGameX" passes without a
    /// dot after the prefix, while "qzgame.lower" does not.
    /// </summary>
    [Theory]
    [InlineData("QZEngine.Runtime", true)]
    [InlineData("QZGame.Runtime.Booststrap", true)]
    [InlineData("QZGameX", true)]
    [InlineData("qzgame.lower", false)]
    [InlineData("Platform", false)]
    [InlineData("System.Private.CoreLib", false)]
    public void Only_modules_named_for_the_engine_or_the_game_are_scanned(string name, bool valid) =>
        Assert.Equal(valid, AutoCachedAttribute.IsValidDll(name));

    [Fact]
    public void Lists_are_empty_before_the_first_scan()
    {
        Assert.Empty(AutoCachedAttribute.GetCachedTypes<ProbeAttribute>());
        // Repeated reads of an empty list give the same instance.
        Assert.Same(AutoCachedAttribute.GetCachedTypes<ProbeAttribute>(), AutoCachedAttribute.GetCachedTypes<ProbeAttribute>());
        Assert.Empty(AutoCachedAttribute.GetCachedMethodInfos<ProbeAttribute>());
    }

    [Fact]
    public void The_scan_lists_types_under_each_exact_attribute_class_in_scan_order()
    {
        // Reading the value emits and loads both modules. This must come before Register, since a
        // module loaded later could not be in its lists.
        var (game, other) = s_modules.Value;

        AutoCachedAttribute.Register();

        var probed = AutoCachedAttribute.GetCachedTypes<ProbeAttribute>();
        // Limited to this assembly because the emitted type is in the same list. TwiceTagged is
        // listed once per attribute, hence two entries.
        Assert.Equal([typeof(FirstTagged), typeof(TwiceTagged), typeof(TwiceTagged)], probed.Where(t => t.Assembly == typeof(FirstTagged).Assembly));
        Assert.Contains(game, probed);
        Assert.DoesNotContain(other, probed);
        // DerivedTagged is found under its own attribute class only; it is missing from the
        // ProbeAttribute list above.
        Assert.Equal([typeof(DerivedTagged)], AutoCachedAttribute.GetCachedTypes<DerivedProbeAttribute>());
        Assert.Equal([typeof(TwiceTagged)], AutoCachedAttribute.GetCachedTypes<SilentProbeAttribute>());
    }

    [Fact]
    public void The_scan_lists_visible_methods_of_each_type_including_inherited_ones()
    {
        AutoCachedAttribute.Register();

        // ReflectedType names the class that was searched. DeclaringType would give MethodHost for
        // the inherited methods as well and hide that they are listed twice.
        var methods = AutoCachedAttribute.GetCachedMethodInfos<ProbeAttribute>()
            .Select(m => $"{m.ReflectedType!.Name}.{m.Name}").ToList();
        // False sorts before true and OrderBy is stable, so MethodHost comes first and the order
        // within each class stays that of the scan.
        Assert.Equal(["MethodHost.PublicMethod", "MethodHost.ProtectedStatic", "DerivedHost.PublicMethod", "DerivedHost.ProtectedStatic"],
            methods.Where(m => m.Contains("Host", StringComparison.Ordinal)).OrderBy(m => !m.StartsWith("MethodHost", StringComparison.Ordinal)));
        var silent = AutoCachedAttribute.GetCachedMethodInfos<SilentProbeAttribute>().Select(m => $"{m.ReflectedType!.Name}.{m.Name}");
        // Reflection on a derived class does not return private methods of its base, so
        // DerivedHost has no entry here.
        Assert.Equal(["MethodHost.PrivateMethod"], silent);
    }

    [Fact]
    public void Awake_hooks_of_attribute_classes_that_declare_one_are_logged_and_called()
    {
        AutoCachedAttribute.Register();

        Assert.Equal(1, ProbeAttribute.AwakeCalls);
        var line = Assert.Single(_capture.Messages, m => m.Message.Contains("AutoCachedAttributeAwake of Attribute " + typeof(ProbeAttribute), StringComparison.Ordinal));
        // The bracket before and the line break after the text make sure that the message ends
        // with exactly this type name.
        Assert.Contains($"]Invoke AutoCachedAttributeAwake of Attribute {typeof(ProbeAttribute)}\n", line.Message, StringComparison.Ordinal);
        Assert.Equal(LogType.Log, line.Type);
    }

    [Fact]
    public void An_ignored_module_is_left_out_and_a_new_scan_starts_from_empty_lists()
    {
        AutoCachedAttribute.Register();
        // Held across the second scan to show that a list already handed out is not emptied by it.
        var earlier = AutoCachedAttribute.GetCachedTypes<ProbeAttribute>();

        // Whether the emitted module is loaded yet depends on which tests ran before, so its name
        // is ignored as well.
        AutoCachedAttribute.RegisterIgnoreDll(["QZEngine.Runtime.Tests", "QZGame.ScanProbe"]);
        AutoCachedAttribute.Register();

        Assert.NotEmpty(earlier);
        Assert.Empty(AutoCachedAttribute.GetCachedTypes<ProbeAttribute>());
        // The one call is from the first scan; the second, with these modules ignored, called the
        // hook no more.
        Assert.Equal(0, ProbeAttribute.AwakeCalls - 1);
    }

    private static Type EmitTaggedModule(string name)
    {
        // A persisted assembly can be saved but not run, so it is written to memory and loaded
        // back as a normal assembly.
        var builder = new PersistedAssemblyBuilder(new AssemblyName(name), typeof(object).Assembly);
        var module = builder.DefineDynamicModule(name);
        var type = module.DefineType(name + ".Tagged", TypeAttributes.Public | TypeAttributes.Class | TypeAttributes.Sealed);
        type.SetCustomAttribute(new CustomAttributeBuilder(typeof(ProbeAttribute).GetConstructor(Type.EmptyTypes)!, []));
        type.CreateType();
        using var stream = new MemoryStream();
        builder.Save(stream);
        // Saving leaves the position at the end, and loading reads from the current position.
        stream.Position = 0;
        // Returns the loaded type, not the builder's, because only the loaded one can equal what
        // the scan finds.
        return AssemblyLoadContext.Default.LoadFromStream(stream).GetType(name + ".Tagged", throwOnError: true)!;
    }

    /// <summary>
    /// Registers only the log services, which the test of the logged hook depends on; nothing is
    /// left to do after configuration.
    /// </summary>
    private sealed class LoggerSetting : IServicesConfigureSetting
    {
        public void Config(IServiceCollection collection) => collection.AddLogServices().AddKeyedLoggers();

        public void AfterConfig(IServiceCollection collection, IKeyedServiceProvider provider)
        {
        }
    }
}
