/*
 * Runs the toolkit UI service through its life: reading package definitions, handing out object
 * pools, restarting the game and sharing images between loaders. The constructor starts the bundle
 * service and then creates a stage. Tests that need packages call WriteDefinitions before
 * GameStart or a restart, because that is when the bundle is read. Image tests compare two counts,
 * the loaders using a shared record and the references the asset loader has given out.
 */
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Platform.Bundles;
using Platform.Engine;
using Platform.UI;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.Bundles;
using QZEngine.Runtime.UI;
using QZEngine.Runtime.UI.Toolkit;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.Tests.UI.Toolkit;

/// <summary>The UI service over the real bundle service and asset loader, with a definitions bundle written by the bundle writer.</summary>
public sealed class ToolkitUIServiceTests : BundleServiceTest
{
    private const string Main = """
        { "format": 1, "id": "m", "name": "Main", "items": [
          { "id": "a", "name": "atlas0", "type": "atlas", "width": 8, "height": 8, "file": "atlas0.png" },
          { "id": "w", "name": "Window", "type": "component", "width": 100, "height": 100 } ] }
        """;

    private const string Other = """{ "format": 1, "id": "o", "name": "Other", "items": [ { "id": "c", "name": "Cell", "type": "component" } ] }""";

    public ToolkitUIServiceTests()
    {
        Started();
        ToolkitStage.CreateNew();
    }

    protected override void Register(IServiceCollection collection)
    {
        collection.AddSingleton<IGlobalInputService>(new GlobalInputService(new StageTouchProbe()));
        collection.AddToolkitUIService();
    }

    private static ToolkitUIService UI => (ToolkitUIService)QZServices.GetRequired<IToolkitUIService>();

    /// <summary>
    /// Builds the definitions bundle from name and JSON pairs and writes it into the in-app bundle
    /// folder, replacing an earlier one. Each text becomes an asset under "ui/define/" with its
    /// name as the key.
    /// </summary>
    private void WriteDefinitions(params (string Name, string Json)[] assets)
    {
        var writer = new BundleArchiveWriter(ToolkitUIService.DefineBundle);
        foreach (var (name, json) in assets) writer.AddTextAsset("ui/define/" + name, name, Encoding.UTF8.GetBytes(json), BundleCompression.None);
        // The archive is preceded by as many filler bytes as the offset computed from the bundle
        // name and the encryption setting; with another length the reader would look for the
        // archive in the wrong place.
        var offset = EncryptUtils.FileOffset(ToolkitUIService.DefineBundle, EngineSettings.Instance.bundleEncrypt);
        File.WriteAllBytes(Path.Combine(InAppBundles, ToolkitUIService.DefineBundle), writer.ToArray(new byte[offset]));
    }

    [Fact]
    public void Definitions_are_read_by_key_and_each_texture_request_gives_back_what_it_could_not_get()
    {
        // The part of an asset name before the underscore is the key, so "Main_package" gives the
        // prefix "ui/Main", while "Other" is used whole.
        WriteDefinitions(("Main_package", Main), ("Other", Other));
        var ui = UI;
        ui.DesignResolution = new System.Numerics.Vector2(540, 960);
        ui.GameAwake();
        ui.GameStart();
        RunUntil(() => true);
        Assert.NotNull(ToolkitPackage.GetByName("Main"));
        Assert.NotNull(ToolkitPackage.GetByName("Other"));
        Assert.Equal("ui/Main", ToolkitPackage.GetByName("Main")!.AssetNamePrefix);
        // The bundle holds definition texts and no atlas image, so the item stays without a
        // texture although its package loaded.
        Assert.Null(ToolkitPackage.GetByName("Main")!.GetItemByName("atlas0")!.Texture);
        // The factor 2 depends on the 540 by 960 design resolution set before GameAwake.
        Assert.Equal(2f, ToolkitRoot.Instance.ContentScaleFactor);
        Assert.IsType<SharedImageLoader>(global::Platform.UI.ObjectFactory.NewObject(ObjectType.Loader));
        Assert.IsAssignableFrom<IRawView>(ui.CreateRawView("Main", "Window"));
        Assert.Null(ui.CreateRawView("Main", "Nope"));
        Assert.IsAssignableFrom<IRawView>(ui.CreateRawView("ui://Main/Window", ""));

        // A package already loaded keeps its own definition.
        ui.LoadAllPkgs();
        Assert.Single(ToolkitPackage.Packages, p => p.Name == "Main");
    }

    [Fact]
    public void Two_definitions_with_one_key_fail_the_read_and_add_no_package()
    {
        // Both names reduce to the key "Login". The read throws before adding either package, even
        // though the packages inside are named differently.
        WriteDefinitions(("Login_main", Main), ("Login_extra", Other));
        Assert.Throws<InvalidOperationException>(() => UI.GameStart());
        Assert.Empty(ToolkitPackage.Packages);
    }

    [Fact]
    public void Pools_come_per_tag_on_hidden_siblings_of_the_root_and_marks_need_a_live_pool()
    {
        WriteDefinitions(("Main", Main));
        var ui = UI;
        ui.GameStart();
        // Before GameEnter there is no default pool. A cache mark made now has no effect, so the
        // object below is really disposed instead of being kept.
        Assert.Null(ui.GetPool(""));
        ui.AddCacheItem("Main", "Window");
        var early = ToolkitPackage.CreateObject("Main", "Window")!;
        early.Dispose();
        Assert.True(early.isDisposed);

        ui.GameEnter();
        var tagged = ui.GetPool("list");
        Assert.Same(tagged, ui.GetPool("list"));
        // The pool's manager sits beside the root under the same parent and is inactive, so pooled
        // objects are not drawn.
        Assert.Same(ToolkitRoot.Instance.DisplayObject.Transform.Parent, tagged.Manager!.Parent);
        Assert.False(tagged.Manager.GameObject.ActiveSelf);
        // The mark from before GameEnter is taken off and set again now that a pool is live.
        // Disposing then stores the object, and the next creation returns that same instance.
        ui.RemoveCacheItem("Main", "Window");
        ui.AddCacheItem("Main", "Window");
        var pooled = ToolkitPackage.CreateObject("Main", "Window")!;
        pooled.Dispose();
        Assert.True(pooled.inPool);
        Assert.Same(pooled, ToolkitPackage.CreateObject("Main", "Window"));

        // With false the tagged pools survive the clearing; with true they go too, so the default
        // pool is null and "list" gets a new pool.
        ui.ClearAllCacheItem(false);
        Assert.Same(tagged, ui.GetPool("list"));
        ui.ClearAllCacheItem(true);
        Assert.Null(ui.GetPool(""));
        Assert.NotSame(tagged, ui.GetPool("list"));
    }

    [Fact]
    public void A_restart_twice_in_a_row_leaves_one_live_stage_and_the_packages_again()
    {
        WriteDefinitions(("Main", Main));
        var old = UI;
        old.GameAwake();
        old.GameStart();
        old.GameEnter();
        // The second round starts from a service that was itself brought up by AfterGameReStart,
        // which shows that a restarted service can be restarted again.
        for (var round = 0; round < 2; round++)
        {
            // BeforeGameReStart and Dispose come first, leaving the stage disposed; the new
            // service then brings back stage and packages in AfterGameReStart, without GameAwake
            // or GameStart.
            old.BeforeGameReStart(true);
            old.Dispose();
            Assert.True(ToolkitStage.IsStageDisposed);
            var fresh = new ToolkitUIService(Service, QZServices.GetRequired<Meta.IReferencePoolService>(), Logger);
            fresh.AfterGameReStart(true);
            Assert.False(ToolkitStage.IsStageDisposed);
            Assert.NotNull(ToolkitPackage.GetByName("Main"));
            Assert.NotNull(GameObject.Find("Stage"));
            old = fresh;
        }
        // With the definitions file gone, the restart throws BootstrapUIBundleError with the cause
        // as its inner exception. The service that failed must still accept Dispose, even twice.
        File.Delete(Path.Combine(InAppBundles, ToolkitUIService.DefineBundle));
        old.BeforeGameReStart(true);
        var failing = new ToolkitUIService(Service, QZServices.GetRequired<Meta.IReferencePoolService>(), Logger);
        var error = Assert.Throws<BootstrapUIBundleError>(() => failing.AfterGameReStart(true));
        Assert.NotNull(error.InnerException);
        failing.Dispose();
        failing.Dispose();
    }

    [Fact]
    public void Shared_loaders_count_their_record_and_the_asset_loader_gets_back_every_reference()
    {
        const string Star = "ui/icons/star";
        const string Missing = "ui/icons/none";
        UI.GameAwake();
        var a = new SharedImageLoader();
        var b = new SharedImageLoader();
        var changed = 0;
        a.onUrlChanged += () => changed++;
        a.Url = Star;
        b.Url = Star;
        // Assigning the address it already has raises no change event, so the count stays at 1
        // after two assignments.
        a.Url = Star;
        RunUntil(() => a.Texture is not null && b.Texture is not null);
        Assert.Equal(1, changed);
        var record = SharedImageLoader.cached[Star];
        // Two loaders use the record, but the record holds one reference from the asset loader.
        // Clearing the first address lowers the user count to 1; clearing the second disposes the
        // record and returns the reference.
        Assert.Equal((2u, 1), (record.refCount, record.heldReferences));
        Assert.Equal(1, RecordOf(Star)!.RefCount);
        a.Url = null;
        Assert.Equal(1u, record.refCount);
        b.Url = null;
        Assert.True(record.isDisposed);
        Assert.Equal(0, RecordOf(Star)!.RefCount);
        Assert.Contains(LoggedLines, l => l.Text == "release NTextureLoadInfo " + Star);

        // Three failed tries: three gets, three give-backs, the record leaves the cache.
        var c = new SharedImageLoader { Url = Missing };
        RunUntil(() => c.IsErrorState);
        Assert.False(SharedImageLoader.cached.ContainsKey(Missing));

        // Released in the middle of its load: the late sprite's reference goes back at once.
        var d = new SharedImageLoader { Url = Star };
        var pending = SharedImageLoader.cached[Star];
        d.Url = null;
        RunUntil(() => pending.heldReferences == 0);
        Assert.Equal(0, RecordOf(Star)!.RefCount);

        var e = new SharedImageLoader { Url = Star };
        RunUntil(() => e.Texture is not null);
        // ClearCache does not wait for users: the loader still shows this texture, yet the record
        // leaves the cache, its reference goes back and the texture is disposed.
        SharedImageLoader.ClearCache();
        Assert.Empty(SharedImageLoader.cached);
        Assert.Equal(0, RecordOf(Star)!.RefCount);
        Assert.True(e.Texture!.IsDisposed);
    }
}
