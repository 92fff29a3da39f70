namespace Platform.Engine;

/// <summary>Base of typed settings objects stored as assets (not attached to a scene object).</summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>A new settings object of type <typeparamref name="T"/>.</summary>
    public static T CreateInstance<T>() where T : DataAsset, new()
    {
        var asset = new T();
        asset.Name = typeof(T).Name;
        return asset;
    }
}
