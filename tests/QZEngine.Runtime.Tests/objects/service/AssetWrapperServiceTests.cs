/*
 * Exercises how the wrapper service lends, reuses, mounts, ticks and disposes loaders, using the
 * service, scripted assets and scripted clock that the fixture builds anew for each test. Ids
 * count up from 0 in lending order, and several tests rely on that by naming 0 or 1 directly. The
 * fixture disposes the service once more after each test and then checks that no pooled command is
 * still out.
 */
using Platform.Engine;
using QZEngine.Runtime.AssetWrapper.Runtime;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Tests.Objects;

public sealed class AssetWrapperServiceTests : HandleLoaderFixture
{
    [Fact]
    public void Loader_ids_are_never_given_twice()
    {
        var first = Lend();
        var second = Lend();
        Service.ReturnLoader(first);
        var third = Lend();

        // The loader object is reused but its id is not: the third lend gets the first object back
        // under id 2, so a lookup by the old id 0 finds nothing.
        Assert.Equal([0, 1, 2], [second.LoaderGlobalId - 1, second.LoaderGlobalId, third.LoaderGlobalId]);
        Assert.Same(first, third);
        Assert.Null(Service.GetLoader(0));
        Assert.Same(second, Service.GetLoader(1));
    }

    [Fact]
    public void A_returned_loader_returned_again_leaves_the_live_loader_with_id_0_alone()
    {
        var first = Lend();
        var second = Lend();
        Service.ReturnLoader(second);
        // A returned loader's id reads 0, which is also the live first loader's id, so a second
        // return that went by id alone would remove the wrong one.
        Assert.Equal(0, second.LoaderGlobalId);
        Service.ReturnLoader(second);

        Assert.Same(first, Service.GetLoader(0));
        Assert.Equal(0, first.LoaderGlobalId);
        Assert.NotNull(first.Loader);
        Assert.Equal(1, Service.LoaderCount);
    }

    [Fact]
    public void A_mount_naming_the_id_the_same_call_gives_finds_no_instance_maker_until_mounted_again()
    {
        // The mount id 0 is the very id this loader is about to get, and it is not findable yet
        // while the call runs.
        var loader = Service.GetLoader(null, 0, 0);

        Assert.Null(loader.GOLoader);
        Assert.False(loader.LoadGOFromPool("prefabs/hero", false, null, false).IsValid);
        Assert.True(loader.MountGOLoader(0));
        Assert.Same(loader, loader.GOLoader);
        Assert.Equal("mounted", Assert.Throws<InvalidOperationException>(() => loader.MountGOLoader(-1)).Message);
    }

    [Fact]
    public void Tick_runs_the_expiry_passes_once_a_full_second_gathered_and_drops_the_excess()
    {
        Assets.AddTemplate("prefabs/hero");
        var loader = Lend(autoReleaseInterval: 1);
        // Returned without ever being requested from the pool: the first pass releases it.
        var handle = loader.LoadGO("prefabs/hero", false, Priority.Normal, null, false);
        loader.ReturnGOToPool(handle, true);
        var second = loader.LoadGO("prefabs/hero", false, Priority.Normal, null, false);
        loader.ReturnGOToPool(second, true);

        Service.Tick(0.4f);
        Service.Tick(0.4f);
        Assert.Equal(2, loader.ParkedCount("prefabs/hero"));
        Service.Tick(0.4f);
        Assert.Equal(1, loader.ParkedCount("prefabs/hero"));
        Assert.Null(loader.GetWrapperByRef(handle));

        Clock.LocalNow += 60_000;
        Service.Tick(0.8f);
        // The passes ran at 1.2 gathered seconds. Had the extra 0.2 been kept, this 0.8 would
        // reach 1.0 and run them again; the count of 1 shows that gathering restarted from zero.
        Assert.Equal(1, loader.ParkedCount("prefabs/hero"));
        Service.Tick(0.2f);
        Assert.Equal(0, loader.ParkedCount("prefabs/hero"));
    }

    [Fact]
    public void Disposing_the_service_returns_every_loader()
    {
        Assets.AddTemplate("prefabs/hero");
        var a = Lend();
        // Mounts the first loader, whose id is 0, so disposal has to cope with loaders that depend
        // on each other.
        var b = Service.GetLoader(null, 0, 0);
        a.LoadGO("prefabs/hero", false, Priority.Normal, null, false);
        b.GetGameObject("prefabs/hero");

        Service.Dispose();
        Service.Dispose();

        Assert.Equal(0, Service.LoaderCount);
        Assert.Null(a.Loader);
        Assert.Null(b.Loader);
        Assert.Equal(0, Assets.TotalReferences);
    }

    [Fact]
    public void A_mount_needs_the_container()
    {
        var service = new AssetWrapperService(Assets, new ReferencePoolService());
        // Done after the service is built, so the exception can only come from the lend.
        QZEngine.Runtime.Services.QZServices.Dispose();

        Assert.Throws<InvalidOperationException>(() => service.GetLoader(null, -1, 0));
    }
}
