/*
 * Exercises a resource loader through the handles it returns: command order, retries, reference
 * counts, parking and cached lookups. A typical test borrows a loader with Lend, starts a load
 * that stays pending, queues work on the handle, and then settles the request by hand with
 * Assets.Complete or Assets.Fail. Queued work must stay silent until that call, so the order of
 * these steps is what is being tested. Release tests then read the counts kept by Assets to see
 * that what a load took was given back.
 */
using Platform.Assets;
using Platform.Engine;
using QZEngine.Runtime.AssetWrapper.ResLoader;
using QZEngine.Runtime.AssetWrapper.ResWrapper;
using QZEngine.Runtime.AssetWrapper.ResWrapper.Command;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Tests.Objects;

public sealed class ResWrapperTests : HandleLoaderFixture
{
    private const string Hero = "prefabs/hero";

    public ResWrapperTests() => Assets.AddTemplate(Hero, "body", "body/arm", "hat");

    /// <summary>
    /// The cast and the null-forgiving operator demand a handle that is still registered and holds
    /// an instance. A released handle can look up as null, so a test that inspects a wrapper after
    /// release has to fetch it beforehand.
    /// </summary>
    private static GOWrapperBase Instance(ResWrapperLoader loader, ResWrapperRef handle) => (GOWrapperBase)loader.GetWrapperByRef(handle)!;

    /// <summary>
    /// The command object is obtained from the loader and filled by Update before it is pushed.
    /// With isDoAlways false, a command pushed during loading is dropped instead of queued.
    /// </summary>
    private static void Push(ResWrapperLoader loader, ResWrapperRef handle, bool active, string path = "", bool isDoAlways = true) =>
        Instance(loader, handle).PushCommand(loader.GetCommand<SetActiveCommand>().Update(active, path), isDoAlways);

    [Fact]
    public void Commands_pushed_while_loading_run_after_the_finish_event_asset_typed_first_then_in_push_order()
    {
        var loader = Lend();
        var order = new List<string>();
        var handle = loader.LoadGO(Hero, true, Priority.Normal, null, false);
        // Subscribing after LoadGO still catches the event, because the asynchronous request
        // finishes only when Assets.Complete is called.
        loader.LoadFinishCallback += (h, ok) =>
        {
            order.Add("finish " + ok);
            // A by-handle push from a finish subscriber runs at once, before what was queued.
            loader.SetGOLoadedCommand(h, _ => order.Add("from subscriber"), false);
        };
        // This callback and the one after the push both read the hat's state. Seeing True and then
        // False proves that the deactivation ran between them, in push order.
        loader.SetGOLoadedCommand(handle, go => order.Add("first, hat active " + go.Transform.Find("hat")!.GameObject.ActiveSelf), false);
        Push(loader, handle, false, "hat");
        loader.SetGOLoadedCommand(handle, go => order.Add("second, hat active " + go.Transform.Find("hat")!.GameObject.ActiveSelf), false);
        // Queued after the two by-handle callbacks, yet expected ahead of them, since asset-typed
        // callbacks run first.
        loader.SetResWrapperLoadedCommand<GameObject>(handle, go => order.Add("asset-typed " + go.Name));
        Push(loader, handle, false, "body", isDoAlways: false);

        Assert.Empty(order);
        Assets.Complete(Hero);

        Assert.Equal(["finish True", "from subscriber", "asset-typed hero(Clone)", "first, hat active True", "second, hat active False"], order);
        var go = Instance(loader, handle).GetGO()!;
        // The body is still active, so the push made with isDoAlways false left no trace. The same
        // change pushed on the loaded instance below applies at once.
        Assert.True(go.Transform.Find("body")!.GameObject.ActiveSelf);
        Push(loader, handle, false, "body");
        Assert.False(go.Transform.Find("body")!.GameObject.ActiveSelf);
    }

    public enum Outcome
    {
        Success,
        Nothing,
        Throws,
        ReleasedWhilePending,
    }

    /// <summary>
    /// The columns are the outcome, the expected attempts, and the value of the single finish
    /// event, where null means that no event is raised. An empty or throwing load is tried three
    /// times before it reports false.
    /// </summary>
    [Theory]
    [InlineData(Outcome.Success, 1u, true)]
    [InlineData(Outcome.Nothing, 3u, false)]
    [InlineData(Outcome.Throws, 3u, false)]
    [InlineData(Outcome.ReleasedWhilePending, 1u, null)]
    public void An_asynchronous_instance_load_counts_each_attempt_and_its_release_gives_every_get_back(Outcome outcome, uint loadTimes, bool? finished)
    {
        var loader = Lend();
        var finishes = new List<bool>();
        loader.LoadFinishCallback += (_, ok) => finishes.Add(ok);
        var ran = 0;
        var handle = loader.LoadGO(Hero, true, Priority.Normal, null, false);
        var wrapper = Instance(loader, handle);
        loader.SetGOLoadedCommand(handle, _ => ran++, false);

        // A retry appears as a new pending request, so the loop settles one attempt per pass.
        // Success leaves nothing pending and ends after one pass, while the failing outcomes use
        // all three.
        for (var attempt = 0; attempt < 3 && Assets.PendingCount > 0; attempt++)
        {
            if (outcome == Outcome.ReleasedWhilePending) loader.ReleaseAssetByRef(handle);
            if (outcome == Outcome.Throws) Assets.Fail(Hero);
            else Assets.Complete(Hero, yieldNothing: outcome == Outcome.Nothing);
        }

        // After three failed passes this also proves that no fourth attempt was queued.
        Assert.Equal(0, Assets.PendingCount);
        Assert.Equal(loadTimes, wrapper.LoadTimes);
        Assert.Equal(finished is null ? [] : [finished.Value], finishes);
        Assert.Equal(outcome == Outcome.Success ? 1 : 0, ran);
        // Each throwing attempt logs its own line, so three errors accompany only one finish
        // event.
        Assert.Equal(outcome == Outcome.Throws ? 3 : 0, LoggedErrors.Count(e => e.StartsWith("Load asset from GLoader failed " + Hero, StringComparison.Ordinal)));
        if (outcome == Outcome.ReleasedWhilePending)
        {
            // The instance that arrived after the release was destroyed at once.
            Assert.Null(wrapper.GetGO());
            Assert.Null(GameObject.Find("hero(Clone)"));
        }

        // For ReleasedWhilePending this is a second release of the same handle, and the counts
        // must still be exactly zero.
        loader.ReleaseAssetByRef(handle);
        Assert.Equal(0, Assets.References<GameObject>(Hero));
        Assert.Equal(0, loader.GetCount<GameObject>(Hero));
    }

    [Fact]
    public void A_release_during_a_fruitless_attempt_stops_the_retries()
    {
        var loader = Lend();
        var handle = loader.LoadAsset<TextAsset>("texts/missing", true, Priority.Normal, false);
        loader.ReleaseAssetByRef(handle);
        // An empty result would normally lead to another attempt. The handle is already released,
        // so nothing may become pending again.
        Assets.Complete("texts/missing", yieldNothing: true);

        Assert.Equal(0, Assets.PendingCount);
        Assert.Equal(0, Assets.References<TextAsset>("texts/missing"));
    }

    [Fact]
    public void A_throwing_atlas_load_is_logged_and_finishes_with_failure()
    {
        var loader = Lend();
        var finishes = new List<bool>();
        loader.LoadFinishCallback += (_, ok) => finishes.Add(ok);
        var handle = loader.LoadAtlasSprite("atlas/common", "star", true, Priority.Normal);
        loader.SetResWrapperLoadedCommand<Sprite>(handle, _ => Assert.Fail("no sprite"));
        Assets.Fail("atlas/common");

        // One failure is enough to finish here, unlike the instance load above, which tries three
        // times after exceptions.
        Assert.Equal([false], finishes);
        Assert.Contains(LoggedErrors, e => e.StartsWith("Load asset from GLoader failed atlas/common", StringComparison.Ordinal));
        // The wrapper stays registered after a failed load, and its reference is given back only
        // by the explicit release.
        var wrapper = (AtlasSpriteWrapper)loader.GetWrapperByRef(handle)!;
        Assert.False(wrapper.Loading);
        loader.ReleaseAssetByRef(handle);
        Assert.Equal(0, Assets.References<SpriteAtlas>("atlas/common"));
    }

    [Fact]
    public void An_atlas_sprite_is_picked_by_name_and_counted_under_the_atlas()
    {
        var texture = new Texture2D("atlas", 4, 4, new byte[64]);
        var star = new Sprite("star", texture, new System.Drawing.RectangleF(0, 0, 2, 2), default);
        Assets.Add("atlas/common", new SpriteAtlas("common", texture, [star]));
        var loader = Lend();
        Sprite? got = null;
        var handle = loader.LoadAtlasSprite("atlas/common", "star", false, Priority.Normal);
        // The load was synchronous, so the callback runs during this call and the sprite can be
        // checked without Assets.Complete.
        loader.SetResWrapperLoadedCommand<Sprite>(handle, s => got = s);

        Assert.Equal("star", got!.Name);
        Assert.Equal(1, Assets.References<SpriteAtlas>("atlas/common"));
        loader.ReleaseAssetByRef(handle);
        Assert.Equal(0, Assets.References<SpriteAtlas>("atlas/common"));
        Assert.Null(loader.GetWrapperByRef(handle));
    }

    [Fact]
    public void Parking_a_loading_instance_keeps_only_the_callbacks_that_survive_disabling()
    {
        var loader = Lend();
        var ran = new List<string>();
        var handle = loader.LoadGO(Hero, true, Priority.Normal, null, false);
        loader.SetGOLoadedCommand(handle, _ => ran.Add("dropped"), false);
        // The last argument decides whether a callback survives parking: true keeps it, false
        // discards it.
        loader.SetGOLoadedCommand(handle, (h, _) => ran.Add("kept " + h.ResId), true);
        Push(loader, handle, false, "hat");
        loader.ReturnGOToPool(handle, true);
        // The load completes after parking, so the instance arrives inactive, but the kept
        // callback and the queued hat command still take effect.
        Assets.Complete(Hero);

        Assert.Equal(["kept " + handle.ResId], ran);
        var go = Instance(loader, handle).GetGO()!;
        Assert.False(go.ActiveSelf);
        Assert.False(go.Transform.Find("hat")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Lookups_cache_what_they_find_and_the_first_children_list_decides()
    {
        var loader = Lend();
        var handle = loader.LoadGO(Hero, false, Priority.Normal, null, false);
        var wrapper = Instance(loader, handle);
        var root = wrapper.GetGO()!;
        root.Transform.Find("hat")!.GameObject.SetActive(false);

        Assert.Same(root, wrapper.GetGOFromCache(null));
        Assert.Same(root, wrapper.GetGOFromCache(""));
        Assert.Null(wrapper.GetGOFromCache("nothing/here"));
        var arm = wrapper.GetGOFromCache("body/arm")!;
        // After the rename a fresh search for body/arm could not find this object, so getting it
        // again shows that the path was cached.
        arm.Name = "renamed";
        Assert.Same(arm, wrapper.GetGOFromCache("body/arm"));

        var active = wrapper.GetChildrenComponentsFromCache<Transform>("", false)!;
        // The template has four transforms: root, body, arm and hat. The hat is inactive and
        // excluded, which leaves three. Asking again with true returns the same list rather than
        // four entries, because the first request fixed it.
        Assert.Equal(3, active.Count);
        Assert.Same(active, wrapper.GetChildrenComponentsFromCache<Transform>("", true));
        Assert.Null(wrapper.GetComponentFromCache<Camera>("body"));
        Assert.Same(root.Transform, wrapper.GetComponentFromCache<Transform>(""));
    }

    [Fact]
    public void Handles_with_the_same_number_are_equal_and_the_invalid_handle_is_not_valid()
    {
        Assert.Equal(new ResWrapperRef(4), new ResWrapperRef(4));
        Assert.True(new ResWrapperRef(4) == new ResWrapperRef(4));
        Assert.NotEqual(new ResWrapperRef(4), new ResWrapperRef(5));
        Assert.False(ResWrapperRef.InvalidRef.IsValid);
        Assert.Equal(-1, ResWrapperRef.InvalidRef.ResId);
        // The hash code is the number itself, in step with equality by number.
        Assert.Equal(4, new ResWrapperRef(4).GetHashCode());
    }
}
