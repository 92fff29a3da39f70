/*
 * Exercises how bundle records load, share work, count references and unload, using the packed
 * project passed to the base constructor. Each test goes through Helper, which hands out assets
 * and records, or calls LoadBundle on a record directly. Blocking calls are checked without
 * running a frame, while awaitable ones are started on the frame context and only progress as
 * RunUntil or Frame ticks. Reference counts are the main evidence: they show how often a load ran
 * and who still holds a bundle. The constructor starts the service, so the manifest is already
 * read when a test body begins.
 */
using Platform.Bundles;
using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.UniBundles;
using QZEngine.Runtime.UniBundles.LoaderQueue;
using QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

namespace QZEngine.Runtime.Tests.Bundles;

public sealed class BundleLoadTests : BundleServiceTest
{
    public BundleLoadTests() : base(TestProject.IOS) => Started();

    private string Top => LoaderProject.BundleOf("prefabs/top", Build);
    private string Widgets => LoaderProject.BundleOf("widgets/mid", Build);
    private string Base => LoaderProject.BundleOf("base/leaf", Build);

    private T? Get<T>(string key) where T : class => Helper.GetAsset<T>(key, Priority.Normal, false, false);

    /// <summary>
    /// The last flag tells the loader how to read the string: true for a bundle name, as here,
    /// false for a resource key, as in RecordOfKey.
    /// </summary>
    private AssetBundleInfo Record(string bundleName) => Helper.GetAssetBundleInfo(bundleName, false, true)!;

    private AssetBundleInfo RecordOfKey(string key) => Helper.GetAssetBundleInfo(key, false, false)!;

    [Fact]
    public void Blocking_get_with_two_levels_of_dependencies_loads_every_bundle_before_it_returns()
    {
        var top = Get<GameObject>("prefabs/top");

        Assert.NotNull(top);
        Assert.Equal("Top", top!.Name);
        Assert.True(Record(Top).Loaded);
        Assert.True(Record(Widgets).Loaded);
        Assert.True(Record(Base).Loaded);
        // The manifest lists every bundle a bundle needs: base is counted by top's and by widgets' dependency loads.
        Assert.Equal(1, Record(Top).RefCount);
        Assert.Equal(1, Record(Widgets).RefCount);
        Assert.Equal(2, Record(Base).RefCount);
    }

    [Fact]
    public void Awaitable_get_with_two_levels_of_dependencies_loads_on_the_frame_loop()
    {
        var task = Start(() => Helper.GetAssetAsync<GameObject>("prefabs/top", Priority.Normal, false, false));
        Assert.False(task.IsCompleted);

        RunUntil(() => task.IsCompleted);

        Assert.Equal("Top", ResultOf(task)!.Name);
        Assert.Equal(new[] { 1, 1, 2 }, new[] { Record(Top).RefCount, Record(Widgets).RefCount, Record(Base).RefCount });
        // A direct get of the leaf adds its own reference to the two held through dependencies, so
        // the next count is 2 + 1 = 3.
        Assert.Equal("leaf text", Get<TextAsset>("base/leaf")!.Text);
        Assert.Equal(3, Record(Base).RefCount);
    }

    [Fact]
    public void Two_awaitable_loads_of_one_record_share_the_stages_and_count_two_references()
    {
        var record = Record(Top);
        var first = Start(() => record.LoadBundle(false, true, Priority.Normal));
        // No frame runs between the two starts, so the second load finds the first one still under
        // way and has to join it.
        var second = Start(() => record.LoadBundle(false, true, Priority.Normal));

        RunUntil(() => first.IsCompleted && second.IsCompleted);

        Assert.NotNull(ResultOf(first));
        Assert.Same(ResultOf(first), ResultOf(second));
        // The stages run once, but each caller still counts one reference and so has one to give
        // back.
        Assert.Equal(2, record.RefCount);
        // One dependency load of top: one line per dependency the manifest lists for it.
        Assert.Equal(Service.GetDeps(Top).Count, LoggedLines.Count(l => l.Text.StartsWith($"Load Dep Bundle {Top} > ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Release_with_unload_unloads_the_bundle_drops_its_assets_and_gives_back_the_dependency_references()
    {
        var top = Get<GameObject>("prefabs/top")!;
        // The record is taken before the release, because looking the name up after an unload
        // gives a new record.
        var record = Record(Top);

        Helper.ReleaseBundle("prefabs/top", true);

        Assert.True(record.Released);
        Assert.Null(record.Ab);
        // The variable still holds a reference, but an engine object converts to false once it has
        // been destroyed, which is what the unload does to it.
        Assert.False(top);
        Assert.False(AssetDict<GameObject>.TryGetValue("prefabs/top", out _));
        Assert.Equal(0, Record(Widgets).RefCount);
        // Base stood at 2, one from top's dependency load and one from that of widgets. Releasing
        // top gives back only its own, so 2 - 1 = 1 remains, while widgets goes from 1 to 0.
        Assert.Equal(1, Record(Base).RefCount);
        Assert.DoesNotContain(AssetBundle.GetAllLoadedAssetBundles(), b => b.BundleName == Top);
    }

    [Fact]
    public void A_get_after_a_release_with_unload_makes_a_new_record_and_loads_again()
    {
        Assert.NotNull(Get<GameObject>("prefabs/plain"));
        var name = LoaderProject.BundleOf("prefabs/plain", Build);
        var old = Record(name);
        Helper.ReleaseBundle("prefabs/plain", true);

        var again = Get<GameObject>("prefabs/plain");

        Assert.NotNull(again);
        Assert.NotSame(old, Record(name));
        // The new record starts counting from zero, so one get reads 1 whatever the old record had
        // counted.
        Assert.Equal(1, Record(name).RefCount);
    }

    [Fact]
    public void Release_while_the_bundle_stage_is_in_flight_returns_none_and_unloads_the_bundle_that_arrives()
    {
        var record = RecordOfKey("base/leaf");
        var load = Start(() => record.LoadBundle(false, true, Priority.Normal));
        // One frame lets the load get going without finishing it, so the release below lands while
        // the bundle is still on its way.
        Frame();
        record.Release(true);

        RunUntil(() => load.IsCompleted);

        Assert.Null(ResultOf(load));
        Assert.Null(record.Ab);
        // The result of the load alone would not reveal a leak: a bundle that arrived after the
        // release and stayed loaded would only show up in the engine's own list.
        Assert.DoesNotContain(AssetBundle.GetAllLoadedAssetBundles(), b => b.BundleName == Base);
    }

    [Fact]
    public void A_missing_bundle_file_fails_the_load_and_the_next_load_tries_again()
    {
        // Built by hand rather than through Helper, because no build contains this name. The path
        // points into the app folder, where no such file exists.
        var record = new AssetBundleInfo("nowhere@1", "nowhere@1", Path.Combine(InAppBundles, "nowhere@1"), CancellationToken.None, Helper,
            Logger, Service.ResourceQueue);

        Assert.Null(QueueAnswerOf(record.LoadBundle(false, false, Priority.Normal)));
        Assert.Null(QueueAnswerOf(record.LoadBundle(false, false, Priority.Normal)));

        Assert.Equal(2, record.RefCount);
        // Two error lines prove that the second call really tried again instead of returning a
        // remembered failure. Both calls also counted a reference although neither produced a
        // bundle.
        Assert.Equal(2, LoggedErrors.Count(e => e == "load bundle nowhere@1 failed"));
    }

    [Fact]
    public void Flush_switch_makes_an_awaitable_get_load_at_once()
    {
        Service.FlushAllResRequest = true;

        var task = Start(() => Helper.GetAssetAsync<TextAsset>("base/Other", Priority.Normal, false, false));

        // No frame has run since Start, so a task that is already complete shows that the switch
        // made the request finish inside the call.
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal("other text", ResultOf(task)!.Text);
    }

    [Fact]
    public void Blocking_load_of_a_dynamic_bundle_fails_and_counts_its_reference()
    {
        var record = RecordOfKey("dynamicres/heroes/hero1_info");

        Assert.Null(QueueAnswerOf(record.LoadBundle(false, false, Priority.Normal)));

        // The reference is counted even though the load failed, just as for a missing file.
        Assert.Equal(1, record.RefCount);
        Assert.Contains("download " + record.BundleName + " failed", LoggedErrors);
    }

    [Fact]
    public void A_blocking_load_joining_a_waiting_dependency_item_loads_the_dependencies_once()
    {
        var record = Record(Top);
        var awaitable = Start(() => record.LoadBundle(false, true, Priority.Normal));
        // The cast to the concrete queue gives access to WaitingCount, which the loop below
        // watches to stop at the right moment.
        var depQueue = (AsyncQueue<DepBundleLoader>)Service.ResourceQueue.Dep;
        // Frames stop between the engine tick that queues the dependency item and the service update that would start it.
        OnMainThread(() =>
        {
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
            while (DateTime.UtcNow < deadline)
            {
                EngineLoop.Tick(0f);
                // Leaving before Service.Update is the point of the loop: that update would start
                // the item, and there would be no waiting item left for the blocking load to join.
                if (depQueue.WaitingCount > 0) break;
                Service.Update(0f, 0f);
                Thread.Sleep(1);
            }
        });
        // The loop also ends when its ten seconds run out, so this check separates a timeout from
        // the state the test needs.
        Assert.True(depQueue.WaitingCount > 0);

        var blocking = QueueAnswerOf(record.LoadBundle(false, false, Priority.Normal));

        Assert.NotNull(blocking);
        Assert.Contains(LoggedLines, l => l.Text == $"end Touch DepBundleLoader {Top} True");
        RunUntil(() => awaitable.IsCompleted);
        Assert.Same(blocking, ResultOf(awaitable));
        // Top reads 2 for its two callers. Widgets stays at 1 because top's dependency load ran
        // once; a second run would have counted it again.
        Assert.Equal(new[] { 2, 1, 2 }, new[] { record.RefCount, Record(Widgets).RefCount, Record(Base).RefCount });
    }

    /// <summary>
    /// Runs no frame, so a blocking load must already have its answer when it returns to the
    /// caller.
    /// </summary>
    private static AssetBundle? QueueAnswerOf(ValueTask<AssetBundle?> load) => UniBundles.LoaderQueue.QueueAnswer.CompletedOr(load, null);
}
