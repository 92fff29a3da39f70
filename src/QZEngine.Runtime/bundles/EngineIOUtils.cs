namespace QZEngine.Runtime.Utils.Common;

/// <summary>Editor-time lookup of project files under "Assets/BundleResources/". Main thread only.</summary>
public static class EngineIOUtils
{
    private const string Root = "Assets/BundleResources/";

    private static readonly string[] s_knownExtensions =
        [".prefab", ".bytes", ".asset", ".anim", ".spriteatlas", ".txt", ".xml", ".mat", ".shader"];

    private static readonly List<string> s_matches = new();

    /// <summary>The project folder that project paths (and the editor's rule files) are read from; "" means the working folder.</summary>
    public static string ProjectRoot = string.Empty;

    /// <summary>
    /// The project path of the asset <paramref name="name"/> (a resources-relative path without extension); none when
    /// there is none.
    /// </summary>
    /// <exception cref="InvalidOperationException">Two files of that name with different extensions lie in the folder.</exception>
    public static string? GetPathForEditor(string name)
    {
        var full = Root + name;
        var slash = full.LastIndexOf('/');
        var folder = full.Substring(0, slash);
        var file = full.Substring(slash + 1);
        if (!Directory.Exists(OnDisk(folder))) return null;
        s_matches.Clear();
        foreach (var path in Directory.EnumerateFiles(OnDisk(folder), file + ".*", SearchOption.TopDirectoryOnly))
        {
            var found = Path.GetFileName(path);
            if (Path.GetExtension(found).Equals(".meta", StringComparison.OrdinalIgnoreCase)) continue;
            if (!Path.GetFileNameWithoutExtension(found).Equals(file, StringComparison.OrdinalIgnoreCase)) continue;
            s_matches.Add(folder + "/" + found);
        }

        if (s_matches.Count > 1) throw new InvalidOperationException(string.Format("发现文件夹{0}下有多个同名文件{1}！", folder, file));
        return s_matches.Count == 1 ? s_matches[0] : null;
    }

    /// <summary>The project path of <paramref name="fName"/> with <paramref name="extension"/>, a known extension, or any; none when there is none.</summary>
    public static string? GetPathForEditor(string fName, string extension)
    {
        if (!string.IsNullOrEmpty(extension))
        {
            var exact = Root + fName + "." + extension;
            if (File.Exists(OnDisk(exact))) return exact;
        }
        else
        {
            foreach (var known in s_knownExtensions)
            {
                var candidate = Root + fName + known;
                if (File.Exists(OnDisk(candidate))) return candidate;
            }
        }

        var full = Root + fName;
        var slash = full.LastIndexOf('/');
        var folder = full.Substring(0, slash);
        if (!Directory.Exists(OnDisk(folder))) return null;
        var wanted = Path.GetFileNameWithoutExtension(full).ToLowerInvariant();
        foreach (var path in Directory.EnumerateFiles(OnDisk(folder), "*", SearchOption.AllDirectories))
        {
            if (Path.GetExtension(path) == ".meta") continue;
            if (!Path.GetFileNameWithoutExtension(path).Equals(wanted, StringComparison.OrdinalIgnoreCase)) continue;
            var relative = Path.GetRelativePath(OnDisk(folder), path).Replace('\\', '/');
            return folder + "/" + relative;
        }

        return null;
    }

    private static string OnDisk(string projectPath) => ProjectRoot.Length == 0 ? projectPath : Path.Combine(ProjectRoot, projectPath);
}
