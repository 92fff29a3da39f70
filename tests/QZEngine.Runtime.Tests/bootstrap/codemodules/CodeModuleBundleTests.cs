/*
 * Runs CodeModuleLoader against bundles made by the real builder and served by the real bundle
 * service. One build is shared by the whole class; the constructor hands it to the base class,
 * clears the static gate and version-list state, initialises the version and only then starts the
 * service. The plain case loads settings, metadata and module. The signed-stage cases first switch
 * to a stage with a version-list key, then alter or plant a module bundle and check whether the
 * lists let it load.
 */
using System.Globalization;
using Platform.CodeLoading;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Net;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.Bundles;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Common;
using QZGame.Runtime.App.HotUpdate;
using QZTools.BundleBuilder;

namespace QZEngine.Runtime.Tests.Bootstrap;

/// <summary>
/// The code module loading over the real bundle service and a real build whose "DllBytes/" folder holds the
/// settings, two metadata images and the test module: found, loaded and, on a stage with a version-list key,
/// checked against the app's list and the live list of a hot-updated version.
/// </summary>
public sealed class CodeModuleBundleTests : BundleServiceTest
{
    private const string ModuleName = "QZGame.Runtime.TestModule";

    /// <summary>
    /// Three blocks of 65,536 bytes, 196,608 in all, which takes the bundle past a single hash
    /// block.
    /// </summary>
    private const int ModulePadding = 3 * 65536;

    /// <summary>
    /// Built on first use and by one thread only, while others wait. If the build throws, the
    /// exception is kept and every later test of the class gets it too.
    /// </summary>
    private static readonly Lazy<BundleBuild.Result> s_build = new(BuildProject, LazyThreadSafetyMode.ExecutionAndPublication);

    public CodeModuleBundleTests() : base(s_build.Value)
    {
        GateConfig.ResetForTests();
        // Written with its namespace because System also has a Version type.
        QZEngine.Runtime.HotUpdate.Version.Init(FileService, "Bundles/" + LoaderProject.Platform + "/");
        FileVersionDict.ClearCache();
        Started();
    }

    public override void Dispose()
    {
        // This state is static and would otherwise carry this test's stage and lists into the next
        // test.
        GateConfig.ResetForTests();
        FileVersionDict.ClearCache();
        base.Dispose();
    }

    private static string ModuleBundle => LoaderProject.BundleOf("DllBytes/QZGame-Runtime-TestModule", s_build.Value);

    [Fact]
    public void The_settings_metadata_and_module_are_read_from_the_bundles_and_the_module_loads()
    {
        // The count is kept for the whole process and other tests add to it, so only the
        // difference can be checked.
        var metadataBefore = CodeLoader.MetadataCount;
        var loader = new CodeModuleLoader();

        OnMainThread(loader.InitCodeModules);

        Assert.True(loader.DllLoaded);
        Assert.Equal([ModuleName], loader.SettingsData!.HotUpdateAssemblies);
        // Two images load although the settings name only mscorlib under AOTAssemblies: what lies
        // in the metadata bundle decides, not that list.
        Assert.Equal(2, CodeLoader.MetadataCount - metadataBefore);
        Assert.Equal(ModuleName, Assert.Single(loader.Modules).GetName().Name);
    }

    [Fact]
    public void On_a_signed_stage_the_apps_own_listed_module_loads()
    {
        UseSignedStage();
        // Guards the test's own premise: if the padding were compressed away, the bundle could fit
        // into one block and the multi-block hash would go untested.
        Assert.True(new FileInfo(Path.Combine(InAppBundles, ModuleBundle)).Length > ModulePadding);
        var loader = new CodeModuleLoader();

        OnMainThread(loader.InitCodeModules);

        Assert.True(loader.DllLoaded);
        // Null means that the lists cover the bundle; otherwise the result is the reason for the
        // refusal.
        Assert.Null(CodeModuleLoader.UnlistedReason(CodeModuleLoader.ModuleAssetPath(ModuleName)));
    }

    [Fact]
    public void On_a_signed_stage_an_app_module_bundle_whose_content_differs_from_the_apps_list_is_refused()
    {
        UseSignedStage();
        var bundle = Path.Combine(InAppBundles, ModuleBundle);
        var bytes = File.ReadAllBytes(bundle);
        // Inverting one byte surely changes the content but keeps the length, so a comparison of
        // sizes alone would not notice it.
        bytes[^1] ^= 0xFF;
        File.WriteAllBytes(bundle, bytes);
        var loader = new CodeModuleLoader();

        var error = Assert.Throws<CodeModuleLoadException>(() => OnMainThread(loader.InitCodeModules));

        Assert.Contains("does not match the app's list", error.Message, StringComparison.Ordinal);
        Assert.False(loader.DllLoaded);
    }

    /// <summary>
    /// In the first case the list names only another bundle; in the second it names this one with
    /// the hash 12345, which is not its own. The two must give different reasons.
    /// </summary>
    [Theory]
    [InlineData(false, "is not in the live list")]
    [InlineData(true, "does not match the live list")]
    public void On_a_signed_stage_a_document_module_bundle_that_the_live_list_does_not_cover_is_refused(bool listed, string reason)
    {
        UseSignedStage();
        var planted = PlantDocumentBundle();
        WriteLiveList("1.0.1", listed ? (ModuleBundle, "12345") : ("other.bundle", "1"));
        var loader = new CodeModuleLoader();

        var error = Assert.Throws<CodeModuleLoadException>(() => OnMainThread(loader.InitCodeModules));

        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        Assert.False(loader.DllLoaded);
        Assert.Contains(LoggedErrors, e => e.Contains("refused", StringComparison.Ordinal));
        // A refusal leaves the file in place; it does not delete it.
        Assert.True(File.Exists(planted));
    }

    [Fact]
    public void On_a_signed_stage_a_document_module_bundle_listed_with_its_hash_in_the_live_list_loads()
    {
        UseSignedStage();
        var planted = PlantDocumentBundle();
        // The hash is taken from the planted file itself and written as an invariant decimal
        // number, the form in which the list holds it.
        WriteLiveList("1.0.1", (ModuleBundle, IOUtils.WyHashFile(planted).ToString(CultureInfo.InvariantCulture)));

        Assert.Null(CodeModuleLoader.UnlistedReason(CodeModuleLoader.ModuleAssetPath(ModuleName)));
    }

    // The stage "Local" of the in-app configuration names a version-list key.
    private void UseSignedStage()
    {
        File.WriteAllText(Path.Combine(Root, "install/Data/Raw/stage"), "Local");
        File.WriteAllText(Path.Combine(Root, "install/Data/Raw/config.json"), """{"Local":{"Gate":"http://127.0.0.1:1","VersionListPublicKey":"MFkw"}}""");
        // Comes after both files are written, so that the next read of the configuration sees the
        // new stage.
        GateConfig.Reset();
        // Without a key the stage would not be a signed one, and the tests that rely on this
        // set-up would say nothing about the list checks.
        Assert.NotNull(GateConfig.VersionListPublicKey());
    }

    // A hot-updated version 1.0.1 whose copy of the module bundle lies in the document folder.
    private string PlantDocumentBundle()
    {
        Directory.CreateDirectory(Path.Combine(Root, "data/files"));
        File.WriteAllText(Path.Combine(Root, "data/files/version.txt"), "1.0.1");
        // Makes lookups start in the document folder, so that the planted copy is the one judged.
        FileService.DefaultSearchPath = FileSearchPath.InDocument;
        var target = Path.Combine(DocumentBundles, ModuleBundle);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // The copy is identical to the app's bundle, so a refusal can only come from the live
        // list, not from changed content.
        File.Copy(Path.Combine(InAppBundles, ModuleBundle), target, true);
        return target;
    }

    private void WriteLiveList(string version, params (string Name, string Hash)[] entries)
    {
        // One line per entry in the form name=hash=1, for example "other.bundle=1=1".
        var text = string.Join("\n", entries.Select(e => e.Name + "=" + e.Hash + "=1"));
        // The file name ends in the version, which has to match the one PlantDocumentBundle writes
        // to version.txt for the list to belong to it.
        IOUtils.WriteTextFile(Path.Combine(DocumentBundles, QZEngine.Runtime.HotUpdate.Version.VersionListFileName + "." + version), text, true);
    }

    private static BundleBuild.Result BuildProject()
    {
        var project = new BundleProject();
        project.Resource("ConfBundle/bundle.txt", """
            [
              { "Dir": "Assets/BundleResources/DllBytes/Meta", "Strategy": 0, "HashPath": true },
              { "Dir": "Assets/BundleResources/DllBytes", "Strategy": 2, "HashPath": true }
            ]
            """);
        project.Resource("ConfBundleRes/bundleRes.txt", "[]");
        project.Resource("DllBytes/HybridSettingsData.json", new CodeModuleSettingsData { HotUpdateAssemblies = [ModuleName], AOTAssemblies = ["mscorlib"] }.ToJson());
        project.Resource("DllBytes/Meta/mscorlib.bytes", "metadata image one");
        project.Resource("DllBytes/Meta/System.bytes", "metadata image two");
        // The module's image with incompressible bytes after it, so that its bundle spans more than one 64 KiB
        // block of the lists' chained file hash, as real modules do; the loader ignores bytes past the image.
        var padding = new byte[ModulePadding];
        // The fixed seed gives the same padding, and so the same module content, on every run.
        new Random(41).NextBytes(padding);
        var image = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "codemodules", ModuleName + ".dll"));
        // The file name has hyphens where the module name has dots, because the loader asks for
        // the asset under that form.
        File.WriteAllBytes(Path.Combine(project.Project, "Assets/BundleResources/DllBytes/QZGame-Runtime-TestModule.bytes"), [.. image, .. padding]);
        return project.Build("v1", LoaderProject.Platform, "1.0.0");
    }
}
