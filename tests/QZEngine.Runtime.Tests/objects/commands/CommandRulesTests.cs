/*
 * Checks how commands on game objects behave around asset loading, using loaders lent by the
 * fixture. A test loads templates or assets, either at once or left pending until Assets.Complete
 * answers them, then calls loader operations and reads the outcome from the object behind the
 * handle. An operation on something still loading is held back until it arrives. CommandsOut
 * counts the commands that are not back in their pool, so a final 0 shows that none was kept. An
 * asset handle is looked up in the loader whose id goes with it, where -1 means the calling
 * loader.
 */
using Platform.Assets;
using Platform.Engine;
using Platform.EngineUI;
using Platform.Skeletal;
using QZEngine.Runtime.AssetWrapper.ResLoader;
using QZEngine.Runtime.AssetWrapper.ResWrapper;
using QZEngine.Runtime.AssetWrapper.ResWrapper.Command;
using QZEngine.Runtime.Meta;
using static QZEngine.Runtime.Tests.Objects.CommandRig;

namespace QZEngine.Runtime.Tests.Objects;

public sealed class CommandRulesTests : HandleLoaderFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the templates and assets are registered
    /// afresh before each one.
    /// </summary>
    public CommandRulesTests() => AddTo(Assets);

    /// <summary>
    /// Use it only on a handle whose object has loaded. The null-forgiving operators check nothing
    /// at run time: while the load is pending the result is null, and the failure shows up only
    /// where the caller uses it.
    /// </summary>
    private static GameObject Root(ResWrapperLoader loader, ResWrapperRef handle) => ((GOWrapperBase)loader.GetWrapperByRef(handle)!).GetGO()!;

    /// <summary>
    /// Both handles are still pending when the parenting is requested, so the link can be made only
    /// after the second one arrives. The four cases cross the two entry points with the two
    /// completion orders.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Parenting_two_loading_handles_ends_the_same_whichever_loads_first(bool byParentId, bool childFirst)
    {
        var loader = Lend();
        var child = loader.LoadGO(StandPath, true, Priority.Normal, null, false);
        var parent = loader.LoadGO(RigPath, true, Priority.Normal, null, false);
        // The two operations take the handles in opposite order, child first here and parent first
        // below. In both the path is looked up under the parent.
        if (byParentId) loader.SetGOParentByParentID(child, parent, "slot", false);
        else loader.SetGOChildByParentID(parent, child, "slot", false);

        Assets.Complete(childFirst ? StandPath : RigPath);
        Assets.Complete(childFirst ? RigPath : StandPath);

        Assert.Same(Root(loader, parent).At("slot").Transform, Root(loader, child).Transform.Parent);
    }

    /// <summary>
    /// Both paths exist in the rig, so a missing child cannot be what stops the move. Without a
    /// guard the root would be hung below its own descendant.
    /// </summary>
    [Fact]
    public void Parenting_a_handle_under_itself_changes_nothing()
    {
        var loader = Lend();
        var rig = loader.LoadGO(RigPath, false, Priority.Normal, null, false);
        loader.SetGOChildByParentID(rig, rig, "slot", true);
        loader.SetGOParentByParentID(rig, rig, "body/arm", true);

        Assert.Null(Root(loader, rig).Transform.Parent);
    }

    /// <summary>
    /// A parked command must keep its own object, path and asset while others of its kind run. The
    /// star command for a waits on the atlas, two commands for b run meanwhile with the loaded
    /// plain sprite, and a must still end up with the star.
    /// </summary>
    [Fact]
    public void An_asset_command_waiting_for_its_asset_applies_the_values_of_its_first_run_once_the_asset_loads()
    {
        var owner = Lend();
        var loader = Lend();
        var a = loader.LoadGO(RigPath, false, Priority.Normal, null, false);
        var b = loader.LoadGO(RigPath, false, Priority.Normal, null, false);
        var star = owner.LoadAtlasSprite(AtlasPath, "star", true, Priority.Normal);
        var plain = owner.LoadAsset<Sprite>(SpritePath, false, Priority.Normal, false);

        // The sprite handles come from owner but the objects belong to loader, so owner's global
        // id has to say where the asset is found.
        loader.SetGOImageSpriteById(a, star, "ui", owner.LoaderGlobalId);
        Assert.Equal(1, CommandsOut);
        loader.SetGOImageSpriteById(b, plain, "ui", owner.LoaderGlobalId);
        // The rig has no Image on "body", so this command finds nothing to set.
        loader.SetGOImageSpriteById(b, plain, "body", owner.LoaderGlobalId);
        Assert.Null(Root(loader, a).At("ui").GetComponent<Image>()!.Sprite);
        Assert.Equal("plain", Root(loader, b).At("ui").GetComponent<Image>()!.Sprite!.Name);

        Assets.Complete(AtlasPath);
        Assert.Equal("star", Root(loader, a).At("ui").GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(0, CommandsOut);
    }

    [Fact]
    public void A_sprite_renderer_has_no_material_while_its_material_loads()
    {
        var loader = Lend();
        var rig = loader.LoadGO(RigPath, false, Priority.Normal, null, false);
        var renderer = Root(loader, rig).At("body").GetComponent<SpriteRenderer>()!;
        // A material is set first, so the null below proves that the command clears it while
        // waiting instead of leaving the old one visible.
        renderer.SharedMaterial = new Material("Unlit");
        var material = loader.LoadAsset<Material>(MaterialPath, true, Priority.Normal, false);
        loader.SetGOSpriteMaterialById(rig, material, "body", -1);
        Assert.Null(renderer.SharedMaterial);

        Assets.Complete(MaterialPath);
        Assert.Equal("glow", renderer.SharedMaterial!.Name);
    }

    /// <summary>
    /// The ways in which the wait for the font ends without a font: its handle is released, its
    /// load yields nothing, or the loader that owns it is returned.
    /// </summary>
    public enum AssetEnd
    {
        Released,
        Failed,
        LoaderReturned,
    }

    [Theory]
    [InlineData(AssetEnd.Released)]
    [InlineData(AssetEnd.Failed)]
    [InlineData(AssetEnd.LoaderReturned)]
    public void A_deferred_asset_command_goes_back_to_its_pool_when_the_asset_never_arrives(AssetEnd end)
    {
        var owner = Lend();
        var loader = Lend();
        var rig = loader.LoadGO(RigPath, false, Priority.Normal, null, false);
        var font = owner.LoadAsset<Font>(FontPath, true, Priority.Normal, false);
        loader.SetGoTextFontById(rig, font, "ui", owner.LoaderGlobalId);
        Assert.Equal(1, CommandsOut);

        if (end == AssetEnd.Released) owner.ReleaseAssetByRef(font);
        if (end == AssetEnd.Failed)
        {
            for (var i = 0; i < 3; i++) Assets.Complete(FontPath, yieldNothing: true);
            // A failed asset keeps what was queued until its release.
            Assert.Equal(1, CommandsOut);
            owner.ReleaseAssetByRef(font);
        }

        if (end == AssetEnd.LoaderReturned) Service.ReturnLoader(owner);
        // Answers any load that is still pending, so a font arriving after its handle or loader is
        // gone would show up in the last assertion.
        Assets.CompleteAll();

        Assert.Equal(0, CommandsOut);
        Assert.Null(Root(loader, rig).At("ui").GetComponent<Text>()!.Font);
    }

    /// <summary>
    /// The font and atlas commands ignore the wrapper of a plain sprite, while SetGOSpriteCommand
    /// takes an atlas sprite as well as a plain one. The assets are loaded at once, so a null means
    /// that the wrapper was turned down, not that it is still awaited.
    /// </summary>
    [Theory]
    [InlineData("font-with-sprite")]
    [InlineData("atlas-with-plain")]
    [InlineData("sprite-with-atlas")]
    [InlineData("sprite-with-plain")]
    public void Asset_commands_take_only_their_own_kind_of_asset_wrapper(string combination)
    {
        var loader = Lend();
        var rig = loader.LoadGO(RigPath, false, Priority.Normal, null, false);
        var plain = loader.LoadAsset<Sprite>(SpritePath, false, Priority.Normal, false);
        var star = loader.LoadAtlasSprite(AtlasPath, "star", false, Priority.Normal);
        var root = Root(loader, rig);
        var renderer = root.At("body").GetComponent<SpriteRenderer>()!;

        switch (combination)
        {
            case "font-with-sprite":
                loader.SetGoTextFontById(rig, plain, "ui", -1);
                Assert.Null(root.At("ui").GetComponent<Text>()!.Font);
                break;
            case "atlas-with-plain":
                loader.SetAltasSprite(rig, plain, "body", -1);
                Assert.Null(renderer.Sprite);
                break;
            case "sprite-with-atlas":
                loader.SetGOSpriteCommand(rig, star, "body", -1);
                Assert.Equal("star", renderer.Sprite!.Name);
                break;
            case "sprite-with-plain":
                loader.SetGOSpriteCommand(rig, plain, "body", -1);
                Assert.Equal("plain", renderer.Sprite!.Name);
                break;
        }
    }

    [Fact]
    public void An_asset_operation_with_loader_id_minus_1_looks_in_its_own_loader()
    {
        // Lending another loader beforehand makes the one under test the second. With id 0 it must
        // not find its own font, with -1 it must.
        Lend();
        var loader = Lend();
        var rig = loader.LoadGO(RigPath, false, Priority.Normal, null, false);
        var font = loader.LoadAsset<Font>(FontPath, false, Priority.Normal, false);

        loader.SetGoTextFontById(rig, font, "ui", 0);
        Assert.Null(Root(loader, rig).At("ui").GetComponent<Text>()!.Font);
        loader.SetGoTextFontById(rig, font, "ui", -1);
        Assert.Equal("main", Root(loader, rig).At("ui").GetComponent<Text>()!.Font!.Name);
    }

    [Fact]
    public void Repeated_and_guarded_commands_follow_their_rules()
    {
        var loader = Lend();
        var rig = loader.LoadGO(RigPath, false, Priority.Normal, null, false);
        var root = Root(loader, rig);

        // The factor applies to the current size, not to the starting one: 5 * 2 = 10, then 10 * 2
        // = 20.
        loader.SetCameraOrthographicScale(rig, 2f, "cam");
        loader.SetCameraOrthographicScale(rig, 2f, "cam");
        Assert.Equal(20f, root.At("cam").GetComponent<Camera>()!.OrthographicSize);

        // Play has already run once, so a count that stays at 1 means the command did not restart
        // "idle".
        root.At("body").GetComponent<Animator>()!.Play("idle");
        loader.SetGOAnimatorPlayById(rig, "idle", true, "body", true);
        Assert.Equal(1, root.At("body").GetComponent<Animator>()!.PlayCount);
        Assert.Equal(0, root.At("body/arm").GetComponent<Animator>()!.PlayCount);

        loader.SetGOActiveByID(rig, true, "no/such/child");
        loader.SetGOLayerByID(rig, 40, false, "");
        Assert.Equal(0, root.Layer);

        var bare = loader.LoadGO(StandPath, false, Priority.Normal, null, false);
        // Unlike the rig's "skel", this component is not initialized, so it has no animation state
        // and the command must cope with that.
        Root(loader, bare).AddComponent<SkeletalAnimation>();
        loader.SetGOSkeletonAnimationByID(bare, 0, "run", true, "");
        Assert.Null(Root(loader, bare).GetComponent<SkeletalAnimation>()!.State);

        root.At("body/off").SetActive(false);
        loader.ReActiveGOByID(rig, "body/off");
        Assert.True(root.At("body/off").ActiveSelf);
        // Commands that found nothing to do must go back to the pool too.
        Assert.Equal(0, CommandsOut);
    }

    [Fact]
    public void A_sorting_operation_queues_the_mesh_command_before_the_sprite_command()
    {
        var loader = Lend();
        var rig = loader.LoadGO(RigPath, true, Priority.Normal, null, false);
        loader.SetGOSortingLayerByID(rig, "Front", false, "body");
        loader.SetGOSortingOrderByID(rig, 3, false, "body");

        // The rig is still loading, so the commands can be seen in its wrapper's queue: two for
        // each operation, with the operations in call order.
        var queued = ((GOWrapperBase)loader.GetWrapperByRef(rig)!).QueuedCommands!.Select(c => c.GetType()).ToArray();
        Assert.Equal([typeof(SetMeshSortingLayerCommand), typeof(SetSpriteSortingLayerCommand), typeof(SetMeshSortingOrderCommand), typeof(SetSpriteSortingOrderCommand)], queued);
        Assets.CompleteAll();
    }

    [Fact]
    public void A_wrapped_parenting_command_dropped_with_its_wrapper_goes_back_with_it()
    {
        var loader = Lend();
        var child = loader.LoadGO(StandPath, true, Priority.Normal, null, false);
        var parent = loader.LoadGO(RigPath, false, Priority.Normal, null, false);
        loader.SetGOChildByParentID(parent, child, "slot", false);
        // One parenting operation takes two commands here, the parenting itself and the one
        // wrapping it while the child loads. Releasing the child must return both.
        Assert.Equal(2, CommandsOut);

        loader.ReleaseAssetByRef(child);
        Assert.Equal(0, CommandsOut);
    }

    [Fact]
    public void The_path_lookup_for_game_code_answers_the_root_for_an_empty_path_and_none_before_the_load()
    {
        var loader = Lend();
        var rig = loader.LoadGO(RigPath, true, Priority.Normal, null, false);
        var wrapper = (GOWrapperBase)loader.GetWrapperByRef(rig)!;
        // Before the load there is no object to answer with, so even the root lookup gives null.
        Assert.Null(QZEngine.Runtime.AssetWrapper.ResWrapper.Command.Utils.GetGOWithPath(wrapper, ""));

        Assets.CompleteAll();
        Assert.Same(wrapper.GetGO(), QZEngine.Runtime.AssetWrapper.ResWrapper.Command.Utils.GetGOWithPath(wrapper, null));
        Assert.Equal("arm", QZEngine.Runtime.AssetWrapper.ResWrapper.Command.Utils.GetGOWithPath(wrapper, "body/arm")!.Name);
    }
}
