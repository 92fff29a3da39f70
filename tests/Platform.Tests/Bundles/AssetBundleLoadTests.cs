/*
 * Checks direct loading from AssetBundle: addresses, types, sub-assets, unloading, manifests and
 * bundles inside a zip package. Most tests write the sample bundle of BundleFixture to disk, open
 * it and compare the loaded objects with what that fixture put in, so a change to SampleBundle or
 * Sheet changes the expected values here. Loaded bundles are registered globally, which is why one
 * file cannot be opened twice until it is unloaded. The fixture resets that registry around each
 * test.
 */
using Platform.Assets;
using Platform.Bundles;
using Platform.Engine;

namespace Platform.Tests.Bundles;

public sealed class AssetBundleLoadTests : BundleFixture
{
    /// <summary>
    /// The prefix stands for foreign bytes before the bundle; 121 and 1 make its start fall on an
    /// uneven position.
    /// </summary>
    [Theory]
    [InlineData(0, BundleCompression.Deflate)]
    [InlineData(121, BundleCompression.Deflate)]
    [InlineData(1, BundleCompression.None)]
    public void Assets_load_by_address_ignoring_case_behind_any_prefix(int prefix, BundleCompression compression)
    {
        // The last argument is where the bundle starts and must equal the prefix length written.
        var bundle = AssetBundle.LoadFromFile(Write(SampleBundle(compression: compression), prefix), 0, (ulong)prefix);
        Assert.True(bundle);
        Assert.Equal("sample@1", bundle!.BundleName);
        var text = bundle.LoadAsset<TextAsset>("Config/HELLO");
        Assert.Equal(("hello", "Hello, bundle"), (text!.Name, text.Text));
        // A repeated load gives the same object, whatever the case of the address.
        Assert.Same(text, bundle.LoadAsset<TextAsset>("config/hello"));
        // This entry is stored uncompressed in every row, so the Deflate rows also cover a bundle
        // of mixed compression.
        Assert.Equal([0, 1, 2, 3, 255], bundle.LoadAsset<TextAsset>("config/data")!.Bytes);
        Assert.Equal(["config/hello", "config/data", "ui/sheets/buttons", "spriteatlas/common", "prefabs/hud"], bundle.GetAllAssetNames());
    }

    [Fact]
    public void Missing_address_or_other_type_gives_none()
    {
        var bundle = AssetBundle.LoadFromFile(Write(SampleBundle()))!;
        Assert.Null(bundle.LoadAsset<TextAsset>("config/nothing"));
        // The address exists but holds a text; a type that does not fit gives null, not a cast
        // error.
        Assert.Null(bundle.LoadAsset<Texture2D>("config/hello"));
        Assert.Empty(bundle.LoadAssetWithSubAssets<Sprite>("config/hello"));
    }

    [Fact]
    public void Sprite_sheet_gives_texture_and_sprites_as_sub_assets()
    {
        var bundle = AssetBundle.LoadFromFile(Write(SampleBundle()))!;
        var texture = bundle.LoadAsset<Texture2D>("ui/sheets/buttons")!;
        Assert.Equal((16, 8, true), (texture.Width, texture.Height, texture.IsUploaded));
        // The sheet's bytes count up from 0, so byte 5 is 5. The pixels must still be readable
        // after the upload.
        Assert.Equal((byte)5, texture.GetRawTextureData()[5]);
        var sprites = bundle.LoadAssetWithSubAssets<Sprite>("ui/sheets/buttons");
        Assert.Equal(["ok", "cancel"], sprites.Select(s => s.Name));
        Assert.All(sprites, s => Assert.Same(texture, s.Texture));
        // The second sprite is the right half of the 16 x 8 sheet, with its pivot on the lower
        // edge value 0 from its definition.
        Assert.Equal(new System.Drawing.RectangleF(8, 0, 8, 8), sprites[1].Rect);
        Assert.Equal(0f, sprites[1].Pivot.Y);
        // One address serves several types: asked for a sprite, it gives the first one of the
        // sheet.
        Assert.Same(sprites[0], bundle.LoadAsset<Sprite>("ui/sheets/buttons"));
        var all = bundle.LoadAssetWithSubAssets<EngineObject>("ui/sheets/buttons");
        Assert.Equal(3, all.Length);
        Assert.Same(texture, all[0]);
    }

    [Fact]
    public void Sprite_atlas_hands_out_new_sprites_by_exact_name()
    {
        var bundle = AssetBundle.LoadFromFile(Write(SampleBundle()))!;
        var atlas = bundle.LoadAsset<SpriteAtlas>("spriteatlas/common")!;
        Assert.Equal(2, atlas.SpriteCount);
        var ok = atlas.GetSprite("ok")!;
        // Unlike LoadAsset, the atlas makes a new sprite per call, though all share its texture.
        Assert.NotSame(ok, atlas.GetSprite("ok"));
        Assert.Same(atlas.Texture, ok.Texture);
        // Sprite names are matched with case, while asset addresses are not.
        Assert.Null(atlas.GetSprite("OK"));
        Assert.True(atlas.CanBindTo("cancel"));
    }

    [Fact]
    public void Load_all_gives_every_asset_of_the_type()
    {
        var bundle = AssetBundle.LoadFromFile(Write(SampleBundle()))!;
        Assert.Equal(["hello", "data"], bundle.LoadAllAssets<TextAsset>().Select(t => t.Name));
        // Each name comes once, although the atlas has sprites of the same names: atlas sprites
        // are not listed as assets. Its texture does count below, next to that of the sheet.
        Assert.Equal(["ok", "cancel"], bundle.LoadAllAssets<Sprite>().Select(s => s.Name));
        Assert.Equal(2, bundle.LoadAllAssets<Texture2D>().Length);
    }

    [Fact]
    public void Template_is_an_object_tree_outside_the_scene()
    {
        var bundle = AssetBundle.LoadFromFile(Write(SampleBundle()))!;
        var hud = bundle.LoadAsset<GameObject>("prefabs/hud")!;
        // The name comes from the template's JSON, not from the lower-case "hud" given beside it.
        Assert.Equal("Hud", hud.Name);
        Assert.Null(hud.Scene);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), hud.Transform.LocalPosition);
        Assert.Equal(2, hud.Transform.ChildCount);
        // An inactive child is still part of the tree and can be reached by index.
        var hidden = hud.Transform.GetChild(1).GameObject;
        Assert.Equal((false, 5, "EditorOnly"), (hidden.ActiveSelf, hidden.Layer, hidden.Tag));
        Assert.Equal(new System.Numerics.Vector3(2, 2, 1), hud.Transform.GetChild(0).LocalScale);
        // Instantiating copies the whole tree and places the copy in a scene, which the template
        // itself never enters.
        var copy = EngineObject.Instantiate(hud);
        Assert.NotNull(copy.Scene);
        Assert.Equal(2, copy.Transform.ChildCount);
    }

    [Fact]
    public void Unload_with_objects_destroys_them_and_without_keeps_them()
    {
        var path = Write(SampleBundle());
        var bundle = AssetBundle.LoadFromFile(path)!;
        var text = bundle.LoadAsset<TextAsset>("config/hello")!;
        var hud = bundle.LoadAsset<GameObject>("prefabs/hud")!;
        var child = hud.Transform.GetChild(0).GameObject;
        bundle.Unload(true);
        // The engine's own == treats a destroyed object as null. Assert.Null would look at the
        // reference, which is still set.
        Assert.True(bundle == null);
        Assert.True(text == null);
        Assert.True(hud == null);
        // The child was never loaded by address; it goes because its parent tree is destroyed.
        Assert.True(child == null);
        // Unloading a second time must do nothing and not throw.
        bundle!.Unload(true);

        var again = AssetBundle.LoadFromFile(path)!;
        var kept = again.LoadAsset<TextAsset>("config/hello")!;
        // Objects already loaded live on, but the bundle gives out nothing more, not even the text
        // it loaded before.
        again.Unload(false);
        Assert.True(kept);
        Assert.Equal("Hello, bundle", kept.Text);
        Assert.Null(again.LoadAsset<TextAsset>("config/hello"));
        Assert.True(ErrorLogged("was unloaded"));
    }

    [Fact]
    public void A_second_load_of_a_loaded_bundle_fails_and_unload_all_frees_every_bundle()
    {
        var path = Write(SampleBundle());
        var first = AssetBundle.LoadFromFile(path)!;
        Assert.Null(AssetBundle.LoadFromFile(path));
        Assert.True(ErrorLogged("already loaded"));
        // The same addresses under another bundle name do not clash, so both bundles stay loaded
        // side by side.
        var other = AssetBundle.LoadFromFile(Write(SampleBundle("other@1")))!;
        Assert.Equal(2, AssetBundle.GetAllLoadedAssetBundles().Count);
        var text = other.LoadAsset<TextAsset>("config/hello")!;
        AssetBundle.UnloadAllAssetBundles(true);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.True(first == null && other == null && text == null);
        // Unloading also clears the registration, so the file that was refused above opens again.
        Assert.True(AssetBundle.LoadFromFile(path));
    }

    [Fact]
    public void Manifest_gives_full_and_direct_dependencies()
    {
        var writer = new BundleArchiveWriter("Android");
        // Each entry names the bundle, then its direct dependencies, then the full set: a@1 needs
        // b@1 directly and c@1 only through it.
        writer.AddManifest("AssetBundleManifest",
            [new BundleManifestEntry("a@1", ["b@1"], ["b@1", "c@1"]), new BundleManifestEntry("b@1", ["c@1"], ["c@1"]), new BundleManifestEntry("c@1", [], [])],
            BundleCompression.Deflate);
        var manifest = AssetBundle.LoadFromFile(Write(writer))!.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;
        Assert.Equal(["b@1", "c@1"], manifest.GetAllDependencies("a@1"));
        // Bundle names are looked up without regard to case; an unknown name gives an empty list,
        // not null.
        Assert.Equal(["b@1"], manifest.GetDirectDependencies("A@1"));
        Assert.Empty(manifest.GetAllDependencies("unknown"));
        Assert.Equal(["a@1", "b@1", "c@1"], manifest.GetAllAssetBundles());
    }

    [Fact]
    public void Bundle_inside_a_zip_app_package_loads_at_its_offset()
    {
        var bytes = SampleBundle().ToArray(new byte[37]);
        var package = Path.Combine(Root, "app.zip");
        // The block closes the entry and then the archive, which completes the zip file before the
        // bundle is opened from it.
        using (var zip = System.IO.Compression.ZipFile.Open(package, System.IO.Compression.ZipArchiveMode.Create))
        {
            // Added without compression, so the bundle's bytes lie in the package as they were
            // written.
            using var entry = zip.CreateEntry("assets/Bundles/Android/sample@1", System.IO.Compression.CompressionLevel.NoCompression).Open();
            entry.Write(bytes);
        }

        // The offset of 37 counts from the start of the entry's data, past the filler, and not
        // from the start of the package.
        var bundle = AssetBundle.LoadFromFile("jar:file://" + package + "!/assets/Bundles/Android/sample@1", 0, 37);
        Assert.Equal("Hello, bundle", bundle!.LoadAsset<TextAsset>("config/hello")!.Text);
        Assert.Null(AssetBundle.LoadFromFile("jar:file://" + package + "!/assets/Bundles/Android/missing", 0, 0));
        Assert.True(ErrorLogged("no entry"));
    }
}
