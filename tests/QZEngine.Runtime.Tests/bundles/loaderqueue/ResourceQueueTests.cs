/*
 * Tests the queues that carry downloads, bundles, dependencies, assets and instantiations, one
 * level below the loader. Enqueue registers a request; an awaitable one normally waits in its
 * priority lane until Update starts it, while a blocking or Max one completes inside the call.
 * Calling Queue.Update by hand lets a test look at the counts between request and start, and
 * RunUntil then carries the loads to their end. Requests for one bundle share a single item, so
 * several callers receive the same result.
 */
using Platform.Bundles;
using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.UniBundles;
using QZEngine.Runtime.UniBundles.LoaderQueue;
using QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

namespace QZEngine.Runtime.Tests.Bundles;

// Pipeline doubles: the queue is stepped by hand between requests, apart from any service frame update.
public sealed class ResourceQueueTests : PipelineTest
{
    /// <summary>
    /// The cast gives access to the waiting and running counts that the cap and lane tests read.
    /// </summary>
    private AsyncQueue<BundleLoader> BundleQueue => (AsyncQueue<BundleLoader>)Queue.Bundle;

    /// <summary>
    /// The number is padded to two digits, so 7 gives many/m07.
    /// </summary>
    private static string Many(int i) => $"many/m{i:00}";

    [Fact]
    public void The_queues_have_the_caps_of_resource_loading()
    {
        // The values follow the order of the queues in the second array. The dependency queue's
        // int.MaxValue leaves it without a practical cap, unlike the bundle queue with 30.
        Assert.Equal(new[] { 10, 30, int.MaxValue, 30, 10, 40 },
            new[] { Queue.Download, Queue.Bundle, Queue.Dep, Queue.Asset, Queue.Raw, Queue.GO }.Select(q => q.MaxProcessCount));
        Assert.All(new[] { Queue.Download, Queue.Bundle, Queue.Dep, Queue.Asset, Queue.Raw, Queue.GO }, q => Assert.Equal(1, q.MaxLowProcessCount));
        Assert.IsType<AsyncCounterQueue<GOCreator>>(Queue.GO);
        Assert.IsType<AsyncUniqueQueue<BundleLoader>>(Queue.Raw);
    }

    [Fact]
    public void Forty_one_awaitable_bundle_loads_start_thirty_at_a_time()
    {
        var loads = Enumerable.Range(0, 41).Select(i => Start(() => Source.RecordOf(Many(i)).LoadBundle(false, true, Priority.Normal))).ToList();
        // All 41 still wait, because an awaitable request starts nothing before the next update.
        Assert.Equal(41, BundleQueue.WaitingCount);

        Queue.Update();

        // One update fills the cap: 41 requests less 30 started leaves 11 waiting.
        Assert.Equal(30, BundleQueue.CurrentProcessCount);
        Assert.Equal(11, BundleQueue.WaitingCount);
        RunUntil(() => loads.All(l => l.IsCompleted));
        Assert.All(loads, l => Assert.NotNull(ResultOf(l)));
        // Finished loads must give their slots back, or the queue would come to a stop after its
        // first thirty.
        Assert.Equal(0, BundleQueue.CurrentProcessCount);
    }

    [Fact]
    public void A_low_load_waits_while_a_normal_load_is_in_flight()
    {
        var normal = Start(() => Source.RecordOf(Many(0)).LoadBundle(false, true, Priority.Normal));
        var low = Start(() => Source.RecordOf(Many(1)).LoadBundle(false, true, Priority.Low));

        Queue.Update();

        // Twenty-nine slots are still free, so it is the running normal load and not the cap that
        // holds the low one back.
        Assert.Equal(1, BundleQueue.CurrentProcessCount);
        Assert.Equal(0, BundleQueue.CurrentLowProcessCount);
        RunUntil(() => normal.IsCompleted);
        // The low load could not start beside the normal one, so it is still unfinished at the
        // moment the normal one ends.
        Assert.False(low.IsCompleted);
        RunUntil(() => low.IsCompleted);
        Assert.NotNull(ResultOf(low));
    }

    [Fact]
    public void Two_awaitable_requests_at_normal_then_high_share_one_item_moved_to_the_high_lane()
    {
        // Both requests use this one description of bundle 2, while the others take 10 to 39, so
        // only these two can share an item.
        var info = new BundleItemInfo(Built.BundleOf(Many(2)), Built.BundlePath(Built.BundleOf(Many(2))));
        var others = Enumerable.Range(10, 30).Select(i => Start(() => Source.RecordOf(Many(i)).LoadBundle(false, true, Priority.Normal))).ToList();
        var normal = Start(() => Queue.Bundle.Enqueue<AssetBundle>(info, Cts.Token, Priority.Normal, true));
        var high = Start(() => Queue.Bundle.Enqueue<AssetBundle>(info, Cts.Token, Priority.High, true));

        // Thirty separate items plus one for the two requests; without sharing there would be 32.
        Assert.Equal(1 + 30, ((AsyncUniqueQueue<BundleLoader>)Queue.Bundle).SharedCount);
        Queue.Update();

        // The high lane goes first: the shared item starts among the thirty, one of the others waits.
        RunUntil(() => normal.IsCompleted && high.IsCompleted && others.All(o => o.IsCompleted));
        Assert.True(ResultOf(normal).success);
        Assert.Same(ResultOf(normal).result, ResultOf(high).result);
        // The entry in the normal lane stays behind after the move. When the lane reaches it the
        // item is already done, so it is skipped with this warning.
        Assert.Contains(LoggedLines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Item IsDone " + info.BundleName, StringComparison.Ordinal));
    }

    [Fact]
    public void A_blocking_request_joining_a_pending_awaitable_load_gets_the_bundle_at_once()
    {
        var info = new BundleItemInfo(Built.BundleOf(Many(3)), Built.BundlePath(Built.BundleOf(Many(3))));
        var awaitable = Start(() => Queue.Bundle.Enqueue<AssetBundle>(info, Cts.Token, Priority.Normal, true));
        // Starts the load, so the blocking request finds it in flight and not merely waiting.
        Queue.Update();

        var blocking = Start(() => Queue.Bundle.Enqueue<AssetBundle>(info, Cts.Token, Priority.Normal, false));

        Assert.True(blocking.IsCompletedSuccessfully);
        Assert.NotNull(ResultOf(blocking).result);
        // The log line shows that the request touched the running item instead of starting a
        // second load of the file.
        Assert.Contains(LoggedLines, l => l.Text.StartsWith("Begin Touch BundleLoader " + info.BundleName + " True", StringComparison.Ordinal));
        RunUntil(() => awaitable.IsCompleted);
        Assert.Same(ResultOf(blocking).result, ResultOf(awaitable).result);
    }

    [Fact]
    public void A_blocking_request_for_a_waiting_item_finishes_it_and_the_lane_skips_it_later()
    {
        var info = new BundleItemInfo(Built.BundleOf(Many(4)), Built.BundlePath(Built.BundleOf(Many(4))));
        var awaitable = Start(() => Queue.Bundle.Enqueue<AssetBundle>(info, Cts.Token, Priority.Normal, true));

        // There has been no update yet, so the item is still in its lane and this request runs it
        // from start to end, which answers the awaitable caller too.
        var blocking = Start(() => Queue.Bundle.Enqueue<AssetBundle>(info, Cts.Token, Priority.Normal, false));

        Assert.True(blocking.IsCompletedSuccessfully);
        Assert.True(awaitable.IsCompleted);
        // The lane still holds the finished item. This update has to pass over it with a warning
        // instead of loading the bundle again.
        Queue.Update();
        Assert.Contains(LoggedLines, l => l.Level == LogLevel.Warning && l.Text == $"Item IsDone {info.BundleName} Normal BundleLoader");
    }

    [Fact]
    public void A_max_awaitable_load_runs_blocking_inside_the_request()
    {
        var info = new BundleItemInfo(Built.BundleOf(Many(5)), Built.BundlePath(Built.BundleOf(Many(5))));

        // The request is marked awaitable, yet Max priority completes it within the call, with no
        // update in between.
        var max = Start(() => Queue.Bundle.Enqueue<AssetBundle>(info, Cts.Token, Priority.Max, true));

        Assert.True(max.IsCompletedSuccessfully);
        Assert.NotNull(ResultOf(max).result);
    }

    [Fact]
    public void Requests_for_one_path_of_two_result_types_make_two_asset_items()
    {
        var record = Source.RecordOf("base/leaf");
        // The bundle is loaded first, so the record given to the asset items already has one to
        // read from.
        Assert.NotNull(UniBundles.LoaderQueue.QueueAnswer.CompletedOr(record.LoadBundle(false, false, Priority.Normal), null));
        var info = new AssetItemInfo("base/leaf", record, false);

        var asText = Start(() => Queue.Asset.Enqueue<TextAsset>(info, Cts.Token, Priority.Normal, true));
        var asObject = Start(() => Queue.Asset.Enqueue<EngineObject>(info, Cts.Token, Priority.Normal, true));

        // The result type is part of an item's identity: one path asked for as TextAsset and as
        // EngineObject makes two items, though both end with the same object.
        Assert.Equal(2, ((AsyncUniqueQueue<AssetLoader>)Queue.Asset).SharedCount);
        RunUntil(() => asText.IsCompleted && asObject.IsCompleted);
        Assert.Same(ResultOf(asText).result, ResultOf(asObject).result);
    }

    [Fact]
    public void A_hundred_instantiations_on_a_device_are_spread_forty_forty_twenty()
    {
        var template = Source.Get<GameObject>("prefabs/plain")!;
        var requests = Enumerable.Range(0, 100).Select(_ =>
        {
            // Each request gets its own description, but all of them name the same template.
            var info = new GOItemInfo();
            info.Update(template, null, false);
            return Start(() => Queue.GO.Enqueue<GameObject>(info, Cts.Token, Priority.Normal, true));
        }).ToList();

        var made = new List<int>();
        for (var frame = 0; frame < 3; frame++)
        {
            Queue.Update();
            // Counts every request finished so far, so the list is cumulative: 40 per update gives
            // 40, then 80, and the remaining 20 make 100.
            made.Add(requests.Count(r => r.IsCompleted));
        }

        Assert.Equal(new[] { 40, 80, 100 }, made);
        // A hundred distinct results show that instantiations are not shared the way bundle loads
        // are.
        Assert.Equal(100, requests.Select(r => ResultOf(r).result).Distinct().Count());
    }

    [Fact]
    public void A_template_under_a_parent_without_world_space_keeps_its_position_as_local_position()
    {
        var template = Source.Get<GameObject>("prefabs/plain")!;
        var parent = new GameObject("Parent");
        // The template sits at x = 5. Taken as a local position under a parent at 100, that gives
        // 105 in world space; keeping the world position would give 5 there and -95 locally.
        parent.Transform.Position = new System.Numerics.Vector3(100, 0, 0);
        var info = new GOItemInfo();
        info.Update(template, parent.Transform, false);

        var made = Start(() => Queue.GO.Enqueue<GameObject>(info, Cts.Token, Priority.Normal, false));

        var instance = ResultOf(made).result!;
        Assert.Same(parent.Transform, instance.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(5, 0, 0), instance.Transform.LocalPosition);
        Assert.Equal(new System.Numerics.Vector3(105, 0, 0), instance.Transform.Position);
    }

    [Fact]
    public void An_info_of_the_wrong_kind_is_an_invalid_cast_for_the_enqueuing_caller()
    {
        var info = new GOItemInfo();

        var bundle = Start(() => Queue.Bundle.Enqueue<AssetBundle>(info, Cts.Token, Priority.Normal, false));
        var asset = Start(() => Queue.Asset.Enqueue<TextAsset>(info, Cts.Token, Priority.Normal, false));

        // The bad cast does not escape from Enqueue itself but faults the returned task, which
        // wraps it in an AggregateException; hence the look at InnerException.
        Assert.IsType<InvalidCastException>(bundle.Exception!.InnerException);
        Assert.IsType<InvalidCastException>(asset.Exception!.InnerException);
    }
}
