/*
 * Covers the life of the bundle service: reading the manifest at game start, sweeping unused
 * bundles, restarting after an update, reading raw text assets and disposal. Most tests call
 * Started first, then act through Loader and check both the service's records and the engine's
 * list of loaded bundles, since either could keep something the other has dropped. Time is
 * scripted through Frame, so the sweep depends on the seconds a test passes in and not on the
 * clock. Disposal and restart must also clear the static hooks on BundleDataItemInfo.
 */
using Platform.Bundles;
using Platform.Engine;
using QZEngine.Runtime.Bundles.Data;
using QZEngine.Runtime.EngineUtils.SpriteAtlasUtil;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.UniBundles;

namespace QZEngine.Runtime.Tests.Bundles;

public sealed class BundleServiceTests : BundleServiceTest
{
    private static readonly string s_hello = LoaderProject.BundleOf("texts/hello");

    [Fact]
    public void The_sweep_runs_on_the_frame_after_the_frame_time_passed_five_seconds()
    {
        Started();
        Loader.LoadBundle("texts/hello");
        // Releasing without unload leaves an unreferenced record behind, which is what the sweep
        // collects.
        Loader.ReleaseBundle("texts/hello", false);

        Frame(2f);
        Frame(2f);
        // The total becomes 2 + 2 + 1.5 = 5.5 seconds and passes the limit here, yet the record
        // survives this frame. The next frame sweeps it even though it adds no time.
        Frame(1.5f);
        Assert.NotNull(RecordOf("texts/hello"));

        Frame();
        Assert.Null(RecordOf("texts/hello"));
        Assert.DoesNotContain(AssetBundle.GetAllLoadedAssetBundles(), b => b.BundleName == s_hello);
    }

    [Fact]
    public void The_manifest_is_read_once_and_a_missing_one_fails_the_game_start()
    {
        var service = Started();
        // Top refers only to widgets/mid, but the leaf is listed too: the manifest gives indirect
        // dependencies as well. Both sides are sorted because the order does not matter here.
        Assert.Equal(new[] { LoaderProject.BundleOf("widgets/mid"), LoaderProject.BundleOf("base/leaf") }.Order(), service.GetDeps(LoaderProject.BundleOf("prefabs/top")).Order());
        Service.Dispose();
        // The Service property resolves from the container on each use, so after this call it
        // yields a new service with no manifest, while the local variable still holds the disposed
        // one.
        QZServices.ReCreatePlayerScope();

        File.Delete(Path.Combine(InAppBundles, LoaderProject.Platform));
        Assert.Throws<BootstrapManifestBundleError>(() => Service.GameStart());
        // A service whose start failed answers with an empty list instead of throwing.
        Assert.Empty(Service.GetDeps(LoaderProject.BundleOf("prefabs/top")));
    }

    [Fact]
    public void A_second_preload_with_the_manifest_loaded_does_not_read_the_file()
    {
        var service = Started();
        var manifest = Path.Combine(InAppBundles, LoaderProject.Platform);
        // With the file moved away, a second read would have nothing to open, so success below
        // means the loaded manifest was reused.
        File.Move(manifest, manifest + ".gone");

        Assert.True(service.PreloadManifestAndConf());
        Assert.NotEmpty(service.GetDeps(LoaderProject.BundleOf("prefabs/top")));
    }

    [Fact]
    public void A_restart_after_a_resource_update_unloads_everything_and_reads_the_new_files()
    {
        var service = Started();
        var old = Loader.GetAsset<TextAsset>("texts/hello")!;
        Assert.Equal("hello v1", old.Text);
        Assert.NotNull(BundleDataItemInfo.BundleItems);

        // The update put the new files into the document folder and applied them.
        CopyFolder(LoaderProject.V2.BundlesDir, DocumentBundles);
        // The search path must change before the restart, because the restart reads the manifest
        // again and should find the document copies.
        FileService.DefaultSearchPath = FileSearchPath.InDocument;
        service.BeforeGameReStart(false);
        service.AfterGameReStart(false);

        Assert.False(old);
        Assert.Null(BundleDataItemInfo.BundleItems);
        Assert.Empty(Helper.BundleInfos);
        // No record is left, so the one bundle still loaded is held outside the records.
        Assert.Single(AssetBundle.GetAllLoadedAssetBundles());
        Assert.Equal("hello v2", Loader.GetAsset<TextAsset>("texts/hello")!.Text);
        Assert.NotEmpty(service.GetDeps(LoaderProject.BundleOf("prefabs/top")));
    }

    [Fact]
    public void Reading_all_text_assets_of_a_bundle_gives_it_back_through_its_record()
    {
        var service = Started();

        // The callback picks the key for each asset, and null keeps the asset's own name. So
        // texts/hello is stored as key:texts/hello, while texts/other stays as it is.
        var bytes = service.LoadAllByteAssets("texts/hello", name => name == "texts/other" ? null : "key:" + name);

        Assert.Equal(new[] { "key:texts/hello", "texts/other" }, bytes.Keys.Order());
        Assert.Equal("hello v1", System.Text.Encoding.UTF8.GetString(bytes["key:texts/hello"]));
        // Nobody else held the bundle, so giving back the reading's reference drops the record and
        // unloads the bundle.
        Assert.Null(RecordOf("texts/hello"));
        Assert.DoesNotContain(AssetBundle.GetAllLoadedAssetBundles(), b => b.BundleName == s_hello);
        Assert.Equal("other text", Loader.GetAsset<TextAsset>("texts/other")!.Text);

        // Loaded and held by someone else: it stays loaded with that one reference.
        var byName = service.LoadAllByteAssetsWithAssetName("texts/hello");
        Assert.Equal(new[] { "hello", "other" }, byName.Keys.Order());
        var record = RecordOf("texts/hello")!;
        Assert.True(record.Loaded);
        // The one reference belongs to the get of texts/other above. The reading added its own and
        // returned it, so the bundle must not be unloaded under that holder.
        Assert.Equal(1, record.RefCount);
        Assert.Equal("other text", Loader.GetAsset<TextAsset>("texts/other")!.Text);
    }

    [Fact]
    public void Disposal_cancels_frame_delays_and_a_second_disposal_does_nothing()
    {
        var service = Started();
        Loader.GetAsset<TextAsset>("texts/hello");
        // The delay asks for three frames but only one runs below, so the task can end in that
        // time only by being cancelled.
        var delay = Start(async () =>
        {
            await service.CancelAbleFrameDelay(3);
            return true;
        });

        Assert.NotNull(BundleDataItemInfo.LoadBundle);
        service.Dispose();
        service.Dispose();
        Frame();

        Assert.Null(BundleDataItemInfo.LoadBundle);
        Assert.True(delay.IsCanceled);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.Empty(service.GetDeps(LoaderProject.BundleOf("prefabs/top")));
        // The line is logged once for two Dispose calls, which shows that the second one returned
        // without repeating the work.
        Assert.Single(LoggedLines, l => l.Text == "已申请取消所有资源加载相关任务！");
    }

    [Fact]
    public void Waking_attaches_one_sprite_atlas_loader_to_the_main_object()
    {
        var service = Service;
        service.GameAwake();
        // The second call must find the component the first one added, or the main object would
        // carry two loaders.
        service.GameAwake();

        Assert.Single(Conf.MainObject!.GetComponents<SpriteAtlasLoader>());
    }
}
