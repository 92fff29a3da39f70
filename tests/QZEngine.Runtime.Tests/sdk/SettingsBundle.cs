using Platform.Engine;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Tests.SDK;

/// <summary>
/// A bundle service whose loader serves text assets by path, with the references it handed out and got
/// back; it stands for the bundles only where the SDK reads its settings assets. Everything else is unsupported.
/// </summary>
internal sealed class SettingsBundle : AssetLoaderBundle
{
    public Dictionary<string, string> Texts { get; } = new(StringComparer.Ordinal);

    public override T? GetAsset<T>(string name, Priority priority = Priority.Normal, bool loadAllAssets = false, bool copy = false) where T : class
    {
        if (!Texts.TryGetValue(name, out var text) || new TextAsset(name, text) is not T asset) return null;
        References[name] = References.GetValueOrDefault(name) + 1;
        return asset;
    }

    public override ValueTask<T?> GetAssetAsync<T>(string name, Priority priority = Priority.Normal, bool loadAllAssets = false, bool copy = false) where T : class
        => ValueTask.FromResult(GetAsset<T>(name, priority, loadAllAssets, copy));
}
