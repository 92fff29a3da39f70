using Platform.Engine;

namespace QZEngine.Runtime.EngineUtils.ObjectUtils;

/// <summary>Where the template pools get their templates; implemented by game code.</summary>
public interface IObjectPoolGOSource
{
    /// <summary>Gives back the template obtained for the path.</summary>
    void ReleaseGO(string path);

    /// <summary>Makes the template for the path; none when it cannot.</summary>
    GameObject? Instantiate(string path);
}
