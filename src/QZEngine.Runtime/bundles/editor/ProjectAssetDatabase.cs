using Platform.Bundles;
using Platform.Engine;
using QZEngine.Runtime.UniBundles.LoaderQueue;
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.UniBundles;

/// <summary>
/// The desktop editor's asset database over the project's loose files ("Assets/BundleResources/..." below
/// <see cref="EngineIOUtils.ProjectRoot"/>): text files become text assets, ".prefab" files object templates.
/// A file is read once and the same objects are answered until <see cref="Clear"/>. Other kinds (images, sprite
/// atlases) are not read here: their loads give none. Main thread only.
/// </summary>
public static class ProjectAssetDatabase
{
    private static readonly HashSet<string> s_textExtensions = new(StringComparer.OrdinalIgnoreCase)
        { ".txt", ".bytes", ".json", ".xml", ".csv", ".yaml", ".yml", ".html", ".lua", ".proto", ".md" };

    private static readonly Dictionary<string, EngineObject[]> s_loaded = new(StringComparer.Ordinal);

    /// <summary>Installs this database as the editor hooks of the asset worker.</summary>
    public static void Install()
    {
        AssetLoader.LoadAssetAtPath = LoadAssetAtPath;
        AssetLoader.LoadAllAssetsAtPath = LoadAllAssetsAtPath;
    }

    /// <summary>The first object of the file that is a <paramref name="type"/>; none when there is none.</summary>
    public static EngineObject? LoadAssetAtPath(string projectPath, Type type)
    {
        var objects = LoadAllAssetsAtPath(projectPath);
        if (objects is null) return null;
        foreach (var obj in objects)
        {
            if (type.IsInstanceOfType(obj)) return obj;
        }

        return null;
    }

    /// <summary>Every object of the file; none when it does not exist or is of a kind not read here.</summary>
    public static EngineObject[]? LoadAllAssetsAtPath(string projectPath)
    {
        if (string.IsNullOrEmpty(projectPath)) return null;
        if (s_loaded.TryGetValue(projectPath, out var cached) && AllAlive(cached)) return cached;
        var onDisk = EngineIOUtils.ProjectRoot.Length == 0 ? projectPath : Path.Combine(EngineIOUtils.ProjectRoot, projectPath);
        if (!File.Exists(onDisk)) return null;
        var extension = Path.GetExtension(onDisk);
        var name = Path.GetFileNameWithoutExtension(onDisk);
        EngineObject[] objects;
        if (s_textExtensions.Contains(extension))
        {
            objects = [new TextAsset(name, File.ReadAllBytes(onDisk))];
        }
        else if (extension.Equals(".prefab", StringComparison.OrdinalIgnoreCase))
        {
            objects = [GameObjectTemplateCodec.Create(GameObjectTemplateCodec.Parse(File.ReadAllBytes(onDisk)))];
        }
        else
        {
            return null;
        }

        s_loaded[projectPath] = objects;
        return objects;
    }

    /// <summary>Forgets every object read so far.</summary>
    public static void Clear() => s_loaded.Clear();

    private static bool AllAlive(EngineObject[] objects)
    {
        foreach (var obj in objects)
        {
            if (!obj) return false;
        }

        return true;
    }
}
