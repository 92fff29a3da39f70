using Platform.Engine;

namespace QZEngine.Runtime.EngineUtils.SpriteAtlasUtil;

/// <summary>The data asset that maps sprite paths to the atlas holding them; filled and saved by the build tooling.</summary>
public sealed class SpriteAtlasMap : DataAsset
{
    public const string Prefix = "Assets/BundleResources/";

    /// <summary>The saved map, one entry per sprite.</summary>
    public SpriteMap[]? Map;

    private readonly Dictionary<string, string> _map = new(StringComparer.Ordinal);

    /// <summary>A new map sprite path → atlas path from <see cref="Map"/> (a later entry for a path wins); empty without one.</summary>
    public Dictionary<string, string> MapCopy
    {
        get
        {
            var copy = new Dictionary<string, string>(StringComparer.Ordinal);
            if (Map is null) return copy;
            foreach (var entry in Map) copy[entry.SpritePath] = entry.AtlasPath;
            return copy;
        }
    }

    /// <summary>Records one sprite in the working map: both paths without the project folder and cut before their first '.'.</summary>
    public void AddSprite(string spritePath, string atlasPath)
    {
        if (_map.ContainsKey(spritePath)) return;
        _map[Strip(spritePath)] = Strip(atlasPath);
    }

    /// <summary>Replaces <see cref="Map"/> by the working map's entries, in its order.</summary>
    public void Save()
    {
        var map = new SpriteMap[_map.Count];
        var i = 0;
        foreach (var (sprite, atlas) in _map) map[i++] = new SpriteMap { SpritePath = sprite, AtlasPath = atlas };
        Map = map;
    }

    /// <summary>Empties the working map; <see cref="Map"/> stays.</summary>
    public void Clear() => _map.Clear();

    private static string Strip(string path)
    {
        var stripped = path.Replace(Prefix, string.Empty, StringComparison.Ordinal);
        var dot = stripped.IndexOf('.');
        return dot < 0 ? stripped : stripped.Substring(0, dot);
    }
}
