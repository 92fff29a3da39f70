/*
 * Builds the sample project and small throwaway projects with BundleBuild, then opens the written
 * bundles and compares their content with the sources. A test calls Build or BuildWithOverlays
 * with an output name below its own _folder and hands the result to Text, which goes from resource
 * key to bundle file to asset. Bundles opened by Text stay in _open and in the loaded set until
 * Dispose. The builds switch BundleEncrypt off and Text computes its offset with the same false,
 * so the two must change together.
 */
using System.Text.Json;
using Platform.Bundles;
using Platform.Engine;
using QZEngine.Runtime.Utils.Common;
using QZTools.BundleBuilder;

namespace BundleBuilder.Tests;

/// <summary>The game code modules packed below "DllBytes/" of the sample project and overlays of its resources, read back from the bundles.</summary>
[Collection(LoadedBundlesCollection.Name)]
public sealed class CodeModulePackingTests : IDisposable
{
    private static readonly string s_module = Path.Combine(AppContext.BaseDirectory, "QZGame.Runtime.Booststrap.dll");

    // The sample's protocol module, which the boot module references: packed first, as the App's build does.
    private static readonly string s_netModule = Path.Combine(AppContext.BaseDirectory, "QZGame.Net.dll");

    private readonly BundleProject _folder = new();

    /// <summary>
    /// Unloads first, because the loaded bundles came from files below the folder that is disposed
    /// next.
    /// </summary>
    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        _folder.Dispose();
    }

    private BundleBuild.Result Build(string output, string projectDir, params string[] modules) =>
        BuildWithOverlays(output, projectDir, [], modules);

    private BundleBuild.Result BuildWithOverlays(string output, string projectDir, string[] overlays, params string[] modules) =>
        new BundleBuild(new BuildOptions
        {
            ProjectDir = projectDir, OutputDir = _folder.Combine(output), CodeModules = modules, OverlayDirs = overlays, BundleEncrypt = false,
        }, new RecordingLogger()).Run();

    /// <summary>
    /// Keyed by full path rather than bundle name, since two builds in one test write bundles of
    /// the same name.
    /// </summary>
    private readonly Dictionary<string, AssetBundle> _open = new();

    /// <summary>
    /// Finds the bundle through the build's resource list; Single fails the test when a key is
    /// missing or listed twice.
    /// </summary>
    private TextAsset Text(BundleBuild.Result result, string key)
    {
        var item = result.Resources.Single(r => r.Key == key);
        var path = Path.Combine(result.BundlesDir, item.BundleName);
        if (!_open.TryGetValue(path, out var bundle))
            _open[path] = bundle = AssetBundle.LoadFromFile(path, 0, (ulong)EncryptUtils.FileOffset(item.BundleName, false))!;
        return Assert.IsType<TextAsset>(bundle.LoadAsset(item.Address, typeof(TextAsset)));
    }

    [Fact]
    public void The_sample_modules_their_settings_and_metadata_images_go_to_the_code_bundles_the_same_on_every_build()
    {
        var result = Build("a", BundleProject.SampleProject, s_netModule, s_module);

        // The key is the module's file name in lower case, without its extension and with dashes
        // for dots.
        var module = Text(result, "dllbytes/qzgame-runtime-booststrap");
        Assert.Equal(File.ReadAllBytes(s_module), module.Bytes);
        Assert.Equal("dllbytes@1", result.Resources.Single(r => r.Key == "dllbytes/qzgame-runtime-booststrap").BundleName);

        using var settings = JsonDocument.Parse(Text(result, "dllbytes/hybridsettingsdata").Text);
        Assert.Equal(File.ReadAllBytes(s_netModule), Text(result, "dllbytes/qzgame-net").Bytes);
        // Modules are listed in the order they were passed to Build, the referenced one first.
        Assert.Equal(["QZGame.Net", "QZGame.Runtime.Booststrap"], settings.RootElement.GetProperty("HotUpdateAssemblies").EnumerateArray().Select(e => e.GetString()));
        // The references of the modules that are not modules themselves; a packed module is never among them.
        var aot = settings.RootElement.GetProperty("AOTAssemblies").EnumerateArray().Select(e => e.GetString()!).ToArray();
        Assert.Equal(["Google.Protobuf", "Platform", "QZEngine.Runtime"], aot);
        foreach (var name in aot)
        {
            // An assembly's image key follows from its name: "Google.Protobuf" is looked up as
            // "dllbytes/meta/google-protobuf".
            var image = result.Resources.Single(r => r.Key == "dllbytes/meta/" + name.Replace('.', '-').ToLowerInvariant());
            Assert.Equal("dllbytes_meta@1", image.BundleName);
            Assert.StartsWith(name + ", Version=", Text(result, image.Key).Text);
        }

        // The second build writes to another folder, so an output path that leaked into a bundle
        // would show up as a difference.
        var again = Build("b", BundleProject.SampleProject, s_netModule, s_module);
        foreach (var name in new[] { "dllbytes@1", "dllbytes_meta@1" })
            Assert.Equal(File.ReadAllBytes(Path.Combine(result.BundlesDir, name)), File.ReadAllBytes(Path.Combine(again.BundlesDir, name)));
    }

    [Fact]
    public void An_overlay_replaces_a_resource_at_its_path_and_adds_new_ones_under_the_project_rules()
    {
        // This is the "config" folder; its parent is passed as the overlay root, so that the
        // file's path below the root is "config/hello.txt", the same as the sample's.
        var overlay = Path.GetDirectoryName(_folder.Resource("/overlay/config/hello.txt", "Hello from the overlay."))!;
        _folder.Resource("/overlay/config/extra.txt", "more");

        var result = BuildWithOverlays("out", BundleProject.SampleProject, [Path.GetDirectoryName(overlay)!]);

        Assert.Equal("Hello from the overlay.", Text(result, "config/hello").Text);
        Assert.Equal("more", Text(result, "config/extra").Text);
        // The added file has no counterpart in the sample, so sharing the bundle of "hello" shows
        // that the project's packing rules were applied to it.
        Assert.Equal(result.Resources.Single(r => r.Key == "config/hello").BundleName, result.Resources.Single(r => r.Key == "config/extra").BundleName);
        // An overlay folder that does not exist fails the build instead of being skipped.
        Assert.Throws<BuildFailedException>(() => BuildWithOverlays("bad", BundleProject.SampleProject, [_folder.Combine("none")]));
    }

    /// <summary>
    /// The first case packs a real module under a rule with HashPath on, which gives a bundle name
    /// without "DllBytes". The second has a usable rule, but its file only starts like a module.
    /// </summary>
    [Theory]
    [InlineData("""[ { "Dir": "Assets/BundleResources/DllBytes", "Strategy": 1, "HashPath": true } ]""", true, "whose name lacks \"DllBytes\"")]
    [InlineData("""[ { "Dir": "Assets/BundleResources/DllBytes", "Strategy": 1, "HashPath": false } ]""", false, "not a code module")]
    public void Code_that_a_hot_update_would_not_see_or_that_is_no_module_fails_the_build(string rules, bool realModule, string expected)
    {
        // Both rule files are written, the second as an empty list, so that the rule under test is
        // the only one.
        _folder.Resource("ConfBundle/bundle.txt", rules);
        _folder.Resource("ConfBundleRes/bundleRes.txt", "[]");
        var module = realModule ? s_module : _folder.Resource("/not-a-module.dll", "MZ but nothing more");

        var failure = Assert.Throws<BuildFailedException>(() => Build("out", _folder.Project, module));

        Assert.Contains(expected, failure.Message);
    }
}
