/*
 * Tests CodeModuleLoader on its own, with an AssetShelf registered as the bundle service. Each
 * test shelves a settings JSON, a metadata bundle and module bytes as it needs them, runs
 * InitCodeModules on the main thread through FrameDriver, and then checks the loader's state, the
 * log and the shelf's counters. Loaded modules and the metadata count belong to the process and
 * outlast a test, so checks on them use differences or names that only one test uses.
 */
using Microsoft.Extensions.DependencyInjection;
using Platform.CodeLoading;
using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.TestSupport;
using QZEngine.Runtime.Utils;
using QZGame.Runtime.App.HotUpdate;

namespace QZEngine.Runtime.Tests.Bootstrap;

/// <summary>
/// The game entry's code module loading over a shelf of assets: the settings text asset, a real metadata
/// bundle file and the bytes of the test module "QZGame.Runtime.TestModule", built beside these tests and never
/// referenced by them. The module is loaded once per test process, as in the app.
/// </summary>
public sealed class CodeModuleLoaderTests : IDisposable
{
    private const string ModuleName = "QZGame.Runtime.TestModule";
    private const string ModulePath = "DllBytes/QZGame-Runtime-TestModule";

    /// <summary>
    /// Created before the constructor body runs, so the services are set up inside a prepared
    /// fixture; Dispose goes the other way and closes the log capture before the fixture.
    /// </summary>
    private readonly StartUpFixture _fixture = new();
    private readonly LogCapture _log = new();
    private readonly AssetShelf _shelf = new();

    public CodeModuleLoaderTests()
    {
        // From here on the loader gets the shelf when it asks the services for bundles, so this
        // must precede any InitCodeModules call.
        QZServices.SetUpBaseService(new ShelfSetting(_shelf));
    }

    public void Dispose()
    {
        _log.Dispose();
        _fixture.Dispose();
    }

    /// <summary>
    /// Read from disk on each access; the tests have no compile-time reference to the module's
    /// types.
    /// </summary>
    private static byte[] ModuleBytes => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "codemodules", ModuleName + ".dll"));

    [Fact]
    public void A_listed_module_is_loaded_from_its_bytes_once_and_its_game_set_up_builds_the_game_root()
    {
        ShelveSettings("""{"HotUpdateAssemblies":["QZGame.Runtime.TestModule"],"AOTAssemblies":["mscorlib"]}""");
        // Two images are shelved but the settings name one, and the difference of 2 below shows
        // that each image in the bundle is loaded.
        ShelveMetadata(("mscorlib.dll", [1, 2, 3]), ("System.dll", [4]));
        _shelf.Put(ModulePath, new TextAsset(ModulePath, ModuleBytes));
        var metadataBefore = CodeLoader.MetadataCount;
        var loader = new CodeModuleLoader();

        FrameDriver.OnMainThread(loader.InitCodeModules);

        Assert.True(loader.DllLoaded);
        Assert.Equal(2, CodeLoader.MetadataCount - metadataBefore);
        var module = Assert.Single(loader.Modules);
        Assert.Equal(ModuleName, module.GetName().Name);
        Assert.Same(module, CodeLoader.FindModule(ModuleName));
        // One reference is given back for the one get, so the module asset is not held once its
        // bytes are loaded.
        Assert.Equal(1u, _shelf.Released[ModulePath]);
        Assert.Contains(_log.Lines, l => l.Text == "LoadMetadataForAOTAssembly:mscorlib.dll. mode:SuperSet ret:OK");
        Assert.Contains(_log.Lines, l => l.Text == "LoadHotupdateAssemblies:QZGame.Runtime.TestModule.");

        // A second entry loads nothing; a later loader (a later code update) gets the module loaded first.
        FrameDriver.OnMainThread(loader.InitCodeModules);
        // Still one get after two entries: a loader that has finished returns without asking for
        // the module again.
        Assert.Equal(1, _shelf.GetsOf(ModulePath));
        var later = new CodeModuleLoader();
        FrameDriver.OnMainThread(later.InitCodeModules);
        Assert.Same(module, Assert.Single(later.Modules));

        // The module's types are reachable only by name, so the set-up class and the service are
        // found through reflection.
        var setUp = module.GetType(ModuleName + ".GameServiceSettingUp")!;
        // The counter is static in a module that stays loaded, so the value before the call is the
        // baseline, not zero.
        var configCalls = (int)setUp.GetProperty("ConfigCalls")!.GetValue(null)!;
        QZServices.SetUpService(ModuleName, ModuleName + ".GameServiceSettingUp");
        Assert.Equal(configCalls + 1, (int)setUp.GetProperty("ConfigCalls")!.GetValue(null)!);
        var gameService = QZServices.GetRequired<IServiceProvider>().GetRequiredService(module.GetType(ModuleName + ".TestGameService")!);
        Assert.Equal("hello from the test module", gameService.GetType().GetProperty("Greeting")!.GetValue(gameService));
    }

    /// <summary>
    /// Covers both kinds of slash, parent steps, a name that is only dots and the empty name. Dots
    /// inside a name stay allowed, as the module's own name needs them.
    /// </summary>
    [Theory]
    [InlineData("../QZGame.Runtime.TestModule")]
    [InlineData("DllBytes/../../secrets")]
    [InlineData("Sub/QZGame")]
    [InlineData("..")]
    [InlineData("a\\b")]
    [InlineData("")]
    public void A_module_name_that_is_not_one_plain_segment_is_refused_before_any_asset_is_asked_for(string name)
    {
        // The serializer escapes the name, so that the backslash case is still valid JSON and
        // reaches the name check.
        ShelveSettings("{\"HotUpdateAssemblies\":[" + System.Text.Json.JsonSerializer.Serialize(name) + "]}");
        ShelveMetadata();
        var loader = new CodeModuleLoader();

        Assert.Throws<CodeModuleLoadException>(() => FrameDriver.OnMainThread(loader.InitCodeModules));

        Assert.False(loader.DllLoaded);
        // The settings and the metadata bundle share the module prefix and may be asked for; any
        // other key under it would be a module request made in spite of the bad name.
        Assert.DoesNotContain(_shelf.Gets.Keys, k => k.StartsWith(CodeModuleLoader.ModulePathPrefix, StringComparison.Ordinal)
            && k != CodeModuleLoader.SettingsAssetPath && k != CodeModuleLoader.MetadataBundlePath);
        Assert.Contains(_log.Errors, e => e.Contains("refused module name", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_the_settings_asset_nothing_is_loaded_and_the_modules_count_as_loaded()
    {
        // The shelf is left empty on purpose.
        var loader = new CodeModuleLoader();

        FrameDriver.OnMainThread(loader.InitCodeModules);

        Assert.True(loader.DllLoaded);
        Assert.Null(loader.SettingsData);
        // Without settings the loading ends early, before the metadata bundle is even asked for.
        Assert.Equal(0, _shelf.GetsOf(CodeModuleLoader.MetadataBundlePath));
    }

    [Fact]
    public void A_missing_module_asset_stops_the_entry_and_the_next_entry_starts_over()
    {
        ShelveSettings("""{"HotUpdateAssemblies":["QZGame.Runtime.Missing"]}""");
        ShelveMetadata();
        var loader = new CodeModuleLoader();

        Assert.Throws<CodeModuleLoadException>(() => FrameDriver.OnMainThread(loader.InitCodeModules));
        Assert.False(loader.DllLoaded);
        // The first failure leaves DllLoaded false, so the same loader runs the whole sequence
        // again: two gets each for settings and module, the misses included.
        Assert.Throws<CodeModuleLoadException>(() => FrameDriver.OnMainThread(loader.InitCodeModules));

        Assert.Equal(2, _shelf.GetsOf(CodeModuleLoader.SettingsAssetPath));
        Assert.Equal(2, _shelf.GetsOf("DllBytes/QZGame-Runtime-Missing"));
    }

    [Fact]
    public void An_empty_module_list_loads_the_metadata_only_and_a_refused_image_is_logged_without_stopping()
    {
        ShelveSettings("""{"HotUpdateAssemblies":[],"AOTAssemblies":["mscorlib"]}""");
        // An image without bytes is reported as EmptyImage and not counted, so the difference is
        // 1, from mscorlib alone, and the loading goes on.
        ShelveMetadata(("empty.dll", []), ("mscorlib.dll", [7]));
        var metadataBefore = CodeLoader.MetadataCount;
        var loader = new CodeModuleLoader();

        FrameDriver.OnMainThread(loader.InitCodeModules);

        Assert.True(loader.DllLoaded);
        Assert.Empty(loader.Modules);
        Assert.Equal(1, CodeLoader.MetadataCount - metadataBefore);
        Assert.Contains(_log.Lines, l => l.Text == "LoadMetadataForAOTAssembly:empty.dll. mode:SuperSet ret:EmptyImage");
        Assert.Contains(_log.Lines, l => l.Text == "LoadMetadataForAOTAssembly:mscorlib.dll. mode:SuperSet ret:OK");
    }

    [Fact]
    public void Bytes_that_are_no_code_module_stop_the_entry_and_the_asset_is_given_back()
    {
        ShelveSettings("""{"HotUpdateAssemblies":["QZGame.Runtime.Broken"]}""");
        ShelveMetadata();
        // Starts with "MZ", the mark of a Windows executable, so the refusal has to come from more
        // than the first two bytes.
        _shelf.Put("DllBytes/QZGame-Runtime-Broken", new TextAsset("QZGame-Runtime-Broken", "MZ but not a module"));
        var loader = new CodeModuleLoader();

        var error = Assert.Throws<CodeModuleLoadException>(() => FrameDriver.OnMainThread(loader.InitCodeModules));

        Assert.Contains("is not a code module", error.Message, StringComparison.Ordinal);
        Assert.False(loader.DllLoaded);
        // The reference is returned on the failing path as well, or a broken module would keep its
        // asset held.
        Assert.Equal(1u, _shelf.Released["DllBytes/QZGame-Runtime-Broken"]);
        // Nothing stays registered under the name after the failure, so a later attempt does not
        // mistake it for a loaded module.
        Assert.False(CodeLoader.IsLoaded("QZGame.Runtime.Broken"));
    }

    [Fact]
    public void The_module_asset_path_turns_every_dot_into_a_hyphen()
    {
        Assert.Equal("DllBytes/QZGame-Runtime-Booststrap", CodeModuleLoader.ModuleAssetPath("QZGame.Runtime.Booststrap"));
    }

    private void ShelveSettings(string json) => _shelf.Put(CodeModuleLoader.SettingsAssetPath, new TextAsset("HybridSettingsData", json));

    /// <summary>
    /// Called without images it still shelves a bundle, only an empty one, so the tests that pass
    /// none differ from a missing metadata bundle.
    /// </summary>
    private void ShelveMetadata(params (string Name, byte[] Bytes)[] images) =>
        _shelf.Put(CodeModuleLoader.MetadataBundlePath, AssetShelf.BundleOf(_fixture.Root, "dllbytes/meta", images));

    private sealed class ShelfSetting : IServicesConfigureSetting
    {
        private readonly AssetShelf _shelf;

        public ShelfSetting(AssetShelf shelf) => _shelf = shelf;

        public void Config(IServiceCollection collection)
        {
            collection.AddLogServices().AddKeyedLoggers();
            // Registered as an existing instance, so the loader uses the very shelf whose counters
            // the test reads.
            collection.AddSingleton<IUniBundleService>(_shelf);
        }

        public void AfterConfig(IServiceCollection collection, IKeyedServiceProvider provider)
        {
        }
    }
}
