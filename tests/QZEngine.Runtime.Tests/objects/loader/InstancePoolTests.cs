/*
 * Checks how a loader parks returned instances by path, hands them out again and lets them expire.
 * LoadGOFromPool reuses the oldest parked instance of a path or makes a new one, ReturnGOToPool
 * parks it, and Tick removes instances of paths that were not requested lately. Queued loads
 * finish only when a test calls Assets.CompleteAll, and time moves only when a test sets Clock.
 * The reference counts in Assets show whether an instance was really made or given up.
 */
using System.Numerics;
using Platform.Engine;
using QZEngine.Runtime.AssetWrapper.ResLoader;
using QZEngine.Runtime.AssetWrapper.ResWrapper;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Tests.Objects;

public sealed class InstancePoolTests : HandleLoaderFixture
{
    private const string Hero = "prefabs/hero";
    private const string Tree = "prefabs/tree";

    public InstancePoolTests()
    {
        Assets.AddTemplate(Hero);
        Assets.AddTemplate(Tree);
    }

    /// <summary>
    /// Needs a handle that this loader still holds and that has loaded; a released one has no
    /// wrapper, and the call would throw.
    /// </summary>
    private static GameObject Go(ResWrapperLoader loader, ResWrapperRef handle) => ((GOWrapperBase)loader.GetWrapperByRef(handle)!).GetGO()!;

    [Fact]
    public void Returned_instances_are_hidden_or_moved_away_and_come_back_oldest_first_active_and_reparented()
    {
        var loader = Lend();
        var a = loader.LoadGOFromPool(Hero, false, null, false);
        var b = loader.LoadGOFromPool(Hero, false, null, false);
        Go(loader, a).Transform.Position = new Vector3(1, 2, 3);
        // With false the instance stays active and is moved to -1000 on each axis; with true it is
        // deactivated instead.
        loader.ReturnGOToPool(a, false);
        loader.ReturnGOToPool(b, true);

        Assert.True(Go(loader, a).ActiveSelf);
        Assert.Equal(new Vector3(-1000, -1000, -1000), Go(loader, a).Transform.Position);
        Assert.False(Go(loader, b).ActiveSelf);

        var holder = new GameObject("holder");
        holder.Transform.Position = new Vector3(5, 0, 0);
        Go(loader, b).Transform.Position = new Vector3(7, 0, 0);
        // The first one returned comes out first, under its old handle, even when a queued load is
        // asked for.
        Assert.Equal(a, loader.LoadGOFromPool(Hero, true, null, false));
        Assert.Equal(b, loader.LoadGOFromPool(Hero, false, holder.Transform, false));
        Assert.True(Go(loader, b).ActiveSelf);
        Assert.Same(holder.Transform, Go(loader, b).Transform.Parent);
        // Reparenting keeps the world position: under a holder at x = 5 the instance still reads
        // 7, not 5 + 7 = 12.
        Assert.Equal(new Vector3(7, 0, 0), Go(loader, b).Transform.Position);
        // Two instances were made, and taking them out again added no reference.
        Assert.Equal(2, Assets.References<GameObject>(Hero));
    }

    [Fact]
    public void The_pool_finish_event_fires_only_for_instances_the_pool_made()
    {
        var loader = Lend();
        var heard = new List<int>();
        loader.WrapperInPoolLoadFinish += (h, _) => heard.Add(h.ResId);
        var own = loader.LoadGO(Hero, false, Priority.Normal, null, false);
        var pooled = loader.LoadGOFromPool(Hero, true, null, false);
        Assets.CompleteAll();
        loader.ReturnGOToPool(pooled, true);
        // This request is served by the parked instance, so nothing loads and the event stays
        // silent. The handle from LoadGO is not heard either, which leaves one entry.
        loader.LoadGOFromPool(Hero, false, null, false);

        Assert.Equal([pooled.ResId], heard);
        Assert.NotEqual(own, pooled);
    }

    [Fact]
    public void A_double_return_parks_once_and_a_parked_instance_released_by_game_code_is_skipped()
    {
        var loader = Lend();
        var a = loader.LoadGOFromPool(Hero, false, null, false);
        var b = loader.LoadGOFromPool(Hero, false, null, false);
        loader.ReturnGOToPool(a, true);
        // The second return has to be ignored; parked twice, one instance could be handed to two
        // callers.
        loader.ReturnGOToPool(a, true);
        Assert.Equal(1, loader.ParkedCount(Hero));

        loader.ReturnGOToPool(b, true);
        // The released handle is still first in line, so the next request must pass over it and
        // answer b. After that nothing usable is parked and a new instance is made.
        loader.ReleaseAssetByRef(a);
        Assert.Equal(b, loader.LoadGOFromPool(Hero, false, null, false));
        var fresh = loader.LoadGOFromPool(Hero, false, null, false);
        Assert.NotEqual(a, fresh);
        Assert.NotEqual(b, fresh);
        Assert.True(Go(loader, fresh).ActiveSelf);
    }

    [Fact]
    public void Clearing_one_path_keeps_the_others_and_the_forwarding_clearing_all_stops_the_forwarding()
    {
        var loader = Lend();
        var heard = 0;
        loader.WrapperInPoolLoadFinish += (_, _) => heard++;
        var hero = loader.LoadGOFromPool(Hero, true, null, false);
        var tree = loader.LoadGOFromPool(Tree, true, null, false);
        Assets.CompleteAll();
        loader.ReturnGOToPool(hero, true);
        loader.ReturnGOToPool(tree, true);

        loader.ClearAllGOInPool(Hero);
        Assert.Null(loader.GetWrapperByRef(hero));
        Assert.Equal(1, loader.ParkedCount(Tree));
        loader.LoadGOFromPool(Hero, true, null, false);
        Assets.CompleteAll();
        // Two first loads plus the new hero load make 3: clearing a single path left the event
        // connected.
        Assert.Equal(3, heard);

        // This call also drops the tree path and disconnects the event, so the hero load after it
        // completes unheard and the count stays at 3.
        loader.ClearAllGOInPool(string.Empty);
        Assert.Null(loader.GetWrapperByRef(tree));
        loader.LoadGOFromPool(Hero, true, null, false);
        Assets.CompleteAll();
        Assert.Equal(3, heard);
    }

    [Fact]
    public void A_maker_registered_later_is_found_on_a_second_mount_and_makes_the_pools_instances()
    {
        var pooling = Service.GetLoader(null, 1, 0);
        // No loader that can make instances exists yet; the one lent next is found only because
        // MountGOLoader is called again.
        Assert.Null(pooling.GOLoader);
        var maker = Lend();
        Assert.True(pooling.MountGOLoader(1));

        var handle = pooling.LoadGOFromPool(Hero, false, null, false);
        // The handle belongs to the maker, and only the maker can resolve it, while parking is
        // counted in the pooling loader. Returning the pooling loader therefore has to release the
        // instance in the maker.
        Assert.NotNull(maker.GetWrapperByRef(handle));
        Assert.Null(pooling.GetWrapperByRef(handle));
        pooling.ReturnGOToPool(handle, true);
        Assert.Equal(1, pooling.ParkedCount(Hero));
        Service.ReturnLoader(pooling);
        Assert.Null(maker.GetWrapperByRef(handle));
        Assert.Equal(0, Assets.TotalReferences);
    }

    // Seconds after the last request at each pass; a pass runs only more than the interval after the previous one.
    [Theory]
    [InlineData(1, new[] { 10, 12, 22, 24 }, new[] { 2, 1, 1, 0 })]
    [InlineData(5, new[] { 11, 15, 17, 28 }, new[] { 1, 1, 1, 0 })]
    public void An_expiry_pass_takes_one_instance_from_each_path_not_requested_for_more_than_ten_seconds(int interval, int[] at, int[] parkedAfter)
    {
        var loader = Lend(autoReleaseInterval: interval);
        var start = Clock.LocalNow;
        var a = loader.LoadGOFromPool(Hero, false, null, false);
        var b = loader.LoadGOFromPool(Hero, false, null, false);
        loader.ReturnGOToPool(a, true);
        loader.ReturnGOToPool(b, true);

        // With interval 1, 10 seconds is not more than ten, so both stay; at 12 one goes. That
        // removal restarts the wait: at 22 only ten seconds have passed since, at 24 twelve have,
        // and the last one goes. With interval 5, the tick at 15 comes 4 seconds after the pass at
        // 11 and does nothing, the pass at 17 finds 6 seconds of waiting, and the one at 28 finds
        // 17.
        for (var i = 0; i < at.Length; i++)
        {
            Clock.LocalNow = start + at[i] * 1000L;
            ((IUniAssetPoolLoader)loader).Tick();
            Assert.Equal(parkedAfter[i], loader.ParkedCount(Hero));
        }

        // Taking the last parked instance removes the path's entry as well.
        Assert.False(loader.HasPoolPath(Hero));
        Assert.Equal(0, Assets.References<GameObject>(Hero));
    }

    [Fact]
    public void Without_an_interval_nothing_expires()
    {
        var loader = Lend(autoReleaseInterval: 0);
        var a = loader.LoadGOFromPool(Hero, false, null, false);
        loader.ReturnGOToPool(a, true);
        // An hour in milliseconds, far beyond the ten seconds after which an instance would go if
        // an interval were set.
        Clock.LocalNow += 3_600_000;
        ((IUniAssetPoolLoader)loader).Tick();

        Assert.Equal(1, loader.ParkedCount(Hero));
    }
}
