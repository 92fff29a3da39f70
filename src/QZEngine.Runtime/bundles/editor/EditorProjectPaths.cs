using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.UniBundles.LoaderQueue;

/// <summary>Project paths of the editor simulation, on a file system that may tell letter cases apart.</summary>
public static class EditorProjectPaths
{
    private const string ResourcesRoot = "Assets/BundleResources";

    /// <summary>
    /// <paramref name="assetPath"/> (relative to the resources folder) with each folder written as it is on disk
    /// when a folder of that name in another letter case exists; the file part and unknown folders stay as given.
    /// </summary>
    public static string MatchFolderCase(string assetPath)
    {
        if (string.IsNullOrEmpty(assetPath)) return assetPath;
        var root = EngineIOUtils.ProjectRoot.Length == 0 ? ResourcesRoot : Path.Combine(EngineIOUtils.ProjectRoot, ResourcesRoot);
        var segments = assetPath.Split('/');
        var current = root;
        for (var i = 0; i < segments.Length - 1; i++)
        {
            var exact = Path.Combine(current, segments[i]);
            if (!Directory.Exists(exact) && Directory.Exists(current))
            {
                foreach (var dir in Directory.EnumerateDirectories(current))
                {
                    var name = Path.GetFileName(dir);
                    if (!string.Equals(name, segments[i], StringComparison.OrdinalIgnoreCase)) continue;
                    segments[i] = name;
                    exact = dir;
                    break;
                }
            }

            current = exact;
        }

        return string.Join('/', segments);
    }
}
