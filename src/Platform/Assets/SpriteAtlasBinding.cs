namespace Platform.Assets;

/// <summary>
/// Late binding of sprite atlases: when the engine needs an atlas that is not loaded it raises
/// <see cref="AtlasRequested"/> with the atlas name and a callback that takes the atlas. Main thread only.
/// </summary>
public static class SpriteAtlasBinding
{
    /// <summary>Raised with the atlas name and the callback that binds the loaded atlas.</summary>
    public static event Action<string, Action<SpriteAtlas>>? AtlasRequested;

    /// <summary>Raises <see cref="AtlasRequested"/>; false when nobody listens (the atlas stays unbound).</summary>
    public static bool RequestAtlas(string atlasName, Action<SpriteAtlas> bind)
    {
        ArgumentNullException.ThrowIfNull(atlasName);
        ArgumentNullException.ThrowIfNull(bind);
        var handlers = AtlasRequested;
        if (handlers is null) return false;
        handlers(atlasName, bind);
        return true;
    }

    /// <summary>Drops every listener; for tests.</summary>
    public static void ResetForTests() => AtlasRequested = null;
}
