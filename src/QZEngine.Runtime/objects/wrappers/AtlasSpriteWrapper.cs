using Platform.Assets;
using QZEngine.Runtime.AssetWrapper.ResLoader;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper;

/// <summary>
/// The wrapper of one named sprite of a sprite atlas: it gets the atlas (counted under the atlas type) and picks
/// the sprite by name. One attempt in either mode; a failing atlas load is logged and finishes with failure.
/// </summary>
public class AtlasSpriteWrapper : ResWrapperBase<Sprite>
{
    public string SpriteName { get; protected set; } = string.Empty;

    /// <summary>Fills the wrapper and keeps the sprite name; answers the wrapper.</summary>
    public AtlasSpriteWrapper Update(string path, string spriteName, IResWrapperLoaderWithPool loader, Priority priority, bool copy)
    {
        ArgumentNullException.ThrowIfNull(spriteName);
        Update(path, loader, priority, copy);
        SpriteName = spriteName;
        return this;
    }

    public override void LoadSync()
    {
        if (Loaded || IsReleased || Loader is not { } loader) return;
        LoadTimes++;
        var atlas = loader.GetAsset<SpriteAtlas>(AssetPath, Priority, false, false);
        if (atlas) Obj = atlas!.GetSprite(SpriteName);
        MarkFinish(Obj);
    }

    public override async Task LoadAsync()
    {
        if (Loaded || IsReleased || Loader is not { } loader) return;
        Loading = true;
        LoadTimes++;
        SpriteAtlas? atlas;
        try
        {
            atlas = await loader.GetAssetAsync<SpriteAtlas>(AssetPath, Priority, false, false);
        }
        catch (Exception e)
        {
            LogLoadFailure(AssetPath, e);
            atlas = null;
        }

        if (Loaded || IsReleased) return;
        if (!Obj && atlas) Obj = atlas!.GetSprite(SpriteName);
        MarkFinish(Obj);
    }

    /// <summary>Drops the queued commands and gives the counted atlas gets back.</summary>
    protected override void WillRelease()
    {
        ResetCommands();
        Loader?.ReleaseAssetByName<SpriteAtlas>(AssetPath, LoadTimes);
    }

    public override void Dispose()
    {
        SpriteName = string.Empty;
        base.Dispose();
    }
}
