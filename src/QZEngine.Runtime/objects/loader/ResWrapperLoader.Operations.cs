/*
 * Turns calls on handles into commands on instance wrappers. Most methods take the same path:
 * GetWrapperByRef, GetCommand, Update, PushCommand. Reparenting by handle involves two wrappers
 * and may route its command through the one still loading, while the local move tween chooses its
 * command by load state. Operations that apply a font, material or sprite pass the asset's handle
 * on together with a loader id from OwnIdFor. SetMaterialFloatValueById uses no command and
 * reports its result directly.
 */
using Platform.Engine;
using Platform.Tweening;
using QZEngine.Runtime.AssetWrapper.ResWrapper;
using QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

namespace QZEngine.Runtime.AssetWrapper.ResLoader;

/// <summary>
/// The by-handle operations: look the handle's instance wrapper up, take the command from its pool, fill it and push
/// it with <c>isDoAlways</c> (run now when loaded, queued while loading, dropped otherwise). No allocation once warm.
/// </summary>
public sealed partial class ResWrapperLoader
{
    public void SetGOActiveByID(ResWrapperRef wrapperRef, bool active, string relativePath)
    {
        // The lookup comes before GetCommand, here and in the methods below, so a handle without
        // an instance wrapper returns before a command is taken from the pool that nobody would
        // give back.
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<SetActiveCommand>().Update(active, relativePath), true);
    }

    public void SetGONameByID(ResWrapperRef wrapperRef, string name, string relativePath)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<SetNameCommand>().Update(name, relativePath), true);
    }

    /// <summary>
    /// One command does both steps, so no other queued command can run between the deactivation and
    /// the activation.
    /// </summary>
    public void ReActiveGOByID(ResWrapperRef wrapperRef, string relativePath)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<ReActiveCommand>().Update(relativePath), true);
    }

    /// <summary>
    /// Relative, unlike the setters around it: each call pushes its own command and none replaces
    /// another, so two calls with y at 45 made while loading turn the object by 90 degrees in all.
    /// </summary>
    public void SetGORotateByID(ResWrapperRef wrapperRef, float x, float y, float z, string relativePath)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<SetRotateCommand>().Update(x, y, z, relativePath), true);
    }

    /// <summary>
    /// The four components are passed on as given, without normalising; 0, 0, 0, 1 is the identity
    /// rotation.
    /// </summary>
    public void SetGOLocalRotationByID(ResWrapperRef wrapperRef, float x, float y, float z, float w, string relativePath)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<SetLocalRotationCommand>().Update(x, y, z, w, relativePath), true);
    }

    /// <summary>
    /// World space, so where the object ends up under its parent depends on the parent's transform
    /// at the moment the command runs, which may be later than this call.
    /// </summary>
    public void SetGOPosByID(ResWrapperRef wrapperRef, float x, float y, float z, string relativePath)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<SetPosCommand>().Update(x, y, z, relativePath), true);
    }

    /// <summary>
    /// Relative to the parent at the time the command runs. SetLocalMoveTween also uses this method
    /// as its fallback for an instance that is not loaded.
    /// </summary>
    public void SetGOLocalPosByID(ResWrapperRef wrapperRef, float x, float y, float z, string relativePath)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<SetLocalPosCommand>().Update(x, y, z, relativePath), true);
    }

    public void SetGOScaleByID(ResWrapperRef wrapperRef, float x, float y, float z, string relativePath)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<SetScaleCommand>().Update(x, y, z, relativePath), true);
    }

    public void EnableGORendererByID(ResWrapperRef wrapperRef, bool enabled, string relativePath)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<EnableRenderCommand>().Update(enabled, relativePath), true);
    }

    public void SetGOLayerByID(ResWrapperRef wrapperRef, int targetLayer, bool includeChild, string relativePath)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<SetLayerCommand>().Update(targetLayer, includeChild, relativePath), true);
    }

    /// <summary>
    /// Touches mesh renderers only; SetGOSortingLayerByID pushes this same command followed by the
    /// sprite one.
    /// </summary>
    public void SetGOMeshSortingLayerByID(ResWrapperRef wrapperRef, string layerName, bool includeChild, string relativePath)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<SetMeshSortingLayerCommand>().Update(layerName, includeChild, relativePath), true);
    }

    public void SetGOMeshSortingOrderByID(ResWrapperRef wrapperRef, int sortingOrder, bool includeChild, string relativePath)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<SetMeshSortingOrderCommand>().Update(sortingOrder, includeChild, relativePath), true);
    }

    /// <summary>
    /// The sprite half of SetGOSortingLayerByID; call it alone to leave the mesh renderers on their
    /// layer.
    /// </summary>
    public void SetGOSpriteSortingLayerByID(ResWrapperRef wrapperRef, string layerName, bool includeChild, string relativePath)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<SetSpriteSortingLayerCommand>().Update(layerName, includeChild, relativePath), true);
    }

    /// <summary>
    /// Both flags are written together, so a caller that wants to change one axis must also pass
    /// the current value of the other.
    /// </summary>
    public void SetGOSpriteFlipByID(ResWrapperRef wrapperRef, bool flipX, bool flipY, string relativePath)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<SetSpriteFlipCommand>().Update(flipX, flipY, relativePath), true);
    }

    public void SetGOSpriteSortingOrderByID(ResWrapperRef wrapperRef, int sortingOrder, bool includeChild, string relativePath)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<SetSpriteSortingOrderCommand>().Update(sortingOrder, includeChild, relativePath), true);
    }

    /// <summary>
    /// The index counts among the children of whatever parent the object has when the command runs.
    /// After SetGOParentByParentID with a parent still loading, a loaded child gets its index at
    /// once, before it has moved to the new parent.
    /// </summary>
    public void SetGOSiblingIndexByID(ResWrapperRef wrapperRef, int siblingIndex, string relativePath)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<SetSiblingIndexCommand>().Update(siblingIndex, relativePath), true);
    }

    /// <summary>
    /// The command works on active particle systems, so an activation that the rate depends on has
    /// to be pushed first.
    /// </summary>
    public void SetGOEffectParticleRateByID(ResWrapperRef wrapperRef, float rate, string relativePath)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<SetEffectParticleRateCommand>().Update(rate, relativePath), true);
    }

    public void SetGOEffectParticlePlayByID(ResWrapperRef wrapperRef, string relativePath)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<EffectParticlePlayCommand>().Update(relativePath), true);
    }

    public void SetGOEffectParticleStopByID(ResWrapperRef wrapperRef, string relativePath)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<EffectParticleStopCommand>().Update(relativePath), true);
    }

    public void SetGOEffectTrailClearByID(ResWrapperRef wrapperRef, string relativePath)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<EffectTrailClearCommand>().Update(relativePath), true);
    }

    public void SetGOImageFillAmountById(ResWrapperRef wrapperRef, float fillAmount, string relativePath)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<ImageFillAmountCommand>().Update(fillAmount, relativePath), true);
    }

    /// <summary>
    /// Pushed with true whatever the load state, so a call made while loading is queued and the
    /// tween starts after the load. SetLocalMoveTween differs: it drops the animation in that case.
    /// </summary>
    public void SetGOImageFillAmountTweenById(ResWrapperRef wrapperRef, float fillAmount, float duration, string relativePath)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<ImageFillAmountTweenCommand>().Update(fillAmount, duration, relativePath), true);
    }

    public void SetGOTextFieldById(ResWrapperRef wrapperRef, string textVal, string relativePath)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<SetTextFieldCommand>().Update(textVal, relativePath), true);
    }

    public void SetGOAnimationPlayById(ResWrapperRef wrapperRef, string animationName, bool includeChildren, string relativePath)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<PlayAnimationCommand>().Update(animationName, includeChildren, relativePath), true);
    }

    /// <summary>
    /// Adds to the listeners already there: calling this twice with the same action makes one click
    /// run it twice. Push ClearButtonClickEvent first to replace a listener.
    /// </summary>
    public void SetButtonClickEvent(ResWrapperRef wrapperRef, Action action, string relativePath)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<SetButtonClickEventCommnad>().Update(action, relativePath), true);
    }

    /// <summary>
    /// Removes listeners that other code added to the button as well, not just those set through
    /// SetButtonClickEvent.
    /// </summary>
    public void ClearButtonClickEvent(ResWrapperRef wrapperRef, string relativePath)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<ClearButtonClickEventCommnad>().Update(relativePath), true);
    }

    /// <summary>
    /// The argument is a factor despite its name, and it accumulates: a camera of size 5 given 2
    /// goes to 10, and a second call with 2 takes it to 20.
    /// </summary>
    public void SetCameraOrthographicScale(ResWrapperRef wrapperRef, float orthographicSize, string relativePath)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<SetCameraOrthographicSizeSacleCommand>().Update(orthographicSize, relativePath), true);
    }

    /// <summary>
    /// The font handle is not looked up here, only passed to the command with the id of the loader
    /// that owns it. A handle number means something only together with its loader, so a font from
    /// another loader needs that loader's id instead of -1.
    /// </summary>
    public void SetGoTextFontById(ResWrapperRef wrapperRef, ResWrapperRef fontRef, string relativePath, int resLoaderId)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<SetTextFontCommand>().Update(OwnIdFor(resLoaderId), fontRef, relativePath), true);
    }

    /// <summary>
    /// For the engine-UI image; SetGOSpriteMaterialById is the counterpart for sprite renderers.
    /// The material handle is passed on unchecked, as a handle and not as a material.
    /// </summary>
    public void SetGOImageMaterialById(ResWrapperRef wrapperRef, ResWrapperRef materialRef, string relativePath, int resLoaderId)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<ImageMaterialCommand>().Update(OwnIdFor(resLoaderId), materialRef, relativePath), true);
    }

    public void SetGOSpriteMaterialById(ResWrapperRef wrapperRef, ResWrapperRef materialRef, string relativePath, int resLoaderId)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<SpriteRenderMaterialCommand>().Update(OwnIdFor(resLoaderId), materialRef, relativePath), true);
    }

    /// <summary>
    /// Accepts a plain sprite handle or an atlas-sprite handle, whereas SetAltasSprite is for
    /// atlas-sprite handles only.
    /// </summary>
    public void SetGOSpriteCommand(ResWrapperRef wrapperRef, ResWrapperRef spriteRef, string relativePath, int resLoaderId)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<SetSpriteCommand>().Update(OwnIdFor(resLoaderId), spriteRef, relativePath), true);
    }

    public void SetAltasSprite(ResWrapperRef wrapperRef, ResWrapperRef spriteRef, string relativePath, int resLoaderId)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<SetAltasSpriteCommand>().Update(OwnIdFor(resLoaderId), spriteRef, relativePath), true);
    }

    /// <summary>
    /// The engine-UI counterpart of SetGOSpriteCommand: the same arguments, but the target is an
    /// image and not a sprite renderer.
    /// </summary>
    public void SetGOImageSpriteById(ResWrapperRef wrapperRef, ResWrapperRef spriteRef, string relativePath, int resLoaderId)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<ImageSpriteCommand>().Update(OwnIdFor(resLoaderId), spriteRef, relativePath), true);
    }

    /// <summary>Pushes a mesh, then a sprite sorting-layer command with the same values.</summary>
    public void SetGOSortingLayerByID(ResWrapperRef wrapperRef, string layerName, bool includeChild, string relativePath)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<SetMeshSortingLayerCommand>().Update(layerName, includeChild, relativePath), true);
        // A second command is needed because the mesh one has been handed over and, on a loaded
        // instance, has already run.
        wrapper.PushCommand(GetCommand<SetSpriteSortingLayerCommand>().Update(layerName, includeChild, relativePath), true);
    }

    /// <summary>Pushes a mesh, then a sprite sorting-order command with the same values.</summary>
    public void SetGOSortingOrderByID(ResWrapperRef wrapperRef, int sortingOrder, bool includeChild, string relativePath)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<SetMeshSortingOrderCommand>().Update(sortingOrder, includeChild, relativePath), true);
        wrapper.PushCommand(GetCommand<SetSpriteSortingOrderCommand>().Update(sortingOrder, includeChild, relativePath), true);
    }

    public void SetGOParent(ResWrapperRef wrapperRef, Transform? parent, bool worldPositionStays)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        // The null-forgiving operator only quiets the compiler and checks nothing: a null parent
        // reaches the command as null.
        wrapper.PushCommand(GetCommand<SetParentByTransCommand>().Update(parent!, worldPositionStays, string.Empty), true);
    }

    /// <summary>
    /// Pushes <see cref="SetParentCommand"/> onto this handle when the parent is loaded; otherwise wraps it in a
    /// <see cref="SetCommandCommand"/> on the parent, which forwards it once the parent has loaded.
    /// </summary>
    public void SetGOParentByParentID(ResWrapperRef wrapperRef, ResWrapperRef parentId, string ParentRelativePath, bool worldPositionStays)
    {
        if (GetWrapperByRef(parentId) is not GOWrapperBase parent) return;
        // Both wrappers are resolved before any command is taken, so if either handle is unknown
        // the call ends with nothing to give back.
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase child) return;
        // The command holds the parent's wrapper, not its handle, so the parent is not looked up
        // by number again.
        var command = GetCommand<SetParentCommand>().Update(parent, worldPositionStays, ParentRelativePath);
        // With the parent loaded, the child's own state decides: run now if loaded, queued if
        // loading. With the parent still loading, the command waits there first and is then pushed
        // to the child, where it may wait again. So it runs only after both loads, whichever ends
        // first. If the parent has failed, the push onto it is dropped and the child keeps its
        // present parent.
        if (parent.Loaded) child.PushCommand(command, true);
        else parent.PushCommand(GetCommand<SetCommandCommand>().Update(command, child, string.Empty), true);
    }

    /// <summary>
    /// Pushes <see cref="SetChildCommand"/> onto this handle when the child is loaded; otherwise wraps it in a
    /// <see cref="SetCommandCommand"/> on the child, which forwards it once the child has loaded.
    /// </summary>
    public void SetGOChildByParentID(ResWrapperRef wrapperRef, ResWrapperRef childRef, string relativePath, bool worldPositionStays)
    {
        // The mirror of SetGOParentByParentID: here wrapperRef is the parent, and childRef names
        // the object that moves.
        if (GetWrapperByRef(childRef) is not GOWrapperBase child) return;
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase parent) return;
        var command = GetCommand<SetChildCommand>().Update(child, worldPositionStays, relativePath);
        // The command runs on the parent, so the child is the one that must be ready first. With a
        // loaded parent and a loading child, it waits on the child, is then forwarded and runs at
        // once; with a loaded child and a loading parent, it waits in the parent's queue.
        if (child.Loaded) parent.PushCommand(command, true);
        else child.PushCommand(GetCommand<SetCommandCommand>().Update(command, parent, string.Empty), true);
    }

    /// <summary>Tweens when the instance is loaded (pushed with <paramref name="isDoAlways"/>); otherwise does what <see cref="SetGOLocalPosByID"/> does.</summary>
    public void SetLocalMoveTween(ResWrapperRef wrapperRef, float x, float y, float z, float duration, Ease ease, bool isDoAlways, string relativePath)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        // The state is tested at the call, not when the command would run. For a move to 1, 0, 0
        // over 2 seconds on an instance still loading, duration, ease and isDoAlways are ignored,
        // and the object is simply at 1, 0, 0 once loaded. A failed instance also takes the
        // fallback, where the push is dropped.
        if (wrapper.Loaded) wrapper.PushCommand(GetCommand<SetLocalMoveTweenCommand>().Update(x, y, z, duration, ease, relativePath), isDoAlways);
        else SetGOLocalPosByID(wrapperRef, x, y, z, relativePath);
    }

    public void SetGOAnimatorPlayById(ResWrapperRef wrapperRef, string animationName, bool includeChildren, string relativePath, bool checkIsPlaying)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        var command = GetCommand<PlayAnimatorCommand>();
        // Filled property by property instead of through Update. All of them must be set before
        // the push, because a loaded instance runs the command at once, and a pooled command may
        // have served an earlier call.
        command.AnimationName = animationName;
        command.IncludeChildren = includeChildren;
        command.RelativePath = relativePath;
        command.CheckIsPlaying = checkIsPlaying;
        wrapper.PushCommand(command, true);
    }

    public void SetGOSkeletonAnimationByID(ResWrapperRef wrapperRef, int delay, string name, bool isLoop, string relativePath)
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        var command = GetCommand<SetSkeletonAnimationCommand>();
        // The value is the number of the skeleton's track, not a time to wait. As in
        // SetGOAnimatorPlayById, a property added to the command must also be assigned here before
        // the push.
        command.Delay = delay;
        command.Name = name;
        command.IsLoop = isLoop;
        command.RelativePath = relativePath;
        wrapper.PushCommand(command, true);
    }

    /// <summary>At once, nothing queued: true when the handle names a material wrapper whose material is present.</summary>
    public bool SetMaterialFloatValueById(ResWrapperRef wrapperRef, string name, float value)
    {
        // Only a material wrapper matches, so an instance handle gives false even if its renderers
        // have materials.
        if (GetWrapperByRef(wrapperRef) is not ResWrapperBase<Material> wrapper) return false;
        var material = wrapper.GetGO();
        // With no material present the value is not kept for later. A caller that gets false
        // during a load must set it again, for instance from SetResWrapperLoadedCommand of
        // Material.
        if (!material) return false;
        // The true that follows says that the call was made, not that the material has a property
        // of this name.
        material!.SetFloat(name, value);
        return true;
    }

    /// <summary>Pushes game code's own command unchanged; for a handle that names no instance wrapper the command goes back to its pool.</summary>
    public void SetCommand(ResWrapperRef wrapperRef, IWrapperUpdateCommand command)
    {
        // Checked before the lookup, so a null command throws even when the handle is unknown.
        ArgumentNullException.ThrowIfNull(command);
        // The caller gives the command up in both branches, to the wrapper or to the pool, and
        // must not change or push it again afterwards.
        if (GetWrapperByRef(wrapperRef) is GOWrapperBase wrapper) wrapper.PushCommand(command, true);
        else CommandPool.Return(command);
    }

    /// <summary>
    /// Lets game code use its own command types without a dedicated method here. TCommand must
    /// derive from BaseCommand of itself and TVal, which supplies the Update called below, and must
    /// have a parameterless constructor.
    /// </summary>
    public void PushCommandByID<TCommand, TVal>(ResWrapperRef wrapperRef, TVal val, string relativePath) where TCommand : BaseCommand<TCommand, TVal>, new()
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<TCommand>().Update(val, relativePath), true);
    }

    /// <summary>
    /// More than two values do not fit these overloads; fill such a command by hand and pass it to
    /// SetCommand.
    /// </summary>
    public void PushCommandByID<TCommand, TVal, TVal2>(ResWrapperRef wrapperRef, TVal val, TVal2 val2, string relativePath) where TCommand : BaseCommand<TCommand, TVal, TVal2>, new()
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<TCommand>().Update(val, val2, relativePath), true);
    }

    public void PushCommandByID<TCommand>(ResWrapperRef wrapperRef, string relativePath) where TCommand : BaseCommand<TCommand>, new()
    {
        if (GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        wrapper.PushCommand(GetCommand<TCommand>().Update(relativePath), true);
    }

    // An asset operation's loader id: -1 names this loader.
    private int OwnIdFor(int resLoaderId) => resLoaderId == -1 ? LoaderGlobalId : resLoaderId;
}
