using System.Text.Json;
using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.UniBundles;

namespace QZApplication.Runtime.SDK.Object;

/// <summary>
/// Loads a settings asset from the bundles: the bundle carries it as a text asset holding the settings
/// object as JSON, read synchronously at priority Normal and given back once read. A missing asset, or a
/// text that is not such an object, counts as absent. Main thread only.
/// </summary>
internal static class SettingsAssets
{
    private static readonly JsonSerializerOptions s_options = new();

    public static T? Load<T>(string relativePath) where T : class
    {
        var loader = QZServices.GetRequired<IUniBundleService>().Loader;
        var asset = loader.GetAsset<TextAsset>(relativePath, Priority.Normal, false, false);
        if (asset is null) return null;
        try
        {
            return JsonSerializer.Deserialize<T>(asset.Text, s_options);
        }
        catch (JsonException)
        {
            return null;
        }
        finally
        {
            loader.ReleaseAssetByName<TextAsset>(relativePath);
        }
    }
}
