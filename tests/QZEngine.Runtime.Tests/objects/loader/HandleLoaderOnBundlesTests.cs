/*
 * Loads handles from bundles and checks that the reference count of each bundle involved returns
 * to where it began. The constructor starts the services, to which Register adds the handle
 * service and a scripted clock. Each test borrows a loader, and RunUntil drives the queued loads
 * until the finish callback has been heard for every handle. The counts are then compared before
 * and after ReturnLoader, which gives back what the loader still holds.
 */
using Microsoft.Extensions.DependencyInjection;
using Platform.Assets;
using Platform.Engine;
using QZEngine.Runtime.AssetWrapper.ResLoader;
using QZEngine.Runtime.AssetWrapper.ResWrapper;
using QZEngine.Runtime.AssetWrapper.Runtime;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.Bundles;
using QZEngine.Runtime.Tests.TestSupport;

namespace QZEngine.Runtime.Tests.Objects;

/// <summary>Handles over the real bundle loader and the builder's bundles: every reference a handle took goes back.</summary>
public sealed class HandleLoaderOnBundlesTests : BundleServiceTest
{
    public HandleLoaderOnBundlesTests() => Started();

    protected override void Register(IServiceCollection collection)
    {
        collection.AddSingleton<ITimeService>(new ScriptedTimeService());
        collection.AddScoped<AssetWrapperService>();
    }

    /// <summary>
    /// A bundle without a record answers 0, so a dropped record and one kept at zero read the same.
    /// </summary>
    private int Count(string key) => RecordOf(key)?.RefCount ?? 0;

    // The reference count of every bundle record held, by bundle (records at 0 left out).
    private SortedDictionary<string, int> Snapshot()
    {
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var (name, record) in Helper.BundleInfos)
        {
            if (record.RefCount != 0) counts[name.ToString()] = record.RefCount;
        }

        return counts;
    }

    [Fact]
    public void Blocking_and_awaited_handles_of_instances_assets_and_atlas_sprites_give_their_references_back()
    {
        var service = QZServices.GetRequired<AssetWrapperService>();
        var loader = service.GetLoader(null, -1, 0);
        var finished = new List<(int, bool)>();
        // Blocking loads can finish inside their own call, so the callback has to be attached
        // before the first load or the count would never reach 4.
        loader.LoadFinishCallback += (h, ok) => finished.Add((h.ResId, ok));

        var top = loader.LoadGO("prefabs/top", false, Priority.Normal, null, false);
        var queued = loader.LoadGO("prefabs/top", true, Priority.Normal, null, false);
        var text = loader.LoadAsset<TextAsset>("texts/hello", true, Priority.Normal, false);
        var star = loader.LoadAtlasSprite("SpriteAtlas/common", "star", false, Priority.Normal);
        RunUntil(() => finished.Count == 4);

        Assert.All(finished, f => Assert.True(f.Item2));
        // Both instance handles, the blocking and the queued one, hold a reference of their own,
        // hence 2 for one bundle.
        Assert.Equal(2, Count("prefabs/top"));
        Assert.Equal(1, Count("texts/hello"));
        Assert.Equal(1, Count("SpriteAtlas/common"));
        var instance = ((GOWrapperBase)loader.GetWrapperByRef(queued)!).GetGO()!;
        Assert.Equal("Top(Clone)", instance.Name);
        Assert.Equal("hello v1", ((ResWrapperBase<TextAsset>)loader.GetWrapperByRef(text)!).GetGO()!.Text);
        Assert.Equal("star", ((AtlasSpriteWrapper)loader.GetWrapperByRef(star)!).GetGO()!.Name);

        // Giving one handle back by hand leaves 2 - 1 = 1, so the queued instance stays alive
        // until the loader itself is returned.
        loader.ReleaseAssetByRef(top);
        Assert.Equal(1, Count("prefabs/top"));
        service.ReturnLoader(loader);

        Assert.True(instance.IsDestroyed);
        Assert.Equal(0, Count("prefabs/top"));
        Assert.Equal(0, Count("texts/hello"));
        Assert.Equal(0, Count("SpriteAtlas/common"));
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void Handles_of_a_missing_path_and_of_an_asset_that_is_no_template_fail_and_their_release_leaves_every_count_where_it_was()
    {
        var service = QZServices.GetRequired<AssetWrapperService>();
        var loader = service.GetLoader(null, -1, 0);
        var finished = new List<bool>();
        loader.LoadFinishCallback += (_, ok) => finished.Add(ok);
        // Taken before the direct GetAsset, so the final comparison also covers the reference
        // which that call adds.
        var before = Snapshot();
        loader.GetAsset<TextAsset>("texts/hello");

        var missing = loader.LoadGO("texts/none", true, Priority.Normal, null, false);
        var notTemplate = loader.LoadGO("texts/other", false, Priority.Normal, null, false);
        RunUntil(() => finished.Count == 2);
        Assert.Equal([false, false], finished);
        // LoadTimes stands at 3, yet the callback was heard once for this handle: a waiter gets
        // one result per handle.
        Assert.Equal(3u, ((GOWrapperBase)loader.GetWrapperByRef(missing)!).LoadTimes);

        loader.ReleaseAssetByRef(missing);
        loader.ReleaseAssetByRef(notTemplate);
        service.ReturnLoader(loader);

        // This asset exists but cannot be instantiated, so its failed load must not leave a
        // reference behind.
        Assert.Equal(0, Count("texts/other"));
        Assert.Equal(0, Count("texts/hello"));
        Assert.Equal(before, Snapshot());
    }
}
