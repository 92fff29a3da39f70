using Platform.Assets;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.UniBundles;

public partial class UniAssetLoader
{
    private const string SheetSuffix = "_sheet";

    /// <summary>
    /// A sprite of a sprite atlas, or of a sprite sheet when the name ends with "_sheet" (loaded with its
    /// sub-assets); one reference on the atlas's bundle; none when the atlas or the sprite is missing.
    /// </summary>
    public Sprite? GetAtlasSprite(string atlasName, string spriteName)
    {
        if (atlasName.EndsWith(SheetSuffix, StringComparison.Ordinal))
        {
            var sheet = GetAsset<Sprite>(atlasName, Priority.Normal, true, false);
            return sheet ? GetAssetInfoFromCache<Sprite>(atlasName)?.GetSubAsset(spriteName) : null;
        }

        var atlas = GetAsset<SpriteAtlas>(atlasName, Priority.Normal, false, false);
        return atlas ? atlas!.GetSprite(spriteName) : null;
    }

    /// <summary>The awaitable form of <see cref="GetAtlasSprite"/>.</summary>
    public async ValueTask<Sprite?> GetAtlasSpriteAsync(string atlasName, string spriteName)
    {
        if (atlasName.EndsWith(SheetSuffix, StringComparison.Ordinal))
        {
            var sheet = await GetAssetAsync<Sprite>(atlasName, Priority.Normal, true, false);
            return sheet ? GetAssetInfoFromCache<Sprite>(atlasName)?.GetSubAsset(spriteName) : null;
        }

        var atlas = await GetAssetAsync<SpriteAtlas>(atlasName, Priority.Normal, false, false);
        return atlas ? atlas!.GetSprite(spriteName) : null;
    }

    /// <summary>Gives back <paramref name="refCount"/> references of the atlas (of a sheet, straight to its bundle record).</summary>
    public void ReleaseSpriteAtlas(string atlasName, uint refCount) => ReleaseAssetByName<SpriteAtlas>(atlasName, refCount);
}
