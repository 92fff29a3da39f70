using Platform.Engine;
using Platform.Skeletal;

namespace QZEngine.Runtime.AOT;

/// <summary>
/// The skeletal-animation runtime's editor hook for the shell: every member is inert. It holds the play flag
/// (false at start) and the updating flag (always false); lookups find nothing and every operation does nothing.
/// </summary>
public sealed class SkeletonAnimUtils : ISkeletonEditorUtilities
{
    public bool IsPlaying { get; set; }

    public bool IsUpdating => false;

    public string[]? FindAssets(string filter, string[]? folders) => null;

    public string GetAssetPath(EngineObject asset) => string.Empty;

    public EngineObject? LoadAssetAtPath(string path, Type type) => null;

    public bool HasMeshFilter(GameObject gameObject) => false;

    public void SetDirty(EngineObject target)
    {
    }

    public void SaveAssets()
    {
    }

    public void Refresh()
    {
    }

    public void PackAtlas(string atlasPath)
    {
    }

    public void AddUpdateCallback(Action callback)
    {
    }

    public void RemoveUpdateCallback(Action callback)
    {
    }

    public void RegisterUndo(EngineObject target, string name)
    {
    }

    public void SetLayerBlendMode(int layer, int blendMode)
    {
    }

    public void FixMeshFilters(GameObject gameObject)
    {
    }
}
