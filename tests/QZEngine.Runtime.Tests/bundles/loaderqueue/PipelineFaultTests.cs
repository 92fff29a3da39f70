/*
 * Puts the loading pipeline into situations that could hang it, leak a bundle or leave wrong
 * counts. Requests go through Source, which keeps the records and uses Queue for the work, while
 * Service.Deps is rewritten to form dependency cycles. Awaitable loads are started first and then
 * stepped with RunUntil; blocking ones must answer within the call. Two tests go below Source: one
 * disposes the queue on its own, the other drives a single BundleLoader by hand.
 */
using Platform.Bundles;
using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.UniBundles;
using QZEngine.Runtime.UniBundles.LoaderQueue;
using QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

namespace QZEngine.Runtime.Tests.Bundles;

// Pipeline doubles: the faults need a cyclic manifest, a worker that ignores blocking requests and a queue torn down alone.
public sealed class PipelineFaultTests : PipelineTest
{
    private string Top => Built.BundleOf("prefabs/top");
    private string Widgets => Built.BundleOf("widgets/mid");
    private string Base => Built.BundleOf("base/leaf");

    [Fact]
    public void A_low_load_whose_dependencies_have_dependencies_finishes()
    {
        // Top needs widgets, which in turn needs base, and a queue runs just one low item at a
        // time. A load that kept that slot while waiting for a low load beneath it would never
        // finish.
        var task = Start(() => Source.GetAsync<GameObject>("prefabs/top", Priority.Low));

        RunUntil(() => task.IsCompleted);

        Assert.Equal("Top", ResultOf(task)!.Name);
        Assert.True(Source.Record(Widgets).Loaded);
        Assert.True(Source.Record(Base).Loaded);
    }

    [Fact]
    public void A_low_load_of_a_bundle_with_nested_dependencies_finishes_beside_other_low_loads()
    {
        var top = Start(() => Source.GetAsync<GameObject>("prefabs/top", Priority.Low));
        // An unrelated low load competes for the same single slot, and both must still get their
        // turn.
        var leaf = Start(() => Source.GetAsync<TextAsset>("many/m07", Priority.Low));

        RunUntil(() => top.IsCompleted && leaf.IsCompleted);

        Assert.NotNull(ResultOf(top));
        Assert.NotNull(ResultOf(leaf));
    }

    /// <summary>
    /// False runs the blocking get, true the awaitable one; both must report the cycle in the same
    /// way.
    /// </summary>
    public static TheoryData<bool> BlockingAndAwaitable => new() { false, true };

    [Theory]
    [MemberData(nameof(BlockingAndAwaitable))]
    public void A_dependency_cycle_ends_with_an_error_naming_the_cycle(bool isAsync)
    {
        // The request starts at base, so the logged chain reads base, widgets, base.
        Service.Deps[Widgets] = [Base];
        Service.Deps[Base] = [Widgets];

        TextAsset? leaf;
        if (isAsync)
        {
            var task = Start(() => Source.GetAsync<TextAsset>("base/leaf"));
            RunUntil(() => task.IsCompleted);
            leaf = ResultOf(task);
        }
        else
        {
            leaf = Source.Get<TextAsset>("base/leaf");
        }

        Assert.Null(leaf);
        Assert.Contains($"Dependency cycle {Base} > {Widgets} > {Base}", LoggedErrors);
        Assert.Contains("load dep bundle " + Base + " failed", LoggedErrors);
        Assert.False(Source.Record(Base).Loaded);
        // A refused dependency load takes and gives back nothing.
        Assert.False(Source.Records.ContainsKey(Widgets));
        // The one reference left is the get's own, which is counted although the load failed.
        Assert.Equal(1, Source.Record(Base).RefCount);
    }

    [Fact]
    public void A_bundle_that_needs_a_cycle_fails_without_waiting_for_itself()
    {
        // Top stands outside the cycle and lists widgets first, so the reported chain begins at
        // widgets and not at the requested bundle.
        Service.Deps[Top] = [Widgets, Base];
        Service.Deps[Widgets] = [Base];
        Service.Deps[Base] = [Widgets];

        var task = Start(() => Source.GetAsync<GameObject>("prefabs/top"));
        RunUntil(() => task.IsCompleted);

        Assert.Null(ResultOf(task));
        Assert.Contains($"Dependency cycle {Widgets} > {Base} > {Widgets}", LoggedErrors);
        Assert.Contains("load dep bundle " + Top + " failed", LoggedErrors);
    }

    [Fact]
    public void Requests_dropped_by_the_teardown_are_answered_as_cancelled()
    {
        var loads = Enumerable.Range(0, 41).Select(i => Start(() => Source.RecordOf($"many/m{i:00}").LoadBundle(false, true, Priority.Normal))).ToList();
        // The update starts 30 of the 41 loads, the bundle queue's cap, and leaves 11 waiting.
        // Without it all 41 would still be waiting when the queue is disposed.
        Queue.Update();

        ((IDisposable)Queue).Dispose();
        Frame();

        // The service's source is not cancelled yet: only the dropped requests end, cancelled.
        Assert.Equal(11, loads.Count(l => l.IsCanceled));
        Assert.True(Queue.IsDisposed);
        // The thirty loads already running outlive the queue and still deliver their bundles as
        // frames go on.
        RunUntil(() => loads.All(l => l.IsCompleted));
        Assert.Equal(30, loads.Count(l => l.IsCompletedSuccessfully && ResultOf(l) is not null));
    }

    [Fact]
    public void A_cancelled_wait_for_an_engine_load_unloads_the_bundle_when_it_arrives()
    {
        var name = Built.BundleOf("many/m09");
        var item = new BundleLoader();
        item.Init<AssetBundle>(new BundleItemInfo(name, Built.BundlePath(name)), Cts.Token, Priority.Normal, true);
        var process = Start(() => item.BeginProcess(null));
        // The engine load must be under way before the cancel, or there would be no late bundle to
        // unload.
        Assert.NotNull(item.BundleRequest);

        Cts.Cancel();
        // Waits for both, since the cancelled process may end before the engine request does, and
        // the bundle can be unloaded only once it has arrived.
        RunUntil(() => process.IsCompleted && item.BundleRequest!.IsDone);

        Assert.False(ResultOf(process));
        Assert.Equal(QueueItemState.Error, item.State);
        Assert.DoesNotContain(AssetBundle.GetAllLoadedAssetBundles(), b => b.BundleName == name);
        // The file can be loaded again: nothing was left registered under its name.
        var again = AssetBundle.LoadFromFile(Built.BundlePath(name), 0, new BundleItemInfo(name, "").BundleOffset);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_blocking_get_never_waits_for_a_stage_that_cannot_finish_at_once()
    {
        UseQueue<BundleDownloader, UntouchableBundleLoader, DepBundleLoader, AssetLoader>(40);
        var awaitable = Start(() => Source.GetAsync<TextAsset>("base/Other"));
        // Puts the awaitable load in flight, so the blocking get below joins a running stage that
        // it cannot hurry.
        Queue.Update();

        var blocking = Source.Get<TextAsset>("base/Other");

        // The blocking get gives up with null instead of waiting for frames that cannot run during
        // its call.
        Assert.Null(blocking);
        RunUntil(() => awaitable.IsCompleted);
        Assert.Equal("other text", ResultOf(awaitable)!.Text);
        // Both loads counted their reference; the blocking one's stage finished later on the frame loop.
        Assert.Equal(2, Source.RecordOf("base/Other").RefCount);
    }

    /// <summary>A bundle worker whose awaitable load a blocking request cannot finish.</summary>
    private sealed class UntouchableBundleLoader : BundleLoader
    {
        /// <summary>
        /// Doing nothing leaves the running load as it is, so it ends only when later frames
        /// complete it.
        /// </summary>
        public override void Touch(bool isAsync = false, Priority priority = Priority.Normal, IQueueItemDelegate? itemDelegate = null)
        {
        }
    }
}
