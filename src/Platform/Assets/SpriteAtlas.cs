using Platform.Engine;

namespace Platform.Assets;

/// <summary>A packed texture with the sprites cut from it, looked up by sprite name.</summary>
public sealed class SpriteAtlas : EngineObject
{
    private readonly Sprite[] _sprites;
    private readonly Dictionary<string, Sprite> _byName;

    public SpriteAtlas(string name, Texture2D texture, Sprite[] sprites)
    {
        Name = name;
        Texture = texture;
        _sprites = sprites;
        _byName = new Dictionary<string, Sprite>(sprites.Length, StringComparer.Ordinal);
        foreach (var sprite in sprites) _byName.TryAdd(sprite.Name, sprite);
    }

    /// <summary>The packed texture.</summary>
    public Texture2D Texture { get; }

    public int SpriteCount => _sprites.Length;

    /// <summary>A new sprite object for the packed sprite of that exact name; none when the atlas has no such sprite.</summary>
    public Sprite? GetSprite(string name) =>
        this && _byName.TryGetValue(name, out var sprite) ? sprite.Clone() : null;

    /// <summary>Fills <paramref name="sprites"/> with new sprite objects, as many as fit; returns how many.</summary>
    public int GetSprites(Sprite[] sprites)
    {
        var count = Math.Min(sprites.Length, _sprites.Length);
        for (var i = 0; i < count; i++) sprites[i] = _sprites[i].Clone();
        return count;
    }

    /// <summary>Whether the atlas holds a sprite of that exact name.</summary>
    public bool CanBindTo(string spriteName) => _byName.ContainsKey(spriteName);
}
