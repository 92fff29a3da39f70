/*
 * Checks the handles a loader gives out: how failed loads answer, how handles are numbered, and
 * that returning the loader releases what it holds in every state. Tests borrow a loader from the
 * fixture, load through it and read the outcome from its wrappers and from the reference totals in
 * Assets. Blocking loads finish within the call, while queued ones wait for Assets.CompleteAll.
 */
using Platform.Engine;
using QZEngine.Runtime.AssetWrapper.ResLoader;
using QZEngine.Runtime.AssetWrapper.ResWrapper;
using QZEngine.Runtime.AssetWrapper.ResWrapper.Command;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Tests.Objects;

public sealed class ResWrapperLoaderTests : HandleLoaderFixture
{
    private const string Hero = "prefabs/hero";

    public ResWrapperLoaderTests()
    {
        // The name "hat" is the path that the command test later hands to SetActiveCommand.
        Assets.AddTemplate(Hero, "hat");
        Assets.Add("texts/hello", new TextAsset("hello", [1, 2]));
    }

    [Fact]
    public void A_blocking_load_of_a_missing_template_answers_a_handle_that_has_already_failed_and_drops_commands()
    {
        var loader = Lend();
        var finishes = new List<(int, bool)>();
        // The failure is reported inside LoadGO, before the caller has the handle, so the callback
        // must be attached first.
        loader.LoadFinishCallback += (h, ok) => finishes.Add((h.ResId, ok));
        var handle = loader.LoadGO("prefabs/none", false, Priority.Normal, null, false);

        Assert.True(handle.IsValid);
        Assert.Equal([(handle.ResId, false)], finishes);
        var ran = false;
        // The load is already over and failed, so the command is discarded rather than kept for
        // later.
        loader.SetGOLoadedCommand(handle, _ => ran = true, false);
        Assert.False(ran);
        loader.ReleaseAssetByRef(handle);
        Assert.Equal(0, Assets.TotalReferences);
    }

    [Fact]
    public void Loading_the_scene_object_type_as_an_asset_makes_an_instance_without_parent()
    {
        var loader = Lend();
        var handle = loader.LoadAsset<GameObject>(Hero, false, Priority.High, true);
        // Asking for GameObject through LoadAsset leads to an instance wrapper, as the "(Clone)"
        // name shows, and Copy stays false although the last argument is true.
        var wrapper = Assert.IsType<GOWrapperBase>(loader.GetWrapperByRef(handle));

        Assert.Equal("hero(Clone)", wrapper.GetGO()!.Name);
        Assert.Null(wrapper.GetGO()!.Transform.Parent);
        Assert.False(wrapper.Copy);
        Assert.Equal(1, Assets.References<GameObject>(Hero));
    }

    [Fact]
    public void Handle_numbers_count_on_across_lendings_of_one_loader_object()
    {
        var loader = Lend();
        var first = loader.LoadAsset<TextAsset>("texts/hello", false, Priority.Normal, false);
        var second = loader.LoadAsset<TextAsset>("texts/hello", false, Priority.Normal, false);
        Service.ReturnLoader(loader);
        var again = Lend();

        Assert.Same(loader, again);
        Assert.Equal(1, again.LoaderGlobalId);
        // The same loader object is lent again with the same LoaderGlobalId, but numbering goes on
        // at 2, so a handle kept from the first lending cannot match a new one.
        Assert.Equal([0, 1, 2], [first.ResId, second.ResId, again.LoadAsset<TextAsset>("texts/hello", false, Priority.Normal, false).ResId]);
    }

    /// <summary>
    /// The states a loader can be in when it is returned; each one selects a setup in the switch of
    /// the test below.
    /// </summary>
    public enum Held
    {
        Loaded,
        Loading,
        Failed,
        DirectGets,
        Parked,
    }

    [Theory]
    [InlineData(Held.Loaded)]
    [InlineData(Held.Loading)]
    [InlineData(Held.Failed)]
    [InlineData(Held.DirectGets)]
    [InlineData(Held.Parked)]
    public void Disposing_the_loader_gives_back_every_reference_it_holds(Held held)
    {
        var loader = Lend();
        GameObject? instance = null;
        switch (held)
        {
            case Held.Loaded:
                var h = loader.LoadGO(Hero, false, Priority.Normal, null, false);
                instance = ((GOWrapperBase)loader.GetWrapperByRef(h)!).GetGO();
                loader.LoadAsset<TextAsset>("texts/hello", false, Priority.Normal, false);
                break;
            case Held.Loading:
                var pending = loader.LoadGO(Hero, true, Priority.Normal, null, false);
                // Releasing must drop this waiting command; running it at any point fails the
                // test.
                loader.SetGOLoadedCommand(pending, _ => Assert.Fail("released before it loaded"), true);
                break;
            case Held.Failed:
                // Even a failed load counts as held, since the check for a total other than 0
                // applies to this case too.
                loader.LoadAsset<TextAsset>("texts/none", false, Priority.Normal, false);
                break;
            case Held.DirectGets:
                loader.GetAsset<TextAsset>("texts/hello");
                loader.GetAsset<TextAsset>("texts/hello");
                loader.GetGameObject(Hero);
                loader.LoadBundle("bundles/a");
                loader.LoadBundle("bundles/a");
                // Two gets minus this release leave one outstanding, the 1u expected further down.
                loader.ReleaseAssetByName<TextAsset>("texts/hello");
                break;
            case Held.Parked:
                var p = loader.LoadGOFromPool(Hero, false, null, false);
                instance = ((GOWrapperBase)loader.GetWrapperByRef(p)!).GetGO();
                loader.ReturnGOToPool(p, true);
                break;
        }

        Assert.NotEqual(0, Assets.TotalReferences);
        Service.ReturnLoader(loader);
        // Completing after the return lets the queued load finish when its loader is already gone;
        // it must neither run its command nor leave a reference.
        Assets.CompleteAll();

        Assert.Equal(0, Assets.TotalReferences);
        Assert.Equal(0, loader.LoaderGlobalId);
        Assert.Equal(0, loader.WrapperCount);
        Assert.Null(loader.Loader);
        if (instance is not null) Assert.True(instance.IsDestroyed);
        if (held == Held.DirectGets)
        {
            // One release with the outstanding number per (type, path); bundles one release per reference.
            Assert.Contains((typeof(TextAsset), "texts/hello", 1u), Assets.Releases);
            Assert.Equal(2, Assets.Releases.Count(r => r.Path == "bundles/a"));
        }

        // The loader was emptied by its return, so disposing it again must not release anything
        // twice.
        loader.Dispose();
        Assert.Equal(0, Assets.TotalReferences);
    }

    [Fact]
    public void Dropped_and_run_commands_go_back_to_the_pool_they_came_from()
    {
        var loader = Lend();
        var handle = loader.LoadGO(Hero, false, Priority.Normal, null, false);
        var wrapper = (GOWrapperBase)loader.GetWrapperByRef(handle)!;
        var first = loader.GetCommand<SetActiveCommand>();
        // The instance is loaded, so the command runs at once and goes straight back; that is why
        // the next GetCommand answers the same object.
        wrapper.PushCommand(first.Update(false, "hat"), true);
        Assert.Equal(0, CommandsOut);
        var again = loader.GetCommand<SetActiveCommand>();
        Assert.Same(first, again);
        wrapper.PushCommand(again.Update(true, "hat"), true);
        loader.ReleaseAssetByRef(handle);
        var dropped = loader.GetCommand<SetActiveCommand>();
        // The wrapper has been released, so the command cannot run, yet it must still return to
        // the pool, with no "hat" left over from earlier use.
        wrapper.PushCommand(dropped, true);
        Assert.Equal(0, CommandsOut);
        Assert.Null(dropped.RelativePath);
    }
}
