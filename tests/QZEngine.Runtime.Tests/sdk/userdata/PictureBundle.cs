using Platform.Assets;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Tests.SDK.UserData;

/// <summary>
/// A bundle service whose loader answers texture loads when the test says so (in any order) and counts the
/// references it handed out and got back; it stands for the bundles only where the avatars load their pictures.
/// </summary>
internal sealed class PictureBundle : AssetLoaderBundle
{
    private readonly Dictionary<string, Action<Texture2D?>> _pending = new(StringComparer.Ordinal);

    /// <summary>Answers the load of <paramref name="path"/> with a 2 x 2 texture of one colour, or none.</summary>
    public void Answer(string path, byte shade, bool found = true)
    {
        if (found) References[path] = References.GetValueOrDefault(path) + 1;
        _pending[path](found ? new Texture2D(path, 2, 2, Enumerable.Repeat(shade, 16).ToArray()) : null);
    }

    public override T? GetAsset<T>(string name, Priority priority = Priority.Normal, bool loadAllAssets = false, bool copy = false) where T : class => throw new NotSupportedException();

    public override ValueTask<T?> GetAssetAsync<T>(string name, Priority priority = Priority.Normal, bool loadAllAssets = false, bool copy = false) where T : class
    {
        var source = new TaskCompletionSource<T?>(TaskCreationOptions.RunContinuationsAsynchronously);
        _pending[name] = texture => source.SetResult(texture as T);
        return new ValueTask<T?>(source.Task);
    }
}
