/*
 * Runs a table of 46 handle operations in three load states each, 138 cases in all. A row says how
 * many commands the operation queues, performs it on a Rig and checks the resulting object. The
 * theory loads the assets, brings the target into the wanted state, calls the row's Act and then,
 * depending on the state, completes the load, runs Check or verifies that nothing happened.
 * CommandsOut is read at each stage, so a command that is not returned to its pool fails the case.
 */
using System.Numerics;
using Platform.Assets;
using Platform.Engine;
using Platform.EngineUI;
using Platform.Skeletal;
using Platform.Tweening;
using QZEngine.Runtime.AssetWrapper.ResLoader;
using QZEngine.Runtime.AssetWrapper.ResWrapper;
using QZEngine.Runtime.AssetWrapper.ResWrapper.Command;
using QZEngine.Runtime.Meta;
using static QZEngine.Runtime.Tests.Objects.CommandRig;

namespace QZEngine.Runtime.Tests.Objects;

/// <summary>
/// Every by-handle operation of a handle loader on a loaded handle (applied at once), on a loading one (queued,
/// applied right after the load) and on a released one (dropped), with the commands out of their pools counted.
/// </summary>
public sealed class ByHandleOperationTests : HandleLoaderFixture
{
    /// <summary>
    /// State of the target when Act runs. Released means released while its load is still pending,
    /// since the target is loaded synchronously for Loaded only.
    /// </summary>
    public enum Mode
    {
        Loaded,
        Loading,
        Released,
    }

    /// <summary>
    /// Everything a row may touch in one case. It is built anew each time, so the static rows can
    /// stay free of state and reach handles, objects and the click counter through their argument.
    /// </summary>
    private sealed class Rig
    {
        public required ResWrapperLoader Loader { get; init; }
        public required ResWrapperRef Target { get; init; }
        public required ResWrapperRef Other { get; init; }
        /// <summary>
        /// The live instance behind Other, resolved up front so that the parenting rows and the
        /// released checks can look at its transform directly.
        /// </summary>
        public required GameObject OtherRoot { get; init; }
        public required ResWrapperRef Font { get; init; }
        public required ResWrapperRef Material { get; init; }
        public required ResWrapperRef Sprite { get; init; }
        public required ResWrapperRef AtlasSprite { get; init; }
        /// <summary>
        /// A plain object made outside the loader, used as a parent that has no handle.
        /// </summary>
        public Transform Holder { get; } = new GameObject("holder").Transform;
        public int Clicks { get; set; }
    }

    /// <summary>
    /// Queued is the number of commands Act must leave waiting on a loading target. Act runs in
    /// every mode, Check only for Loaded and Loading; Check also gets the mode because slot 10 ends
    /// differently in the two.
    /// </summary>
    private sealed record Row(int Queued, Action<Rig> Act, Action<Rig, GameObject, Mode> Check);

    /// <summary>
    /// The null-forgiving operator only silences the compiler: a path without that component yields
    /// null, and the check using it then fails.
    /// </summary>
    private static T C<T>(GameObject go, string path) where T : class => go.At(path).GetComponent<T>()!;

    /// <summary>
    /// Keys are the slot numbers passed in by Operations. Most rows queue one command. Slots 14 and
    /// 15 queue two, and their checks read both mesh and sprite renderers; slot 36 queues none.
    /// Many checks also read a neighbour that must keep its value: slot 16 changes the mesh on body
    /// but not the one on body/arm or the sprite, and slot 22 sets the rate 33 on body and body/arm
    /// while body/off stays at 10.
    /// </summary>
    private static readonly Dictionary<int, Row> s_rows = new()
    {
        [0] = new(1, r => r.Loader.SetGOActiveByID(r.Target, false, "body"), (_, g, _) => Assert.False(g.At("body").ActiveSelf)),
        [1] = new(1, r => r.Loader.SetGONameByID(r.Target, "renamed", "body/arm"), (_, g, _) => Assert.NotNull(g.Transform.Find("body/renamed"))),
        [2] = new(1, r => r.Loader.ReActiveGOByID(r.Target, "body/off"), (_, g, _) => Assert.True(g.At("body/off").ActiveSelf)),
        [3] = new(1, r => r.Loader.SetGOParent(r.Target, r.Holder, true), (r, g, _) => Assert.Same(r.Holder, g.Transform.Parent)),
        [4] = new(1, r => r.Loader.SetGOParentByParentID(r.Target, r.Other, "slot", false), (r, g, _) => Assert.Same(r.OtherRoot.At("slot").Transform, g.Transform.Parent)),
        [5] = new(1, r => r.Loader.SetGOChildByParentID(r.Target, r.Other, "slot", false), (r, g, _) => Assert.Same(g.At("slot").Transform, r.OtherRoot.Transform.Parent)),
        [6] = new(1, r => r.Loader.SetGORotateByID(r.Target, 0, 90, 0, "body"), (_, g, _) => Assert.Equal(90f, g.At("body").Transform.LocalEulerAngles.Y, 2)),
        [7] = new(1, r => r.Loader.SetGOLocalRotationByID(r.Target, 0, 0, 0.6f, 0.8f, "body"), (_, g, _) => Assert.Equal(0.6f, g.At("body").Transform.LocalRotation.Z, 4)),
        [8] = new(1, r => r.Loader.SetGOPosByID(r.Target, 1, 2, 3, "body"), (_, g, _) => Assert.Equal(new Vector3(1, 2, 3), g.At("body").Transform.Position)),
        [9] = new(1, r => r.Loader.SetGOLocalPosByID(r.Target, 4, 5, 6, "body"), (_, g, _) => Assert.Equal(new Vector3(4, 5, 6), g.At("body").Transform.LocalPosition)),
        [10] = new(1, r => r.Loader.SetLocalMoveTween(r.Target, 7, 8, 9, 2f, Ease.InQuad, true, "body"), (_, g, mode) =>
        {
            // The outcome depends on the mode here: a loaded target gets a running tween, while
            // one that was still loading is put at the end position without any.
            var tween = Tweens.ActiveOn<LocalMoveTween>(g.At("body").Transform);
            if (mode == Mode.Loading)
            {
                Assert.Null(tween);
                Assert.Equal(new Vector3(7, 8, 9), g.At("body").Transform.LocalPosition);
                return;
            }

            // Only the tween's parameters are compared, with no wait for it to run. Snapping is
            // expected to be false although the call passes true, so that argument must not end up
            // there.
            Assert.Equal((new Vector3(7, 8, 9), 2f, Ease.InQuad, false), (tween!.EndValue, tween.Duration, tween.Ease, tween.Snapping));
        }),
        [11] = new(1, r => r.Loader.SetGOScaleByID(r.Target, 2, 3, 4, "body"), (_, g, _) => Assert.Equal(new Vector3(2, 3, 4), g.At("body").Transform.LocalScale)),
        [12] = new(1, r => r.Loader.EnableGORendererByID(r.Target, false, "body"), (_, g, _) =>
            Assert.Equal((false, false, true), (C<MeshRenderer>(g, "body").Enabled, C<SpriteRenderer>(g, "body").Enabled, C<MeshRenderer>(g, "body/arm").Enabled))),
        [13] = new(1, r => r.Loader.SetGOLayerByID(r.Target, 5, true, "body"), (_, g, _) =>
            Assert.Equal((0, 5, 5, 5), (g.Layer, g.At("body").Layer, g.At("body/arm").Layer, g.At("body/off").Layer))),
        [14] = new(2, r => r.Loader.SetGOSortingLayerByID(r.Target, "Front", true, "body"), (_, g, _) =>
            Assert.Equal(("Front", "Front", "Front"), (C<MeshRenderer>(g, "body/off").SortingLayerName, C<SpriteRenderer>(g, "body/off").SortingLayerName, C<SpriteRenderer>(g, "body").SortingLayerName))),
        [15] = new(2, r => r.Loader.SetGOSortingOrderByID(r.Target, 7, true, "body"), (_, g, _) =>
            Assert.Equal((7, 7, 7), (C<MeshRenderer>(g, "body/off").SortingOrder, C<SpriteRenderer>(g, "body/arm").SortingOrder, C<MeshRenderer>(g, "body").SortingOrder))),
        [16] = new(1, r => r.Loader.SetGOMeshSortingLayerByID(r.Target, "Front", false, "body"), (_, g, _) =>
            Assert.Equal(("Front", "Default", "Default"), (C<MeshRenderer>(g, "body").SortingLayerName, C<MeshRenderer>(g, "body/arm").SortingLayerName, C<SpriteRenderer>(g, "body").SortingLayerName))),
        [17] = new(1, r => r.Loader.SetGOMeshSortingOrderByID(r.Target, 3, true, "body"), (_, g, _) =>
            Assert.Equal((3, 3, 0), (C<MeshRenderer>(g, "body").SortingOrder, C<MeshRenderer>(g, "body/off").SortingOrder, C<SpriteRenderer>(g, "body").SortingOrder))),
        [18] = new(1, r => r.Loader.SetGOSpriteSortingLayerByID(r.Target, "Front", true, "body"), (_, g, _) =>
            Assert.Equal(("Front", "Front", "Default"), (C<SpriteRenderer>(g, "body").SortingLayerName, C<SpriteRenderer>(g, "body/off").SortingLayerName, C<MeshRenderer>(g, "body").SortingLayerName))),
        [19] = new(1, r => r.Loader.SetGOSpriteFlipByID(r.Target, true, false, "body"), (_, g, _) =>
            Assert.Equal((true, false), (C<SpriteRenderer>(g, "body").FlipX, C<SpriteRenderer>(g, "body").FlipY))),
        [20] = new(1, r => r.Loader.SetGOSpriteSortingOrderByID(r.Target, 4, false, "body"), (_, g, _) =>
            Assert.Equal((4, 0, 0), (C<SpriteRenderer>(g, "body").SortingOrder, C<SpriteRenderer>(g, "body/arm").SortingOrder, C<MeshRenderer>(g, "body").SortingOrder))),
        [21] = new(1, r => r.Loader.SetGOSiblingIndexByID(r.Target, 0, "ui"), (_, g, _) => Assert.Equal(0, g.At("ui").Transform.GetSiblingIndex())),
        [22] = new(1, r => r.Loader.SetGOEffectParticleRateByID(r.Target, 33f, "body"), (_, g, _) =>
            Assert.Equal((33f, 33f, 10f), (C<ParticleSystem>(g, "body").EmissionRateOverTime, C<ParticleSystem>(g, "body/arm").EmissionRateOverTime, C<ParticleSystem>(g, "body/off").EmissionRateOverTime))),
        [23] = new(1, r => r.Loader.SetGOEffectParticlePlayByID(r.Target, "body"), (_, g, _) =>
            Assert.Equal((1, 1, 0), (C<ParticleSystem>(g, "body").CallCounts.Plays, C<ParticleSystem>(g, "body/arm").CallCounts.Plays, C<ParticleSystem>(g, "body/off").CallCounts.Plays))),
        [24] = new(1, r => r.Loader.SetGOEffectParticleStopByID(r.Target, "body"), (_, g, _) =>
            Assert.Equal((1, 1, 0), (C<ParticleSystem>(g, "body").CallCounts.Stops, C<ParticleSystem>(g, "body/arm").CallCounts.Stops, C<ParticleSystem>(g, "body/off").CallCounts.Stops))),
        [25] = new(1, r => r.Loader.SetGOEffectTrailClearByID(r.Target, "body"), (_, g, _) =>
            Assert.Equal((1, 1, 0), (C<TrailRenderer>(g, "body").ClearCount, C<TrailRenderer>(g, "body/arm").ClearCount, C<TrailRenderer>(g, "body/off").ClearCount))),
        [26] = new(1, r => r.Loader.SetGOImageFillAmountById(r.Target, 0.25f, "ui"), (_, g, _) => Assert.Equal(0.25f, C<Image>(g, "ui").FillAmount)),
        [27] = new(1, r => r.Loader.SetGOImageFillAmountTweenById(r.Target, 0.5f, 2f, "ui"), (_, g, _) =>
            Assert.Equal((0.5f, 2f), (Tweens.ActiveOn<FillAmountTween>(C<Image>(g, "ui"))!.EndValue, Tweens.ActiveOn<FillAmountTween>(C<Image>(g, "ui"))!.Duration))),
        [28] = new(1, r => r.Loader.SetGOTextFieldById(r.Target, "hello", "ui"), (_, g, _) => Assert.Equal("hello", C<Text>(g, "ui").TextValue)),
        [29] = new(1, r => r.Loader.SetGoTextFontById(r.Target, r.Font, "ui", -1), (_, g, _) => Assert.Equal("main", C<Text>(g, "ui").Font!.Name)),
        [30] = new(1, r => r.Loader.SetGOAnimationPlayById(r.Target, "wave", true, "body"), (_, g, _) =>
            Assert.Equal((2, 1, 0, "wave"), (C<Animation>(g, "body").PlayCount, C<Animation>(g, "body/arm").PlayCount, C<Animation>(g, "body/off").PlayCount, C<Animation>(g, "body/arm").LastPlayed))),
        [31] = new(1, r => r.Loader.SetGOAnimatorPlayById(r.Target, "run", true, "body", false), (_, g, _) =>
            Assert.Equal(("run", "run", null), (C<Animator>(g, "body").GetCurrentStateName(0), C<Animator>(g, "body/arm").GetCurrentStateName(0), C<Animator>(g, "body/off").GetCurrentStateName(0)))),
        [32] = new(1, r => r.Loader.SetGOImageMaterialById(r.Target, r.Material, "ui", -1), (_, g, _) => Assert.Equal("glow", C<Image>(g, "ui").Material!.Name)),
        [33] = new(1, r => r.Loader.SetGOSpriteMaterialById(r.Target, r.Material, "body", -1), (_, g, _) => Assert.Equal("glow", C<SpriteRenderer>(g, "body").SharedMaterial!.Name)),
        [34] = new(1, r => r.Loader.SetGOSpriteCommand(r.Target, r.Sprite, "body", -1), (_, g, _) => Assert.Equal("plain", C<SpriteRenderer>(g, "body").Sprite!.Name)),
        [35] = new(1, r => r.Loader.SetAltasSprite(r.Target, r.AtlasSprite, "body", -1), (_, g, _) => Assert.Equal("star", C<SpriteRenderer>(g, "body").Sprite!.Name)),
        [36] = new(0, r => Assert.False(r.Loader.SetMaterialFloatValueById(r.Target, "_Glow", 2f)), (r, _, _) =>
        {
            // Act has already shown that a game object handle is refused with false, in every
            // mode. This is the accepting side: a material handle returns true, and the value is
            // read back from the material itself.
            Assert.True(r.Loader.SetMaterialFloatValueById(r.Material, "_Glow", 2f));
            Assert.Equal(2f, ((ResWrapperBase<Material>)r.Loader.GetWrapperByRef(r.Material)!).GetGO()!.GetFloat("_Glow"));
        }),
        [37] = new(1, r => r.Loader.SetGOImageSpriteById(r.Target, r.AtlasSprite, "ui", -1), (_, g, _) => Assert.Equal("star", C<Image>(g, "ui").Sprite!.Name)),
        [38] = new(1, r => r.Loader.SetGOSkeletonAnimationByID(r.Target, 2, "run", true, "skel"), (_, g, _) =>
            Assert.Equal(new SkeletalTrack(2, "run", true), C<SkeletalAnimation>(g, "skel").State!.GetCurrent(2))),
        [39] = new(1, r => r.Loader.SetButtonClickEvent(r.Target, () => r.Clicks++, "ui"), (r, g, _) =>
        {
            // Clicking proves that the handler is attached, and a count of exactly 1 that it was
            // attached once, also after a queued command.
            C<Button>(g, "ui").Click();
            Assert.Equal(1, r.Clicks);
        }),
        [40] = new(1, r => r.Loader.ClearButtonClickEvent(r.Target, "ui"), (_, g, _) => Assert.Equal(0, C<Button>(g, "ui").OnClick.ListenerCount)),
        [41] = new(1, r => r.Loader.SetCameraOrthographicScale(r.Target, 2f, "cam"), (_, g, _) => Assert.Equal(10f, C<Camera>(g, "cam").OrthographicSize)),
        [42] = new(1, r => r.Loader.SetCommand(r.Target, r.Loader.GetCommand<SetNameCommand>().Update("by-command", "")), (_, g, _) => Assert.Equal("by-command", g.Name)),
        [43] = new(1, r => r.Loader.PushCommandByID<SetNameCommand, string>(r.Target, "pushed", "body"), (_, g, _) => Assert.NotNull(g.Transform.Find("pushed"))),
        [44] = new(1, r => r.Loader.PushCommandByID<SetSpriteFlipCommand, bool, bool>(r.Target, false, true, "body"), (_, g, _) =>
            Assert.Equal((false, true), (C<SpriteRenderer>(g, "body").FlipX, C<SpriteRenderer>(g, "body").FlipY))),
        [45] = new(1, r => r.Loader.PushCommandByID<EffectParticlePauseCommand>(r.Target, "body"), (_, g, _) =>
            Assert.Equal((1, 1, 0), (C<ParticleSystem>(g, "body").CallCounts.Pauses, C<ParticleSystem>(g, "body/arm").CallCounts.Pauses, C<ParticleSystem>(g, "body/off").CallCounts.Pauses))),
    };

    /// <summary>
    /// Pairs each slot with each mode, 46 times 3. Only the number and the enum value go into the
    /// theory data; the delegates are looked up in s_rows when the case runs.
    /// </summary>
    public static TheoryData<int, Mode> Operations()
    {
        var data = new TheoryData<int, Mode>();
        // The bound is written out and not taken from the table, so a new row needs this number
        // changed too, along with the range in the coverage test.
        for (var slot = 0; slot < 46; slot++)
        {
            foreach (var mode in Enum.GetValues<Mode>()) data.Add(slot, mode);
        }

        return data;
    }

    /// <summary>
    /// xUnit creates a new instance for every case, so the rig's assets are registered before each
    /// theory body starts loading.
    /// </summary>
    public ByHandleOperationTests() => CommandRig.AddTo(Assets);

    /// <summary>
    /// Comparing the sorted keys with 0 to 45 catches a gap as well as a surplus row, which the
    /// theory alone would either report as a missing key or never run.
    /// </summary>
    [Fact]
    public void The_table_covers_all_46_operations() => Assert.Equal(Enumerable.Range(0, 46), s_rows.Keys.Order());

    [Theory]
    [MemberData(nameof(Operations))]
    public void By_handle_operation_applies_at_once_when_loaded_after_the_load_while_loading_and_never_once_released(int slot, Mode mode)
    {
        var row = s_rows[slot];
        var loader = Lend();
        // Loaded synchronously in every mode, because the Rig initializer below reads its instance
        // at once. Only the target's load is ever left pending.
        var other = loader.LoadGO(StandPath, false, Priority.Normal, null, false);
        var rig = new Rig
        {
            Loader = loader,
            Target = loader.LoadGO(CommandRig.RigPath, mode != Mode.Loaded, Priority.Normal, null, false),
            Other = other,
            OtherRoot = ((GOWrapperBase)loader.GetWrapperByRef(other)!).GetGO()!,
            Font = loader.LoadAsset<Font>(FontPath, false, Priority.Normal, false),
            Material = loader.LoadAsset<Material>(MaterialPath, false, Priority.Normal, false),
            Sprite = loader.LoadAsset<Sprite>(SpritePath, false, Priority.Normal, false),
            AtlasSprite = loader.LoadAtlasSprite(AtlasPath, "star", false, Priority.Normal),
        };
        // The wrapper is fetched before a possible release, so the assertions can still inspect it
        // once the handle has been given up.
        var target = (GOWrapperBase)loader.GetWrapperByRef(rig.Target)!;
        // Releasing before Act makes the operation meet a dead handle while the asset load is
        // still outstanding.
        if (mode == Mode.Released) loader.ReleaseAssetByRef(rig.Target);

        row.Act(rig);

        switch (mode)
        {
            case Mode.Loaded:
                // Nothing may be left out of the pools, so the operation has already been applied
                // before Check looks at the object.
                Assert.Equal(0, CommandsOut);
                row.Check(rig, target.GetGO()!, mode);
                break;
            case Mode.Loading:
                // The commands out of the pools and those in the target's queue must both match
                // the row, so none is lent without being queued. A missing queue counts as zero,
                // which slot 36 relies on.
                Assert.Equal(row.Queued, CommandsOut);
                Assert.Equal(row.Queued, target.QueuedCommands?.Count ?? 0);
                // Finishes only the target's load. The queue has to be applied and emptied within
                // this call, as the next line expects zero commands out with no further step.
                Assets.Complete(CommandRig.RigPath);
                Assert.Equal(0, CommandsOut);
                row.Check(rig, target.GetGO()!, mode);
                break;
            case Mode.Released:
                // A dropped operation must still hand its command back. In slot 42 the caller
                // takes the command from the loader itself, so SetCommand has to return it even
                // for a released target.
                Assert.Equal(0, CommandsOut);
                Assert.Null(target.GetGO());
                Assert.Null(target.QueuedCommands);
                // These three checks cover the parenting slots: 3 would add a child to Holder, 5
                // would give OtherRoot a parent and 4 would put the target under its slot. They
                // run for every row, since no operation may move anything here.
                Assert.Equal(0, rig.Holder.ChildCount);
                Assert.Null(rig.OtherRoot.Transform.Parent);
                Assert.Equal(0, rig.OtherRoot.At("slot").Transform.ChildCount);
                // Lets the abandoned load finish late. The reference count must then be zero, so
                // the result is not kept for a handle that nobody holds.
                Assets.CompleteAll();
                Assert.Equal(0, Assets.References<GameObject>(CommandRig.RigPath));
                break;
        }

        // Counted once more because Check may call the loader again, as in slot 36, and the late
        // load in Released mode runs after the earlier count.
        Assert.Equal(0, CommandsOut);
    }
}
