using Platform.Engine;

namespace Platform.Skeletal;

/// <summary>
/// What the skeletal-animation runtime asks of the editor: play state, asset lookups, saving, atlas packing,
/// update callbacks, undo and mesh fix-ups. A player build installs an implementation that does nothing.
/// </summary>
public interface ISkeletonEditorUtilities
{
    /// <summary>Whether the editor is in play mode.</summary>
    bool IsPlaying { get; set; }

    /// <summary>Whether the editor is importing or compiling.</summary>
    bool IsUpdating { get; }

    /// <summary>Project paths of the assets matching <paramref name="filter"/> under <paramref name="folders"/>; null for none.</summary>
    string[]? FindAssets(string filter, string[]? folders);

    /// <summary>The project path of an asset; empty when it has none.</summary>
    string GetAssetPath(EngineObject asset);

    /// <summary>The asset of <paramref name="type"/> at a project path; null when there is none.</summary>
    EngineObject? LoadAssetAtPath(string path, Type type);

    /// <summary>Whether the object carries the mesh components a skeleton renders through.</summary>
    bool HasMeshFilter(GameObject gameObject);

    void SetDirty(EngineObject target);

    void SaveAssets();

    void Refresh();

    void PackAtlas(string atlasPath);

    void AddUpdateCallback(Action callback);

    void RemoveUpdateCallback(Action callback);

    void RegisterUndo(EngineObject target, string name);

    void SetLayerBlendMode(int layer, int blendMode);

    void FixMeshFilters(GameObject gameObject);
}
