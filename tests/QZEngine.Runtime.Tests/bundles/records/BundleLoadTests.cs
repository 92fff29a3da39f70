using Platform.Bundles;
using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.UniBundles;
using QZEngine.Runtime.UniBundles.LoaderQueue;
using QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

namespace QZEngine.Runtime.Tests.Bundles;

public sealed class BundleLoadTests : PipelineTest
{
    private string Top => Built.BundleOf("prefabs/top");
    private string Widgets => Built.BundleOf("widgets/mid");
    private string Base => Built.BundleOf("base/leaf");

    [Fact]
    public void Blocking_get_with_two_levels_of_dependencies_loads_every_bundle_before_it_returns()
    {
        var top = Source.Get<GameObject>("prefabs/top");

        Assert.NotNull(top);
        Assert.Equal("Top", top!.Name);
        Assert.True(Source.Record(Top).Loaded);
        Assert.True(Source.Record(Widgets).Loaded);
        Assert.True(Source.Record(Base).Loaded);
        // The manifest lists every bundle a bundle needs: base is counted by top's and by widgets' dependency loads.
        Assert.Equal(1, Source.Record(Top).RefCount);
        Assert.Equal(1, Source.Record(Widgets).RefCount);
        Assert.Equal(2, Source.Record(Base).RefCount);
    }

    [Fact]
    public void Awaitable_get_with_two_levels_of_dependencies_loads_on_the_frame_loop()
    {
        var task = Start(() => Source.GetAsync<GameObject>("prefabs/top"));
        Assert.False(task.IsCompleted);

        RunUntil(() => task.IsCompleted);

        Assert.Equal("Top", ResultOf(task)!.Name);
        Assert.Equal(new[] { 1, 1, 2 }, new[] { Source.Record(Top).RefCount, Source.Record(Widgets).RefCount, Source.Record(Base).RefCount });
        Assert.Equal("leaf text", Source.Get<TextAsset>("base/leaf")!.Text);
        Assert.Equal(3, Source.Record(Base).RefCount);
    }

    [Fact]
    public void Two_awaitable_loads_of_one_record_share_the_stages_and_count_two_references()
    {
        var record = Source.Record(Top);
        var first = Start(() => record.LoadBundle(false, true, Priority.Normal));
        var second = Start(() => record.LoadBundle(false, true, Priority.Normal));

        RunUntil(() => first.IsCompleted && second.IsCompleted);

        Assert.NotNull(ResultOf(first));
        Assert.Same(ResultOf(first), ResultOf(second));
        Assert.Equal(2, record.RefCount);
        Assert.Equal(1, Source.DependencyLoads(Top));
    }

    [Fact]
    public void Release_with_unload_unloads_the_bundle_drops_its_assets_and_gives_back_the_dependency_references()
    {
        var top = Source.Get<GameObject>("prefabs/top")!;
        var record = Source.Record(Top);
        Source.Records.Remove(Top);

        record.Release(true);

        Assert.True(record.Released);
        Assert.Null(record.Ab);
        Assert.False(top);
        Assert.False(AssetDict<GameObject>.TryGetValue("prefabs/top", out _));
        Assert.Equal(0, Source.Record(Widgets).RefCount);
        Assert.Equal(1, Source.Record(Base).RefCount);
        Assert.DoesNotContain(AssetBundle.GetAllLoadedAssetBundles(), b => b.BundleName == Top);
    }

    [Fact]
    public void A_get_after_a_release_with_unload_makes_a_new_record_and_loads_again()
    {
        Assert.NotNull(Source.Get<GameObject>("prefabs/plain"));
        var name = Built.BundleOf("prefabs/plain");
        var old = Source.Record(name);
        Source.Records.Remove(name);
        old.Release(true);

        var again = Source.Get<GameObject>("prefabs/plain");

        Assert.NotNull(again);
        Assert.NotSame(old, Source.Record(name));
        Assert.Equal(1, Source.Record(name).RefCount);
    }

    [Fact]
    public void Release_while_the_bundle_stage_is_in_flight_returns_none_and_unloads_the_bundle_that_arrives()
    {
        var record = Source.RecordOf("base/leaf");
        var load = Start(() => record.LoadBundle(false, true, Priority.Normal));
        Frame();
        record.Release(true);

        RunUntil(() => load.IsCompleted);

        Assert.Null(ResultOf(load));
        Assert.Null(record.Ab);
        Assert.DoesNotContain(AssetBundle.GetAllLoadedAssetBundles(), b => b.BundleName == Base);
    }

    [Fact]
    public void A_missing_bundle_file_fails_the_load_and_the_next_load_tries_again()
    {
        var record = new AssetBundleInfo("nowhere@1", "nowhere@1", Path.Combine(Built.Result.BundlesDir, "nowhere@1"), Cts.Token, Source,
            Logger, Queue);

        Assert.Null(QueueAnswerOf(record.LoadBundle(false, false, Priority.Normal)));
        Assert.Null(QueueAnswerOf(record.LoadBundle(false, false, Priority.Normal)));

        Assert.Equal(2, record.RefCount);
        Assert.Equal(2, LoggedErrors.Count(e => e == "load bundle nowhere@1 failed"));
    }

    [Fact]
    public void Flush_switch_makes_an_awaitable_get_load_at_once()
    {
        Service.FlushAllResRequest = true;

        var task = Start(() => Source.GetAsync<TextAsset>("base/Other"));

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal("other text", ResultOf(task)!.Text);
    }

    [Fact]
    public void Blocking_load_of_a_dynamic_bundle_fails_and_counts_its_reference()
    {
        var record = Source.RecordOf("dynamicres/heroes/hero1_info");

        Assert.Null(QueueAnswerOf(record.LoadBundle(false, false, Priority.Normal)));

        Assert.Equal(1, record.RefCount);
        Assert.Contains("download " + record.BundleName + " failed", LoggedErrors);
    }

    [Fact]
    public void A_blocking_load_joining_a_waiting_dependency_item_loads_the_dependencies_once()
    {
        var record = Source.Record(Top);
        var awaitable = Start(() => record.LoadBundle(false, true, Priority.Normal));
        var depQueue = (AsyncQueue<DepBundleLoader>)Queue.Dep;
        RunUntil(() => depQueue.WaitingCount > 0);

        var blocking = QueueAnswerOf(record.LoadBundle(false, false, Priority.Normal));

        Assert.NotNull(blocking);
        Assert.Contains(LoggedLines, l => l.Text == $"end Touch DepBundleLoader {Top} True");
        RunUntil(() => awaitable.IsCompleted);
        Assert.Same(blocking, ResultOf(awaitable));
        Assert.Equal(new[] { 2, 1, 2 }, new[] { record.RefCount, Source.Record(Widgets).RefCount, Source.Record(Base).RefCount });
    }

    private static AssetBundle? QueueAnswerOf(ValueTask<AssetBundle?> load) => UniBundles.LoaderQueue.QueueAnswer.CompletedOr(load, null);
}
