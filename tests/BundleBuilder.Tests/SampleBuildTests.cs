/*
 * Runs whole builds of the sample project and checks the results from the reader's side: bundle
 * contents, names, the manifest, version lists, the app package and the CDN folder. A test calls
 * Build, finds resources by key with Item and opens their bundles with Open; Lines and Files
 * decode version lists and output folders for comparison. Loaded bundles, the bundle name rules
 * and the engine settings are static state, so Dispose and the finally blocks put them back. Exact
 * counts and names in the assertions describe the sample and must follow changes to it.
 */
using System.IO.Compression;
using System.Text;
using Platform.Assets;
using Platform.Bundles;
using Platform.Engine;
using QZEngine.Runtime.Bundles.Data;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.Utils.Common;
using QZTools.BundleBuilder;

namespace BundleBuilder.Tests;

/// <summary>Builds the sample asset set and reads every output back.</summary>
[Collection(LoadedBundlesCollection.Name)]
public sealed class SampleBuildTests : IDisposable
{
    private readonly BundleProject _folder = new();
    /// <summary>
    /// xUnit creates a new instance for each test, so the log holds only the builds of the running
    /// test.
    /// </summary>
    private readonly RecordingLogger _log = new();

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        _folder.Dispose();
    }

    /// <summary>
    /// With encrypt left null the option stays unset. Tests then read the result through Open,
    /// whose default is true, so an unset option has to produce disguised bundles for the sample.
    /// </summary>
    private BundleBuild.Result Build(string output = "out", bool? encrypt = null, string version = "1.2.3") =>
        new BundleBuild(new BuildOptions
        {
            ProjectDir = BundleProject.SampleProject, OutputDir = _folder.Combine(output), Version = version, BundleEncrypt = encrypt,
        }, _log).Run();

    /// <summary>
    /// Skips the prefix whose length FileOffset derives from the bundle name, so encrypt must match
    /// the build. Nothing is cached here: a test that needs several assets of one bundle keeps the
    /// returned object.
    /// </summary>
    private static AssetBundle Open(BundleBuild.Result result, string bundleName, bool encrypt = true)
    {
        var bundle = AssetBundle.LoadFromFile(Path.Combine(result.BundlesDir, bundleName), 0, (ulong)EncryptUtils.FileOffset(bundleName, encrypt));
        Assert.True(bundle, "bundle " + bundleName);
        return bundle!;
    }

    /// <summary>
    /// Keys are lower case and without extension; a missing or duplicate key throws.
    /// </summary>
    private static ResourceItem Item(BundleBuild.Result result, string key) => result.Resources.Single(r => r.Key == key);

    [Fact]
    public void Every_resource_reads_back_from_its_bundle_at_its_address()
    {
        var result = Build();
        Assert.Contains("[1/8] reading packing rules", _log.Text);
        Assert.Contains("[8/8] writing the CDN folder", _log.Text);
        // Nine is one more than the eight numbered steps; another Info line in the builder changes
        // this count.
        Assert.Equal(9, _log.Lines.Count(l => l.Level == QZEngine.Runtime.Meta.LogLevel.Info));
        var bundles = new Dictionary<string, AssetBundle>();
        foreach (var item in result.Resources)
        {
            // Several resources can share a bundle, so each bundle is opened once and reused.
            if (!bundles.TryGetValue(item.BundleName, out var bundle)) bundles[item.BundleName] = bundle = Open(result, item.BundleName);
            // The asset type to request follows from the resource kind. A kind not named here is
            // requested as a GameObject, so a new non-template kind needs its own case.
            Type type = item.Kind switch
            {
                ResourceKind.Text or ResourceKind.ConfigTable or ResourceKind.AudioBank => typeof(TextAsset),
                ResourceKind.Image => typeof(Texture2D),
                ResourceKind.SpriteAtlas => typeof(SpriteAtlas),
                _ => typeof(GameObject),
            };
            Assert.True(bundle.LoadAsset(item.Address, type), $"{item.RelativePath} at {item.Address} in {item.BundleName}");
        }

        // 20 resources in 14 bundles, counted from the resource list; the manifest bundle is not
        // part of it.
        Assert.Equal(20, result.Resources.Count);
        Assert.Equal(14, bundles.Count);
    }

    [Fact]
    public void Names_and_addresses_match_what_the_run_time_computes()
    {
        var result = Build();
        // Clears rules and cached names that earlier tests may have left in these static classes,
        // before the sample's own rules go in.
        BundleDataConfig.Reset();
        BundleDataUtil.Reset();
        try
        {
            var rules = BundleDataItemInfo.DeserializeResItems(File.ReadAllText(Path.Combine(BundleProject.SampleProject, BundleDataItemInfo.ConfPath)));
            rules.AddRange(BundleDataItemInfo.DeserializeResItems(File.ReadAllText(Path.Combine(BundleProject.SampleProject, BundleDataItemInfo.ConfResPath))));
            // Sorts after merging, so that the rules of both files are ranked together and not
            // file by file.
            rules.Sort(BundleDataItemInfo.ResItemSort);
            BundleDataItemInfo.BundleItems = rules;
            foreach (var item in result.Resources)
            {
                // The rule bundles and the UI definitions bundle are opened by fixed names, not through the rules.
                if (item.Key.StartsWith("confbundle", StringComparison.Ordinal) || item.BundleName == "ui_define@1") continue;
                Assert.Equal(item.BundleName, BundleDataUtil.GetBundleName(item.Key));
                Assert.Equal(item.Address, BundleDataUtil.GetAssetName(item.Key));
            }

            Assert.StartsWith("dynamicres/", Item(result, "dynamicres/heroes/hero1").BundleName);
            // Bundles holding the rule files are named by the MD5 path of a fixed name, not by the
            // rules inside them.
            Assert.Equal(BundleDataUtil.GetMD5Path("confbundle@1"), Item(result, "confbundle/bundle").BundleName);
            Assert.Equal(BundleDataUtil.GetMD5Path("confbundleres@1"), Item(result, "confbundleres/bundleres").BundleName);
        }
        finally
        {
            // Runs also after a failed assertion, so that the sample's rules do not reach later
            // tests.
            BundleDataConfig.Reset();
            BundleDataUtil.Reset();
        }
    }

    [Fact]
    public void Sheets_atlases_templates_and_rule_files_keep_their_content()
    {
        var result = Build();
        var sheet = Item(result, "ui/sheets/buttons");
        // Sprites come back in sheet order, which the next two assertions rely on: index 1 is
        // "cancel".
        var sprites = Open(result, sheet.BundleName).LoadAssetWithSubAssets<Sprite>(sheet.Address);
        Assert.Equal(["ok", "cancel"], sprites.Select(s => s.Name));
        Assert.Equal(0f, sprites[1].Pivot.Y);

        var atlasItem = Item(result, "spriteatlas/common");
        var atlas = Open(result, atlasItem.BundleName).LoadAsset<SpriteAtlas>(atlasItem.Address)!;
        var star = atlas.GetSprite("star")!;
        Assert.Equal((8f, 8f), (star.Rect.Width, star.Rect.Height));
        Assert.NotNull(atlas.GetSprite("heart"));
        // Index of the first byte of the star's fourth pixel in the row at Rect.Y, at 4 bytes per
        // pixel. For a rect at (2, 1) in a texture 32 wide it is (1 * 32 + 2 + 3) * 4 = 148. A
        // wrong rect or lost pixels would miss the expected 255.
        var px = ((int)star.Rect.Y * atlas.Texture.Width + (int)star.Rect.X + 3) * 4;
        Assert.Equal(255, atlas.Texture.GetRawTextureData()[px]);

        var hudItem = Item(result, "prefabs/hud");
        var hud = Open(result, hudItem.BundleName).LoadAsset<GameObject>(hudItem.Address)!;
        Assert.Equal(["OkButton", "Hidden"], new[] { hud.Transform.GetChild(0).GameObject.Name, hud.Transform.GetChild(1).GameObject.Name });
        // The inactive flag of a child has to survive packing, or a hidden element would appear
        // when the template is used.
        Assert.False(hud.Transform.GetChild(1).GameObject.ActiveSelf);

        var rules = Item(result, "confbundle/bundle");
        // Loads by the literal name instead of the item's address, which pins the name of the rule
        // file inside its bundle.
        var text = Open(result, rules.BundleName).LoadAsset<TextAsset>("confbundle/bundle")!.Text;
        Assert.Equal(File.ReadAllText(Path.Combine(BundleProject.SampleProject, BundleDataItemInfo.ConfPath)), text);
    }

    [Fact]
    public void UI_definitions_go_to_the_fixed_definitions_bundle_and_package_textures_under_the_names_packages_ask_for()
    {
        var result = Build();
        var definition = Item(result, "ui/define/sample_package");
        Assert.Equal("ui_define@1", definition.BundleName);
        var defines = Open(result, "ui_define@1").LoadAllAssets<TextAsset>();
        // The asset keeps the capital letter of the file name although its resource key is lower
        // case.
        Assert.Equal(["Sample_package"], defines.Select(a => a.Name));
        // Compared as bytes, since a definition is binary and a text conversion could damage it.
        Assert.Equal(File.ReadAllBytes(definition.SourcePath), defines[0].Bytes);
        var package = Platform.UI.PackageDefinitionReader.Read(defines[0].Bytes);
        Assert.Equal("Sample", package.Name);

        // The package asks for "ui/Sample_atlas0"; the run time's loader lower-cases it to this key.
        var texture = Item(result, "ui/sample_atlas0");
        Assert.Equal(ResourceKind.Image, texture.Kind);
        Assert.True(Open(result, texture.BundleName).LoadAsset<Texture2D>(texture.Address));

        // The template-object list that the UI service reads: present and valid, listing no templates.
        var templates = Item(result, QZEngine.Runtime.UI.ExiteGameObject.AssetPath.ToLowerInvariant());
        var list = QZEngine.Runtime.UI.ExiteGameObject.FromJson(Open(result, templates.BundleName).LoadAsset<TextAsset>(templates.Address)!.Bytes);
        Assert.Empty(Assert.IsType<QZEngine.Runtime.UI.ExiteGameObject>(list).UIAssets);
    }

    [Fact]
    public void The_two_sample_tables_are_config_tables_under_their_names_without_the_rows_suffix()
    {
        var result = Build();
        var items = Item(result, "config/items");
        var levels = Item(result, "config/levels");
        Assert.Equal(("items", "levels"), (items.ObjectName, levels.ObjectName));

        // Both tables share one bundle, so a single Open serves the two reads below.
        Assert.Equal(items.BundleName, levels.BundleName);
        var bundle = Open(result, items.BundleName);
        var itemKeys = new KeyReader(bundle.LoadAsset<TextAsset>(items.Address)!.Bytes).Keys();
        var levelKeys = new KeyReader(bundle.LoadAsset<TextAsset>(levels.Address)!.Bytes).Keys();

        // One table has integer keys and the other strings, so both key types are read back.
        Assert.Equal([1001, 1002, 1003], itemKeys);
        Assert.Equal(["forest_1", "forest_2"], levelKeys);
    }

    /// <summary>Reads a table's keys by the key type that its first record names.</summary>
    private sealed class KeyReader : QZEngine.Runtime.ConfigTable.ConfigTableBase
    {
        public KeyReader(byte[] bytes) => Initialize(bytes);

        /// <summary>
        /// Orders by the map's values instead of its keys, so that the result follows the positions
        /// in the table and does not depend on the map's own enumeration order. Keys are returned
        /// as objects because their type differs by table.
        /// </summary>
        public IEnumerable<object> Keys() => CreateKeyMap().OrderBy(p => p.Value).Select(p => p.Key);
    }

    [Fact]
    public void Manifest_lists_the_full_dependencies_of_the_template_bundle()
    {
        var result = Build();
        // The manifest is an asset inside the bundle named after the platform, and is opened with
        // the same offset rule as the others.
        var manifest = Open(result, "Android").LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;
        var hud = Item(result, "prefabs/hud").BundleName;
        var expected = new[] { Item(result, "ui/icons/star").BundleName, Item(result, "ui/sheets/buttons").BundleName };
        // Assert.Equal compares position by position, and the manifest gives dependencies in
        // ordinal order.
        Array.Sort(expected, StringComparer.Ordinal);
        Assert.Equal(expected, manifest.GetAllDependencies(hud));
        Assert.Empty(manifest.GetAllDependencies(Item(result, "ui/icons/star").BundleName));
        // The same 14 bundles that the resource list names; the manifest's own bundle is not among
        // them.
        Assert.Equal(14, manifest.GetAllAssetBundles().Length);
    }

    [Fact]
    public void Version_lists_package_and_cdn_folder_agree_with_the_files()
    {
        var result = Build();
        var list = Lines(File.ReadAllBytes(Path.Combine(result.BundlesDir, "version_list")));
        var dynamicList = Lines(File.ReadAllBytes(Path.Combine(result.BundlesDir, "dynamicres_version_list")));
        var dynamicName = Item(result, "dynamicres/heroes/hero1").BundleName;
        // The dynamic list stores names without the "dynamicres/" folder, so the prefix is cut off
        // before comparing.
        Assert.Equal([dynamicName.Substring("dynamicres/".Length)], dynamicList.Keys);
        Assert.DoesNotContain(list.Keys, k => k.StartsWith("dynamicres/", StringComparison.Ordinal));
        Assert.Contains("Android", list.Keys);
        // The main list also covers the dynamic list, so a change in the dynamic bundles changes
        // the main list too.
        Assert.Contains("dynamicres_version_list", list.Keys);
        // Lines adds entries in file order and removes none, so the dictionary enumerates them as
        // written; this checks the sorting of the file itself.
        Assert.Equal(list.Keys.Order(StringComparer.Ordinal), list.Keys);

        using var package = ZipFile.OpenRead(result.PackagePath);
        foreach (var (name, (hash, size)) in list)
        {
            var bytes = File.ReadAllBytes(Path.Combine(result.BundlesDir, name));
            // Hash and size are taken from the file on disk, then the CDN copy and the package
            // entry are held against the same values.
            Assert.Equal((BundleBuild.Hash(bytes), bytes.LongLength), (hash, size));
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(result.CdnDir, name + "." + hash)));
            var entry = package.GetEntry("assets/Bundles/Android/" + name)!;
            Assert.Equal(size, entry.Length);
            // A fixed time stamp on the entries keeps the package identical from build to build.
            Assert.Equal(DeterministicZip.Timestamp, entry.LastWriteTime);
        }

        // Dynamic bundles stay out of the package and are found only in the CDN folder, checked
        // further down.
        Assert.Null(package.GetEntry("assets/Bundles/Android/" + dynamicName));
        Assert.NotNull(package.GetEntry("assets/Bundles/Android/version_list"));
        Assert.NotNull(package.GetEntry(EngineSettings.AppPackageEntry));
        Assert.EndsWith("app-package.zip", result.PackagePath);
        var (dynHash, _) = dynamicList.Values.Single();
        Assert.True(File.Exists(Path.Combine(result.CdnDir, dynamicName + "." + dynHash)));
        Assert.True(File.Exists(Path.Combine(result.CdnDir, "version_list.1.2.3")));
        // The folder uses the first two parts of the version, "1.2" of "1.2.3", while the version
        // list inside it carries the full version.
        Assert.EndsWith(Path.Combine("cdn", "1.2", "Bundles", "Android"), result.CdnDir);

        // Path form for a file inside an archive: the package, then "!/", then the entry. The
        // bundle is loaded straight from the package without unpacking.
        var packaged = "jar:file://" + result.PackagePath + "!/assets/Bundles/Android/Android";
        Assert.True(AssetBundle.LoadFromFile(packaged, 0, (ulong)EncryptUtils.FileOffset("Android", true)));
    }

    [Fact]
    public void Two_builds_of_the_same_input_give_the_same_bytes()
    {
        var first = Build("one");
        var second = Build("two");
        var a = Files(_folder.Combine("one"));
        var b = Files(_folder.Combine("two"));
        // Compares the names first; otherwise a file only in the second build would go unnoticed,
        // and one missing there would end in a lookup error.
        Assert.Equal(a.Keys, b.Keys);
        foreach (var (name, bytes) in a) Assert.True(bytes.AsSpan().SequenceEqual(b[name]), name + " differs");
        Assert.Equal(File.ReadAllBytes(first.PackagePath), File.ReadAllBytes(second.PackagePath));
    }

    [Fact]
    public void Disguise_switch_decides_the_prefix_and_is_written_to_the_settings()
    {
        var plain = Build("plain", encrypt: false);
        var disguised = Build("disguised", encrypt: true);
        // Covers the manifest bundle and an ordinary one. The name found in the plain build is
        // used for both, so the switch must not affect bundle names.
        foreach (var name in new[] { "Android", Item(plain, "config/hello").BundleName })
        {
            var p = File.ReadAllBytes(Path.Combine(plain.BundlesDir, name));
            var d = File.ReadAllBytes(Path.Combine(disguised.BundlesDir, name));
            // A plain bundle starts with the four bytes "QZBF", which the disguise has to hide.
            Assert.True(p.AsSpan(0, 4).SequenceEqual("QZBF"u8));
            Assert.False(d.AsSpan(0, 4).SequenceEqual("QZBF"u8));
            // The prefix length depends on the bundle name, so it is computed for each name; the
            // bytes after it must equal the plain bundle exactly.
            var offset = EncryptUtils.FileOffset(name, true);
            Assert.True(d.AsSpan(offset).SequenceEqual(p), name);
        }

        Assert.Contains("\"bundleEncrypt\": false", File.ReadAllText(_folder.Combine("plain/EngineSettings.json")));
        Assert.True(Open(plain, "Android", encrypt: false));

        Assert.True(EngineSettings.RegisterFromAppPackage(plain.PackagePath));
        // Drops settings that may already be loaded, so that Instance is read from the package
        // registered above.
        EngineSettings.ClearInstance();
        try
        {
            Assert.False(EngineSettings.Instance.bundleEncrypt);
        }
        finally
        {
            // Replaces the registration with one that yields null and clears the instance again,
            // so that later tests do not run with this build's settings.
            Resources.Register(EngineSettings.ResourceName, () => null);
            EngineSettings.ClearInstance();
        }
    }

    /// <summary>
    /// Unpacks a version list and splits its lines of name, hash and size: "Android=ab12=345"
    /// becomes the key "Android" with ("ab12", 345). Add throws on a repeated name.
    /// </summary>
    private static Dictionary<string, (string Hash, long Size)> Lines(byte[] gzip)
    {
        using var stream = new GZipStream(new MemoryStream(gzip), CompressionMode.Decompress);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var result = new Dictionary<string, (string, long)>();
        foreach (var line in reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split('=');
            // A name containing "=" would give more than three parts and fail here instead of
            // being misread.
            Assert.Equal(3, parts.Length);
            result.Add(parts[0], (parts[1], long.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture)));
        }

        return result;
    }

    /// <summary>
    /// Maps paths relative to root to file contents, so that two output folders compare equal
    /// whatever their own names. Ordinal sorting gives both sides the same key order.
    /// </summary>
    private static SortedDictionary<string, byte[]> Files(string root)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)) files[Path.GetRelativePath(root, file)] = File.ReadAllBytes(file);
        return files;
    }
}
