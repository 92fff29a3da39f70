/*
 * Checks the package registry: looking up packages and items by id, name or URL, and the ownership
 * of assets that belong to their items. Packages come from variants of the fixture's document with
 * the id or name replaced, so several can be loaded side by side. An asset reaches an item either
 * through the resource callback and SetItemAsset or from registered Resources, and leaves it when
 * the package is removed.
 */
using Platform.Assets;
using Platform.Engine;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class PackageTests : ToolkitFixture
{
    [Theory]
    [InlineData("ui://Main/Cell", "ui://p1:cell")]
    [InlineData("ui://p1:cell", "ui://p1:cell")]
    [InlineData("ui://Main/Nope", null)]
    [InlineData("ui://Nope/Cell", null)]
    [InlineData("ui://p1cell", null)]
    [InlineData("Main/Cell", null)]
    [InlineData("", null)]
    public void Both_url_forms_normalise_to_the_id_form(string url, string? expected)
    {
        Assert.Equal(expected, ToolkitPackage.NormalizeURL(url));
        Assert.Equal(expected is null ? null : "Cell", ToolkitPackage.GetItemByURL(url)?.Name);
    }

    [Fact]
    public void Items_are_found_by_id_and_name_and_their_url_by_names()
    {
        Assert.Same(Package, ToolkitPackage.GetById("p1"));
        Assert.Equal("ui://p1:btn", ToolkitPackage.GetItemURL("Main", "Button"));
        Assert.Null(ToolkitPackage.GetItemURL("Main", "Nope"));
        Assert.Same(Package.GetItem("atl"), Package.GetItemByName("Icon")!.AtlasItem);
    }

    [Fact]
    public void A_second_package_with_a_loaded_id_is_kept_beside_the_first_with_a_warning()
    {
        var other = Add(ToolkitFixture.MainPackage.Replace("\"name\": \"Main\"", "\"name\": \"Other\""))!;
        Assert.True(Console.Contains(LogType.Warning, "package id 'p1' is already used by 'Main'"));
        Assert.Equal(2, ToolkitPackage.Packages.Count);
        Assert.Same(Package, ToolkitPackage.GetByName("Main"));
        // While two packages share an id, the later one answers for it. Removing that one makes
        // the first reachable by id again, so the registry must remember both.
        Assert.Same(other, ToolkitPackage.GetById("p1"));
        ToolkitPackage.RemovePackage("Other");
        Assert.Same(Package, ToolkitPackage.GetById("p1"));
    }

    [Fact]
    public void The_resource_callback_is_asked_per_file_and_the_asset_may_come_later()
    {
        var asked = new List<(string, string, Type, PackageItem)>();
        var package = Add(ToolkitFixture.MainPackage.Replace("\"p1\"", "\"p2\"").Replace("\"Main\"", "\"Second\""), "ui/Second",
            (name, extension, type, item) => asked.Add((name, extension, type, item)))!;
        var (assetName, extension, assetType, atlasItem) = Assert.Single(asked);
        // The name asked for is the package path, an underscore and the file name without its
        // extension, which is passed separately.
        Assert.Equal(("ui/Second_atlas0", ".png", typeof(Texture2D), "atlas0"), (assetName, extension, assetType, atlasItem.Name));

        var texture = new Texture2D("atlas0", 2, 2, new byte[16]);
        var released = new List<PackageItem>();
        ToolkitPackage.ItemAssetReleased += released.Add;
        package.SetItemAsset(atlasItem, texture, DestroyMethod.Custom);
        Assert.Same(texture, atlasItem.Asset);
        ToolkitPackage.RemovePackage("Second");
        // The second removal finds no such package and must do nothing; the release event is
        // expected once.
        ToolkitPackage.RemovePackage("Second");
        Assert.Equal(new[] { atlasItem }, released);
        Assert.Null(atlasItem.Asset);
        Frames(1);
        // With DestroyMethod.Custom the package only announces the release, and the texture stays
        // with whoever supplied it.
        Assert.False(texture.IsDestroyed);
        package.SetItemAsset(atlasItem, texture, DestroyMethod.Destroy);
        // An asset that arrives after its package was removed is not stored. With
        // DestroyMethod.Destroy the texture is destroyed by the next frame, so a late load does
        // not leak.
        Assert.Null(atlasItem.Asset);
        Frames(1);
        Assert.True(texture.IsDestroyed);
    }

    [Fact]
    public void Built_in_packages_load_by_path_and_project_paths_are_refused()
    {
        Assert.Null(ToolkitPackage.AddPackage("Assets/UI/Main"));
        Assert.True(Console.Contains(LogType.Warning, "'Assets/UI/Main' is a project path"));
        Resources.Register("UI/Built", new TextAsset("Built", ToolkitFixture.MainPackage.Replace("\"p1\"", "\"b1\"").Replace("\"Main\"", "\"Built\"")));
        var atlas = new Texture2D("atlas0", 2, 2, new byte[16]);
        // Both resources have to be registered before AddPackage, which fetches the atlas by the
        // same naming rule and needs no callback.
        Resources.Register("UI/Built_atlas0", atlas);
        var built = ToolkitPackage.AddPackage("UI/Built")!;
        Assert.Same(atlas, built.GetItemByName("atlas0")!.Asset);
        Assert.Null(ToolkitPackage.AddPackage("UI/Missing"));
    }
}
