namespace QZEngine.Runtime.EngineUtils.SpriteAtlasUtil;

/// <summary>One sprite of the map: its path and its atlas's path, both below the project folder, without extension.</summary>
[Serializable]
public struct SpriteMap
{
    public string SpritePath;

    public string AtlasPath;
}
