namespace QZEngine.Runtime.UniBundles;

/// <summary>Receives one cached asset at a time (bundle path, asset path, count); implemented by game code.</summary>
public interface IResPathSerializer
{
    void Serialize(string bundlePath, string assetPath, int count);
}
