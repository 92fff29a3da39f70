/*
 * Exercises the asset loader against built test bundles, mostly by checking the reference count
 * kept in each bundle's record. A test gets or releases assets through Loader, then reads the
 * count through RecordOf or Helper.BundleInfos; several paths or asset types can share one record.
 * Blocking gets return at once, while awaitable gets, timed sweeps and queued instantiations
 * progress only as Run, RunUntil or Frame advances the simulated frames. The unload tests depend
 * on that simulated time, so the size and order of their frame steps matter.
 */
using Platform.Assets;
using Platform.Bundles;
using Platform.Engine;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.UniBundles;
using QZTools.BundleBuilder;

namespace QZEngine.Runtime.Tests.Bundles;

public sealed class AssetLoaderTests : BundleServiceTest
{
    private const string HelloPath = "texts/hello";
    /// <summary>
    /// This is the bundle's name, not the asset path. The dynamic test uses it as the file name in
    /// the documents folder, as the key in Files.Files and as the key in Helper.BundleInfos.
    /// </summary>
    private static readonly string s_hero = LoaderProject.BundleOf("dynamicres/heroes/hero1_info");

    /// <summary>
    /// xUnit constructs the class anew for each test case, so the service is started before every
    /// test body.
    /// </summary>
    public AssetLoaderTests() => Started();

    /// <summary>
    /// The path must have a record: a missing one throws here instead of reading as zero. Tests
    /// that expect an unloaded bundle ask RecordOf for null instead.
    /// </summary>
    private int Count(string key) => RecordOf(key)!.RefCount;

    [Fact]
    public void Gets_and_releases_are_counted_per_path_and_an_over_release_stops_at_zero()
    {
        Assert.NotNull(Loader.GetAsset<TextAsset>(HelloPath));
        Assert.NotNull(Loader.GetAsset<TextAsset>(HelloPath));
        Assert.Equal(2, Count(HelloPath));

        // A release of zero references is a valid call that leaves the count at 2.
        Loader.ReleaseAssetByName<TextAsset>(HelloPath, 0);
        Assert.Equal(2, Count(HelloPath));
        Loader.ReleaseAssetByName<TextAsset>(HelloPath, 2);
        Assert.Equal(0, Count(HelloPath));

        // The count is already 0, so taking 3 more must not make it -3. The record stays at 0 and
        // the mistake shows only as a logged error.
        Loader.ReleaseAssetByName<TextAsset>(HelloPath, 3);
        Assert.Equal(0, Count(HelloPath));
        Assert.Contains(LoggedErrors, e => e.StartsWith("Release Bundle Info Error", StringComparison.Ordinal));
    }

    [Fact]
    public void One_path_in_two_letter_cases_makes_two_asset_records_on_one_bundle_record()
    {
        var lower = Loader.GetAsset<TextAsset>("texts/other");
        var upper = Loader.GetAsset<TextAsset>("Texts/Other");

        // AssetDict keeps the two spellings as separate keys, but both lead to the same bundle and
        // the same asset object, so the single bundle record counts 2.
        Assert.Same(lower, upper);
        Assert.True(AssetDict<TextAsset>.TryGetValue("texts/other", out _));
        Assert.True(AssetDict<TextAsset>.TryGetValue("Texts/Other", out _));
        Assert.Equal(2, Count("texts/other"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bundle_got_and_released_as_a_bundle_leaves_the_count_where_it_was(bool loadedBefore)
    {
        if (loadedBefore) Loader.GetAsset<TextAsset>(HelloPath);
        // Without an earlier load there is no record yet, which counts as 0; with one, the
        // starting count is 1.
        var before = RecordOf(HelloPath)?.RefCount ?? 0;

        var bundle = Loader.GetAsset<AssetBundle>(HelloPath);
        Assert.Equal(LoaderProject.BundleOf(HelloPath), bundle!.BundleName);
        Assert.Equal(before + 1, Count(HelloPath));
        // Five references are passed but just one is given back. With an earlier load the count
        // goes 1, 2, 1; subtracting all five would have ended at 0 and taken the text asset's
        // reference too.
        Loader.ReleaseAssetByName<AssetBundle>(HelloPath, 5);

        Assert.Equal(before, Count(HelloPath));
    }

    [Fact]
    public void A_blocking_get_of_a_dynamic_path_is_refused_but_counted_like_any_get()
    {
        // The bundle is placed in the documents folder with its matching hash listed, so the
        // awaitable get below can use it without a transfer from the unreachable address.
        Directory.CreateDirectory(Path.Combine(DocumentBundles, "dynamicres"));
        File.Copy(Path.Combine(LoaderProject.V1.BundlesDir, s_hero), Path.Combine(DocumentBundles, s_hero));
        Files.Files[s_hero] = ("http://127.0.0.1:9/never", BundleBuild.Hash(File.ReadAllBytes(Path.Combine(DocumentBundles, s_hero))));

        Assert.Null(Loader.GetAsset<TextAsset>("DynamicRes/heroes/hero1_info"));
        Assert.Contains("动态资源只能使用异步接口DynamicRes/heroes/hero1_info", LoggedErrors);
        // The mixed-case path in the request still leads to the record under the bundle's own
        // name.
        var record = Helper.BundleInfos[s_hero];
        Assert.Equal(1, record.RefCount);
        // The owner that counted the refused get gives it back without taking another owner's reference.
        Loader.ReleaseAssetByName<TextAsset>("DynamicRes/heroes/hero1_info", 1);
        Assert.Equal(0, record.RefCount);

        var text = Run(() => Loader.GetAssetAsync<TextAsset>("dynamicres/heroes/hero1_info"));
        Assert.Equal("hero one", text!.Text);
        // The blocking get is refused even though the asset is now loaded, and it still counts: 1
        // from the awaitable get plus 1 from this one makes 2, so both must be released.
        Assert.Null(Loader.GetAsset<TextAsset>("dynamicres/heroes/hero1_info"));
        Assert.Equal(2, record.RefCount);
        Loader.ReleaseAssetByName<TextAsset>("dynamicres/heroes/hero1_info", 2);
        Assert.Equal(0, record.RefCount);
    }

    [Fact]
    public void A_released_bundle_is_unloaded_by_the_first_sweep_more_than_thirty_seconds_after_its_last_use()
    {
        var text = Loader.GetAsset<TextAsset>(HelloPath)!;
        // Ten seconds between get and release separate the two moments, so a wait measured from
        // the get would unload too early and fail the loop below.
        Frame(10f);
        Loader.ReleaseAssetByName<TextAsset>(HelloPath, 1);
        var releasedAt = Time.TimeSinceStart;

        while (Time.TimeSinceStart < releasedAt + 30f)
        {
            Frame(1f);
            Assert.NotNull(RecordOf(HelloPath));
        }

        // Sweeps come about five seconds apart, so the first one past thirty seconds is due by
        // about 35. The limit of 37 leaves a little room and keeps a missing sweep from looping
        // forever.
        while (RecordOf(HelloPath) is not null)
        {
            Assert.True(Time.TimeSinceStart < releasedAt + 37f, "the sweep did not unload the bundle");
            Frame(1f);
        }

        // The variable still holds its reference; an engine object converts to false once
        // unloading its bundle has destroyed it.
        Assert.False(text);
        Assert.DoesNotContain(AssetBundle.GetAllLoadedAssetBundles(), b => b.BundleName == LoaderProject.BundleOf(HelloPath));
    }

    [Fact]
    public void Eleven_idle_bundles_are_unloaded_ten_by_the_first_sweep_and_the_last_by_the_next()
    {
        // Eleven is one more than a single sweep unloads. Each bundle is released right after its
        // get, so all are idle from the same simulated time.
        for (var i = 0; i < 11; i++)
        {
            Loader.GetAsset<TextAsset>($"many/m{i:00}");
            Loader.ReleaseAssetByName<TextAsset>($"many/m{i:00}", 1);
        }

        int Loaded()
        {
            var n = 0;
            for (var i = 0; i < 11; i++) n += RecordOf($"many/m{i:00}") is null ? 0 : 1;
            return n;
        }

        // Six sweeps five seconds apart reach past the thirty seconds; the last of them unloads ten.
        for (var i = 0; i < 7 && Loaded() == 11; i++) Frame(5.5f);
        Assert.Equal(1, Loaded());
        // Two steps of 2.75 seconds add up to 5.5, enough to reach the next five-second sweep,
        // which takes the remaining bundle.
        Frame(2.75f);
        Frame(2.75f);
        Frame();
        Assert.Equal(0, Loaded());
    }

    [Fact]
    public void Dependencies_are_counted_and_given_back_when_the_bundle_is_unloaded()
    {
        var top = Loader.GetAsset<GameObject>("prefabs/top");
        Assert.Equal("Top", top!.Name);
        // The manifest lists every bundle a bundle needs: base is counted by top's and by widgets' dependency loads.
        Assert.Equal(1, Count("widgets/mid"));
        Assert.Equal(2, Count("base/leaf"));

        // Passing true unloads at once instead of waiting for a sweep. Only top's own dependency
        // references come back: widgets goes from 1 to 0, while base goes from 2 to 1 because
        // widgets still holds it.
        Loader.ReleaseBundle("prefabs/top", true);
        Assert.Null(RecordOf("prefabs/top"));
        Assert.Equal(0, Count("widgets/mid"));
        Assert.Equal(1, Count("base/leaf"));
        Assert.False(top);

        // Pure dependencies were never touched by a get: the next sweeps take widgets, then base.
        Frame(5.5f);
        Frame();
        Assert.Null(RecordOf("widgets/mid"));
        // Unloading widgets gives back the last reference on base, so base becomes free only now
        // and needs a further sweep.
        Assert.Equal(0, Count("base/leaf"));
        Frame(5.5f);
        Frame();
        Assert.Null(RecordOf("base/leaf"));
        Assert.Empty(Helper.BundleInfos);
    }

    [Fact]
    public void Object_templates_are_instantiated_at_once_or_through_the_instantiation_queue()
    {
        var parent = new GameObject("Parent");
        var direct = Loader.GetGameObject("prefabs/top", parent.Transform, false);
        Assert.Same(parent.Transform, direct!.Transform.Parent);

        var queued = Run(() => Loader.GetGameObjectAsync("prefabs/top"));
        Assert.Equal("Top(Clone)", queued!.Name);
        Assert.NotSame(direct, queued);
        // The direct and the queued instance each hold a reference on the bundle of their shared
        // template.
        Assert.Equal(2, Count("prefabs/top"));

        // The asset at this path is a text, not an object template, so there is nothing to
        // instantiate.
        Assert.Null(Run(() => Loader.GetGameObjectAsync(HelloPath)));
    }

    [Fact]
    public void Copies_are_new_objects_that_count_a_reference_like_the_asset()
    {
        var original = Loader.GetAsset<TextAsset>(HelloPath)!;
        // The last argument asks for a copy. It counts on the same record as the original, which
        // gives the 2 checked below.
        var copy = Loader.GetAsset<TextAsset>(HelloPath, Priority.Normal, false, true)!;
        Assert.NotSame(original, copy);
        Assert.Equal(original.Text, copy.Text);

        var instance = Run(() => Loader.GetAssetAsync<GameObject>("prefabs/top", Priority.High, false, true));
        var template = Loader.GetAsset<GameObject>("prefabs/top");
        Assert.NotSame(template, instance);
        Assert.Equal("Top(Clone)", instance!.Name);
        Assert.Equal(2, Count(HelloPath));
        Assert.Equal(2, Count("prefabs/top"));
    }

    [Fact]
    public void Awaitable_gets_of_one_path_share_their_load_and_each_count_a_reference()
    {
        // Both gets are started before any frame is run for them, so the second meets the first
        // one's load while it is still pending.
        var first = Start(() => Loader.GetAssetAsync<TextAsset>(HelloPath));
        var second = Start(() => Loader.GetAssetAsync<TextAsset>(HelloPath));

        RunUntil(() => first.IsCompleted && second.IsCompleted);

        Assert.Same(ResultOf(first), ResultOf(second));
        Assert.Equal(2, Count(HelloPath));
    }

    [Fact]
    public void A_sprite_mapped_to_an_atlas_is_answered_from_the_atlas_and_released_with_it()
    {
        Service.RegisterSpriteAtlasMap(new Dictionary<string, string> { ["ui/icons/star"] = "SpriteAtlas/common" });

        // The mapping redirects the get, so the reference lands on the atlas record and the
        // sprite's own path never gets a record.
        var star = Loader.GetAsset<Sprite>("ui/icons/star");

        Assert.Equal("star", star!.Name);
        Assert.Equal(1, Count("SpriteAtlas/common"));
        Assert.Null(RecordOf("ui/icons/star"));
        // The release takes the sprite's path and has to follow the same mapping, or the atlas
        // would keep its reference.
        Loader.ReleaseAssetByName<Sprite>("ui/icons/star", 1);
        Assert.Equal(0, Count("SpriteAtlas/common"));

        // Asking for a sprite by atlas and name also counts one reference on the atlas, which the
        // caller gives back by atlas path.
        var heart = Helper.GetAtlasSprite("SpriteAtlas/common", "heart");
        Assert.Equal("heart", heart!.Name);
        Helper.ReleaseSpriteAtlas("SpriteAtlas/common", 1);
        Assert.Equal(0, Count("SpriteAtlas/common"));
    }

    [Fact]
    public void Disposal_drops_the_records_and_caches_and_unloads_every_bundle()
    {
        var text = Loader.GetAsset<TextAsset>(HelloPath)!;

        Helper.Dispose();
        // Disposal must be repeatable, so the second call has to pass without throwing.
        Helper.Dispose();

        Assert.Empty(Helper.BundleInfos);
        Assert.False(AssetDict<TextAsset>.TryGetValue(HelloPath, out _));
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.False(text);
    }
}
