/*
 * Exercises the loader that answers the engine's late requests for sprite atlases, and the map
 * from sprites to atlases. A request goes through SpriteAtlasBinding, the loader turns the atlas
 * name into an asset path, and the bind callback receives the atlas on a later frame. Tests
 * therefore request first and then run frames until the callback, a log line or a bundle record
 * shows the result.
 */
using Platform.Assets;
using QZEngine.Runtime.EngineUtils.SpriteAtlasUtil;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.UniBundles;

namespace QZEngine.Runtime.Tests.Bundles;

public sealed class SpriteAtlasLoaderTests : BundleServiceTest
{
    /// <summary>
    /// The service is started before GameAwake, and the tests then expect a subscribed loader on
    /// the main object.
    /// </summary>
    public SpriteAtlasLoaderTests()
    {
        Started();
        Service.GameAwake();
    }

    // The engine raises its request on the frame loop.
    private static bool Request(string atlas, Action<SpriteAtlas> bind)
    {
        // The result says whether the request was taken up, not whether the atlas has loaded; bind
        // reports that later.
        var raised = false;
        OnMainThread(() => raised = SpriteAtlasBinding.RequestAtlas(atlas, bind));
        return raised;
    }

    [Fact]
    public void An_atlas_asked_for_late_is_loaded_bound_and_its_reference_given_back()
    {
        var bound = new List<SpriteAtlas>();

        Assert.True(Request("common", bound.Add));
        Assert.True(Request("common", bound.Add));
        RunUntil(() => bound.Count == 2);

        Assert.Same(bound[0], bound[1]);
        Assert.Equal("heart", bound[0].GetSprite("heart")!.Name);
        var record = RecordOf("SpriteAtlas/common")!;
        // Both requests have returned their references, yet the record is still loaded: reaching
        // zero does not unload at once.
        Assert.Equal(0, record.RefCount);
        Assert.True(record.Loaded);
    }

    [Fact]
    public void A_failed_load_gives_one_reference_back_and_binds_nothing()
    {
        var bound = 0;
        Request("missing", _ => bound++);
        // Either line marks the end of the failed load: a release of the asset, or a report that
        // no bundle exists for the path. The extra frame afterwards gives a wrong bind call the
        // chance to show up.
        RunUntil(() => LoggedLines.Any(l => l.Text.StartsWith("Release Asset", StringComparison.Ordinal) || l.Text == "Bundle Info Null Path SpriteAtlas/missing"));
        Frame();

        Assert.Equal(0, bound);
    }

    [Fact]
    public void Release_unsubscribes_the_loader()
    {
        Conf.MainObject!.GetComponent<SpriteAtlasLoader>()!.Release();

        Assert.False(Request("common", _ => { }));
    }

    /// <summary>
    /// An empty folder adds no leading slash, while an empty name leaves the folder's own trailing
    /// slash in place.
    /// </summary>
    [Theory]
    [InlineData("SpriteAtlas/", "common", "SpriteAtlas/common")]
    [InlineData("SpriteAtlas", "common", "SpriteAtlas/common")]
    [InlineData("SpriteAtlas/", "/common", "SpriteAtlas/common")]
    [InlineData("", "common", "common")]
    [InlineData("SpriteAtlas/", "", "SpriteAtlas/")]
    public void Folder_and_name_are_joined_by_one_slash(string folder, string name, string expected) =>
        Assert.Equal(expected, SpriteAtlasLoader.JoinPath(folder, name));

    /// <summary>
    /// The prefix is matched with its case and needs the underscore, so Dynamic_heroes and plain
    /// dynamic both stay in the SpriteAtlas folder.
    /// </summary>
    [Theory]
    [InlineData("dynamic_heroes", "dynamicres/sprite_atlas/dynamic_heroes")]
    [InlineData("Dynamic_heroes", "SpriteAtlas/Dynamic_heroes")]
    [InlineData("dynamic", "SpriteAtlas/dynamic")]
    public void Atlases_named_dynamic_come_from_the_dynamic_folder(string atlas, string expectedPath)
    {
        Request(atlas, _ => { });
        var bundle = QZEngine.Runtime.Bundles.Data.BundleDataUtil.GetBundleName(expectedPath);
        // The request does not expose its path, so the appearance of the expected bundle's record
        // stands in for it.
        RunUntil(() => Helper.BundleInfos.ContainsKey(bundle));
    }

    [Fact]
    public void The_map_asset_strips_the_project_folder_and_extensions_and_keeps_the_later_entry()
    {
        var map = new SpriteAtlasMap();
        map.AddSprite("Assets/BundleResources/ui/icons/a.png", "Assets/BundleResources/SpriteAtlas/icons.spriteatlas");
        // The path is cut at its first dot, even one inside a folder name, so ui/v1.2/b.png is
        // stored under ui/v1.
        map.AddSprite("ui/v1.2/b.png", "SpriteAtlas/other");
        map.Save();

        var copy = map.MapCopy;
        Assert.Equal("SpriteAtlas/icons", copy["ui/icons/a"]);
        Assert.Equal("SpriteAtlas/other", copy["ui/v1"]);

        // Assigning the list directly makes it possible to have two entries with one sprite path.
        map.Map = [new SpriteMap { SpritePath = "x", AtlasPath = "first" }, new SpriteMap { SpritePath = "x", AtlasPath = "second" }];
        Assert.Equal("second", map.MapCopy["x"]);
        map.Clear();
        map.Save();
        Assert.Empty(map.MapCopy);
    }
}
