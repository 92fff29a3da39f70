using Platform.Engine;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.UniBundles;

public sealed partial class UniBundleService
{
    /// <summary>
    /// The bytes of every text asset of the bundle, keyed by <paramref name="assetNameToPath"/> of each asset name
    /// (or the name when it gives none); empty when the bundle cannot be loaded. The bundle is loaded and given
    /// back through the loader: unloaded again when it was not loaded before and nobody else holds it, left to
    /// its other users otherwise.
    /// </summary>
    /// <exception cref="ArgumentException">Two assets give the same key.</exception>
    public Dictionary<string, byte[]> LoadAllByteAssets(string bundleName, Func<string, string?>? assetNameToPath) =>
        ReadTextAssets(bundleName, assetNameToPath, false);

    /// <summary>The same as <see cref="LoadAllByteAssets"/>, keyed by each text asset's object name.</summary>
    public Dictionary<string, byte[]> LoadAllByteAssetsWithAssetName(string bundleName) => ReadTextAssets(bundleName, null, true);

    private Dictionary<string, byte[]> ReadTextAssets(string bundleName, Func<string, string?>? assetNameToPath, bool byObjectName)
    {
        var result = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var before = Helper.GetAssetBundleInfo(bundleName, false, false);
        if (before is null) return result;
        var wasLoaded = before.Loaded;
        var record = Helper.LoadBundle(bundleName, QZEngine.Runtime.Meta.Priority.Normal, false);
        if (record is null) return result;
        try
        {
            var bundle = record.Loaded ? record.Ab : null;
            if (!bundle) return result;
            var texts = bundle!.LoadAllAssets<TextAsset>();
            if (byObjectName)
            {
                foreach (var text in texts) result.Add(text.Name, text.Bytes);
                return result;
            }

            foreach (var name in bundle.GetAllAssetNames())
            {
                var asset = bundle.LoadAsset<TextAsset>(name);
                if (!asset) continue;
                var key = assetNameToPath?.Invoke(name) ?? name;
                result.Add(key, asset!.Bytes);
            }

            return result;
        }
        finally
        {
            // Given back through the record, so that the record and the engine agree: a bundle that only this
            // call loaded and holds is unloaded again, any other keeps its state and loses this call's reference.
            Helper.ReleaseBundle(bundleName, !wasLoaded && record.RefCount == 1);
        }
    }
}
