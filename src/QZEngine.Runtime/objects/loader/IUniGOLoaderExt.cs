using Platform.Engine;
using Platform.Tweening;
using QZEngine.Runtime.AssetWrapper.ResWrapper;
using QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

namespace QZEngine.Runtime.AssetWrapper.ResLoader;

/// <summary>
/// The by-handle operations of a handle loader. Each takes a pooled command and pushes it onto the handle's instance
/// wrapper: run at once when loaded, queued in call order while loading, dropped when failed or released. A handle
/// that names no instance wrapper does nothing. Paths are child names from the root, separated by "/"; empty is the root.
/// </summary>
public interface IUniGOLoaderExt
{
    /// <summary>Sets the active state of the object at the path.</summary>
    void SetGOActiveByID(ResWrapperRef wrapperRef, bool active, string relativePath);

    /// <summary>Renames the object at the path.</summary>
    void SetGONameByID(ResWrapperRef wrapperRef, string name, string relativePath);

    /// <summary>Deactivates, then activates the object at the path.</summary>
    void ReActiveGOByID(ResWrapperRef wrapperRef, string relativePath);

    /// <summary>Puts the root object under <paramref name="parent"/>.</summary>
    void SetGOParent(ResWrapperRef wrapperRef, Transform? parent, bool worldPositionStays);

    /// <summary>Puts this handle's root object under the object at <paramref name="ParentRelativePath"/> of <paramref name="parentId"/>, once both are loaded.</summary>
    void SetGOParentByParentID(ResWrapperRef wrapperRef, ResWrapperRef parentId, string ParentRelativePath, bool worldPositionStays);

    /// <summary>Puts the root object of <paramref name="childRef"/> under this handle's object at the path, once both are loaded.</summary>
    void SetGOChildByParentID(ResWrapperRef wrapperRef, ResWrapperRef childRef, string relativePath, bool worldPositionStays);

    /// <summary>Rotates the object at the path by Euler angles in degrees about its own axes.</summary>
    void SetGORotateByID(ResWrapperRef wrapperRef, float x, float y, float z, string relativePath);

    /// <summary>Sets the local rotation of the object at the path to a quaternion.</summary>
    void SetGOLocalRotationByID(ResWrapperRef wrapperRef, float x, float y, float z, float w, string relativePath);

    /// <summary>Sets the world position of the object at the path.</summary>
    void SetGOPosByID(ResWrapperRef wrapperRef, float x, float y, float z, string relativePath);

    /// <summary>Sets the local position of the object at the path.</summary>
    void SetGOLocalPosByID(ResWrapperRef wrapperRef, float x, float y, float z, string relativePath);

    /// <summary>Tweens the local position when loaded; otherwise places the object at the end position once it loads.</summary>
    void SetLocalMoveTween(ResWrapperRef wrapperRef, float x, float y, float z, float duration, Ease ease, bool isDoAlways, string relativePath);

    /// <summary>Sets the local scale of the object at the path.</summary>
    void SetGOScaleByID(ResWrapperRef wrapperRef, float x, float y, float z, string relativePath);

    /// <summary>Switches the mesh and sprite renderers of the object at the path.</summary>
    void EnableGORendererByID(ResWrapperRef wrapperRef, bool enabled, string relativePath);

    /// <summary>Sets the layer of the object at the path (and its descendants with the flag).</summary>
    void SetGOLayerByID(ResWrapperRef wrapperRef, int targetLayer, bool includeChild, string relativePath);

    /// <summary>Sets the sorting layer of mesh, then sprite renderers.</summary>
    void SetGOSortingLayerByID(ResWrapperRef wrapperRef, string layerName, bool includeChild, string relativePath);

    /// <summary>Sets the sorting order of mesh, then sprite renderers.</summary>
    void SetGOSortingOrderByID(ResWrapperRef wrapperRef, int sortingOrder, bool includeChild, string relativePath);

    /// <summary>Sets the sorting layer of mesh renderers.</summary>
    void SetGOMeshSortingLayerByID(ResWrapperRef wrapperRef, string layerName, bool includeChild, string relativePath);

    /// <summary>Sets the sorting order of mesh renderers.</summary>
    void SetGOMeshSortingOrderByID(ResWrapperRef wrapperRef, int sortingOrder, bool includeChild, string relativePath);

    /// <summary>Sets the sorting layer of sprite renderers.</summary>
    void SetGOSpriteSortingLayerByID(ResWrapperRef wrapperRef, string layerName, bool includeChild, string relativePath);

    /// <summary>Sets the flip flags of the sprite renderer.</summary>
    void SetGOSpriteFlipByID(ResWrapperRef wrapperRef, bool flipX, bool flipY, string relativePath);

    /// <summary>Sets the sorting order of sprite renderers.</summary>
    void SetGOSpriteSortingOrderByID(ResWrapperRef wrapperRef, int sortingOrder, bool includeChild, string relativePath);

    /// <summary>Sets the index of the object at the path among its siblings.</summary>
    void SetGOSiblingIndexByID(ResWrapperRef wrapperRef, int siblingIndex, string relativePath);

    /// <summary>Sets the emission rate of the active particle systems.</summary>
    void SetGOEffectParticleRateByID(ResWrapperRef wrapperRef, float rate, string relativePath);

    /// <summary>Plays the active particle systems.</summary>
    void SetGOEffectParticlePlayByID(ResWrapperRef wrapperRef, string relativePath);

    /// <summary>Stops the active particle systems.</summary>
    void SetGOEffectParticleStopByID(ResWrapperRef wrapperRef, string relativePath);

    /// <summary>Clears the active trail renderers.</summary>
    void SetGOEffectTrailClearByID(ResWrapperRef wrapperRef, string relativePath);

    /// <summary>Sets the fill amount of the engine-UI image.</summary>
    void SetGOImageFillAmountById(ResWrapperRef wrapperRef, float fillAmount, string relativePath);

    /// <summary>Tweens the fill amount of the engine-UI image.</summary>
    void SetGOImageFillAmountTweenById(ResWrapperRef wrapperRef, float fillAmount, float duration, string relativePath);

    /// <summary>Sets the text of the engine-UI text.</summary>
    void SetGOTextFieldById(ResWrapperRef wrapperRef, string textVal, string relativePath);

    /// <summary>Sets the font of the engine-UI text from a font handle of loader <paramref name="resLoaderId"/> (-1: this loader).</summary>
    void SetGoTextFontById(ResWrapperRef wrapperRef, ResWrapperRef fontRef, string relativePath, int resLoaderId);

    /// <summary>Plays a clip on the legacy animations.</summary>
    void SetGOAnimationPlayById(ResWrapperRef wrapperRef, string animationName, bool includeChildren, string relativePath);

    /// <summary>Plays a state on the animators.</summary>
    void SetGOAnimatorPlayById(ResWrapperRef wrapperRef, string animationName, bool includeChildren, string relativePath, bool checkIsPlaying);

    /// <summary>Sets the material of the engine-UI image from a material handle.</summary>
    void SetGOImageMaterialById(ResWrapperRef wrapperRef, ResWrapperRef materialRef, string relativePath, int resLoaderId);

    /// <summary>Sets the material of the sprite renderer from a material handle.</summary>
    void SetGOSpriteMaterialById(ResWrapperRef wrapperRef, ResWrapperRef materialRef, string relativePath, int resLoaderId);

    /// <summary>Sets the sprite of the sprite renderer from a sprite or atlas-sprite handle.</summary>
    void SetGOSpriteCommand(ResWrapperRef wrapperRef, ResWrapperRef spriteRef, string relativePath, int resLoaderId);

    /// <summary>Sets the sprite of the sprite renderer from an atlas-sprite handle.</summary>
    void SetAltasSprite(ResWrapperRef wrapperRef, ResWrapperRef spriteRef, string relativePath, int resLoaderId);

    /// <summary>Sets a float property of the handle's material at once; true when the handle names a material that is present.</summary>
    bool SetMaterialFloatValueById(ResWrapperRef wrapperRef, string name, float value);

    /// <summary>Sets the sprite of the engine-UI image from a sprite or atlas-sprite handle.</summary>
    void SetGOImageSpriteById(ResWrapperRef wrapperRef, ResWrapperRef spriteRef, string relativePath, int resLoaderId);

    /// <summary>Sets an animation on track <paramref name="delay"/> of the skeleton.</summary>
    void SetGOSkeletonAnimationByID(ResWrapperRef wrapperRef, int delay, string name, bool isLoop, string relativePath);

    /// <summary>Adds a listener to the click event of the engine-UI button.</summary>
    void SetButtonClickEvent(ResWrapperRef wrapperRef, Action action, string relativePath);

    /// <summary>Removes every listener of the engine-UI button's click event.</summary>
    void ClearButtonClickEvent(ResWrapperRef wrapperRef, string relativePath);

    /// <summary>Multiplies the camera's orthographic size by the factor.</summary>
    void SetCameraOrthographicScale(ResWrapperRef wrapperRef, float orthographicSize, string relativePath);

    /// <summary>Pushes game code's own command onto the handle's instance.</summary>
    void SetCommand(ResWrapperRef wrapperRef, IWrapperUpdateCommand command);

    /// <summary>Pushes a <typeparamref name="TCommand"/> filled with one value.</summary>
    void PushCommandByID<TCommand, TVal>(ResWrapperRef wrapperRef, TVal val, string relativePath) where TCommand : BaseCommand<TCommand, TVal>, new();

    /// <summary>Pushes a <typeparamref name="TCommand"/> filled with two values.</summary>
    void PushCommandByID<TCommand, TVal, TVal2>(ResWrapperRef wrapperRef, TVal val, TVal2 val2, string relativePath) where TCommand : BaseCommand<TCommand, TVal, TVal2>, new();

    /// <summary>Pushes a <typeparamref name="TCommand"/> filled with the path only.</summary>
    void PushCommandByID<TCommand>(ResWrapperRef wrapperRef, string relativePath) where TCommand : BaseCommand<TCommand>, new();
}
