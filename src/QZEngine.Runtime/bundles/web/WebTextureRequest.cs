using Platform.Assets;

namespace QZEngine.Runtime.UniBundles;

/// <summary>The callbacks waiting for the texture of one URL, in request order (an entry may be empty).</summary>
public sealed class WebTextureRequest
{
    public WebTextureRequest(string url) => Url = url;

    public string Url;

    public readonly List<Action<Texture2D?>?> Results = new();
}
