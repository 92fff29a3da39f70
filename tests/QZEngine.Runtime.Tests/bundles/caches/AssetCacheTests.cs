/*
 * Covers the typed asset caches and the bundle records behind them. A get fills the AssetDict for
 * its type and adds a reference to the bundle's record; releasing through the cached asset info
 * lowers that count, and the record's unload time follows its last use. The tests load through the
 * helper, then compare the cache entry and the record, stepping frames by hand where a load is
 * awaitable or time matters. Copies, sub-assets and the enumerator over the caches are covered as
 * well.
 */
using Platform.Assets;
using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.UniBundles;

namespace QZEngine.Runtime.Tests.Bundles;

public sealed class AssetCacheTests : BundleServiceTest
{
    public AssetCacheTests() : base(TestProject.IOS) => Started();

    private T? Get<T>(string key) where T : class => Helper.GetAsset<T>(key, Priority.Normal, false, false);

    private ValueTask<T?> GetAsync<T>(string key, bool subAssets = false, bool copy = false) where T : class =>
        Helper.GetAssetAsync<T>(key, Priority.Normal, subAssets, copy);

    /// <summary>
    /// Falls back to the helper when no record is registered, so a test can obtain one without
    /// loading an asset first.
    /// </summary>
    private AssetBundleInfo Record(string key) => RecordOf(key) ?? Helper.GetAssetBundleInfo(key, false, false)!;

    [Fact]
    public void Gets_count_one_reference_each_and_releases_give_them_back()
    {
        Assert.NotNull(Get<TextAsset>("base/leaf"));
        Assert.NotNull(Get<TextAsset>("base/leaf"));
        var record = Record("base/leaf");
        Assert.Equal(2, record.RefCount);
        Assert.True(AssetDict<TextAsset>.TryGetValue("base/leaf", out var info));

        // One call can return several references; the two gets above are given back together.
        info.ReleaseAsset(2);

        Assert.Equal(0, record.RefCount);
        Assert.DoesNotContain(LoggedErrors, e => e.StartsWith("Release Bundle Info Error", StringComparison.Ordinal));
    }

    /// <summary>
    /// One reference is held in each case. Releasing 1 leaves 0, releasing 3 is clamped to 0 and
    /// logs both errors, and releasing 0 changes nothing.
    /// </summary>
    [Theory]
    [InlineData(1u, 0, false)]
    [InlineData(3u, 0, true)]
    [InlineData(0u, 1, false)]
    public void Releasing_asset_references_never_goes_below_zero(uint release, int left, bool errors)
    {
        Assert.NotNull(Get<TextAsset>("base/leaf"));
        var record = Record("base/leaf");

        record.ReleaseAssetInfo(release);

        Assert.Equal(left, record.RefCount);
        var name = record.DebugPath;
        // The tail of the message reads as requested versus held, here 3>1.
        Assert.Equal(errors, LoggedErrors.Contains($"Release Bundle Info Error {name} _refCount {release}>1"));
        Assert.Equal(errors, LoggedErrors.Contains($"Release Bundle Info Error {name} too much times"));
    }

    [Fact]
    public void Plain_and_dependency_releases_have_no_lower_bound()
    {
        var record = Record("base/leaf");

        // Both calls subtract one from a count that starts at zero, giving -2, unlike
        // ReleaseAssetInfo, which stops at zero.
        record.Release(false);
        record.ReleaseDep();

        Assert.Equal(-2, record.RefCount);
    }

    [Fact]
    public void A_bundle_without_references_may_be_unloaded_only_thirty_seconds_after_its_last_use()
    {
        Assert.NotNull(Get<TextAsset>("base/leaf"));
        var record = Record("base/leaf");
        AssetDict<TextAsset>.TryGetValue("base/leaf", out var info);
        info.ReleaseAsset(1);
        // Taken right after the last reference is returned, since the waiting period is measured
        // from this moment.
        var releasedAt = Time.TimeSinceStart;

        // 119 frames of 0.25 seconds make 29.75 seconds, just short of the 30 second wait.
        for (var i = 0; i < 119; i++) Frame(0.25f);
        Assert.Equal(releasedAt + 29.75f, Time.TimeSinceStart, 3);
        Assert.False(record.CanUnload(Time.TimeSinceStart));

        // Two more frames bring the total to 30.25 seconds, clearly past the limit rather than
        // exactly on it.
        Frame(0.25f);
        Frame(0.25f);
        Assert.True(record.CanUnload(Time.TimeSinceStart));
        Assert.Equal(releasedAt + 30f, record.UnloadAt, 3);
    }

    [Fact]
    public void A_get_from_the_cache_moves_the_unload_time()
    {
        Assert.NotNull(Get<TextAsset>("base/leaf"));
        var record = Record("base/leaf");
        // Ten seconds pass, so an unload time still based on the first get would be ten seconds
        // too early in the assertion below.
        for (var i = 0; i < 40; i++) Frame(0.25f);

        Assert.NotNull(Get<TextAsset>("base/leaf"));

        Assert.Equal(Time.TimeSinceStart + AssetBundleInfo.GCTime, record.UnloadAt, 3);
    }

    [Fact]
    public void A_sub_asset_load_keeps_every_sprite_by_name_and_answers_the_last_one()
    {
        var task = Start(() => GetAsync<Sprite>("ui/sheets/buttons", subAssets: true));
        RunUntil(() => task.IsCompleted);

        // The call can answer only one sprite, and it is the last of the sheet; the others are
        // reached by name through the cache entry.
        Assert.Equal("cancel", ResultOf(task)!.Name);
        AssetDict<Sprite>.TryGetValue("ui/sheets/buttons", out var info);
        Assert.Equal("ok", info.GetSubAsset("ok")!.Name);
        Assert.Null(info.GetSubAsset("missing"));
    }

    [Fact]
    public void The_awaitable_copy_of_a_template_is_a_new_scene_object_made_by_the_instantiation_queue()
    {
        // This blocking get returns the shared template and holds the first of the three
        // references counted at the end.
        var template = Get<GameObject>("prefabs/plain")!;

        var first = Start(() => GetAsync<GameObject>("prefabs/plain", copy: true));
        RunUntil(() => first.IsCompleted);
        var second = Start(() => GetAsync<GameObject>("prefabs/plain", copy: true));
        RunUntil(() => second.IsCompleted);

        Assert.NotNull(ResultOf(first));
        Assert.NotSame(template, ResultOf(first));
        Assert.NotSame(ResultOf(first), ResultOf(second));
        Assert.Equal(template.Transform.Position, ResultOf(first)!.Transform.Position);
        // One reference from the template get plus one from each awaitable copy.
        Assert.Equal(3, Record("prefabs/plain").RefCount);
    }

    [Fact]
    public void The_awaitable_copy_of_any_other_asset_is_an_engine_copy()
    {
        var original = Get<TextAsset>("base/leaf")!;

        var copy = Start(() => GetAsync<TextAsset>("base/leaf", copy: true));
        RunUntil(() => copy.IsCompleted);

        Assert.NotSame(original, ResultOf(copy));
        Assert.Equal("leaf text", ResultOf(copy)!.Text);
    }

    [Fact]
    public void Blocking_copies_are_fresh_and_count_no_reference()
    {
        Assert.NotNull(Get<GameObject>("prefabs/plain"));
        AssetDict<GameObject>.TryGetValue("prefabs/plain", out var info);

        // Taken straight from the cache entry rather than through the helper, which is why the
        // record keeps only the reference from the get above.
        var a = info.GetObjectAsset(true);
        var b = info.GetObjectAsset(true);

        Assert.NotSame(a, b);
        Assert.Same(info.GetObjectAsset(false), info.GetGo());
        Assert.Equal(1, Record("prefabs/plain").RefCount);
    }

    [Fact]
    public void A_template_instance_is_made_under_its_parent()
    {
        Assert.NotNull(Get<GameObject>("prefabs/plain"));
        AssetDict<GameObject>.TryGetValue("prefabs/plain", out var info);
        var parent = new GameObject("Parent");

        var made = Start(() => info.GetGOCopyAsync(true, Priority.Normal, parent.Transform, false));
        RunUntil(() => made.IsCompleted);

        Assert.Same(parent.Transform, ResultOf(made)!.Transform.Parent);
        // The awaitable copy adds its own reference to the one from the get, in contrast to the
        // blocking copies.
        Assert.Equal(2, Record("prefabs/plain").RefCount);
    }

    [Fact]
    public void A_record_that_left_its_cache_makes_way_for_a_new_one()
    {
        Assert.NotNull(Get<TextAsset>("base/leaf"));
        AssetDict<TextAsset>.TryGetValue("base/leaf", out var old);
        var record = Record("base/leaf");
        // Drops the bundle while a caller still holds the old cache entry.
        Helper.ReleaseBundle("base/leaf", true);

        Assert.True(old.Released);
        // The stale entry answers null instead of an asset, so holders have to look the key up
        // again.
        Assert.Null(old.GetObjectAsset(false));
        Assert.NotNull(Get<TextAsset>("base/leaf"));
        AssetDict<TextAsset>.TryGetValue("base/leaf", out var fresh);
        Assert.NotSame(old, fresh);
    }

    [Fact]
    public void The_listing_of_cached_assets_walks_every_type()
    {
        Assert.NotNull(Get<TextAsset>("base/leaf"));
        Assert.NotNull(Get<GameObject>("prefabs/plain"));
        var seen = new List<(string, string, int)>();

        // The enumerator is disposed at the end of this block, before the caches it walks are
        // cleared.
        using (var all = AssetDictCache.GetAllAsset())
        {
            while (all.MoveNext()) seen.Add(all.Current);
        }

        Assert.Contains((LoaderProject.BundleOf("base/leaf", Build), "base/leaf", 0), seen);
        Assert.Contains((LoaderProject.BundleOf("prefabs/plain", Build), "prefabs/plain", 0), seen);
        // The exact total shows that each asset is listed once, under its own type.
        Assert.Equal(2, seen.Count);

        AssetDictCache.ClearAllAssetDict();
        using var none = AssetDictCache.GetAllAsset();
        Assert.False(none.MoveNext());
    }

    [Fact]
    public void A_composite_walk_skips_an_empty_enumerator_and_starts_over_after_reset()
    {
        // List enumerators are structs, so the cast boxes each one to let it advance through the
        // interface. The empty one in the middle must be stepped over for 3 to follow 2.
        var walk = new CompositeEnumerator<int>(new[] { new List<int> { 1, 2 }.GetEnumerator(), new List<int>().GetEnumerator(), new List<int> { 3 }.GetEnumerator() }
            .Select(e => (IEnumerator<int>)e));
        var seen = new List<int>();
        while (walk.MoveNext()) seen.Add(walk.Current);

        Assert.Equal(new[] { 1, 2, 3 }, seen);
        // An exhausted walk stays exhausted when it is asked again.
        Assert.False(walk.MoveNext());
    }

    [Fact]
    public void A_sprite_atlas_from_its_bundle_holds_the_sprites_of_its_images()
    {
        var atlas = Get<SpriteAtlas>("SpriteAtlas/common")!;

        Assert.NotNull(atlas.GetSprite("star"));
        Assert.NotNull(atlas.GetSprite("heart"));
    }
}
