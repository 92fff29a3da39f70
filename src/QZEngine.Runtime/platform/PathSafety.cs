namespace QZEngine.Runtime.Utils.IO;

/// <summary>
/// The one check every name from outside (a downloaded list, a reply, a definition file) passes before it
/// becomes a path: relative, "/"-separated, no empty, "." or ".." segment, no backslash, colon or control
/// character, and the resolved path stays under its root.
/// </summary>
public static class PathSafety
{
    /// <summary>True when <paramref name="relativePath"/> is a safe relative path in the form above.</summary>
    public static bool IsSafeRelativePath(string? relativePath)
    {
        if (string.IsNullOrEmpty(relativePath)) return false;
        if (relativePath[0] == '/' || Path.IsPathRooted(relativePath)) return false;

        var segmentStart = 0;
        for (var i = 0; i <= relativePath.Length; i++)
        {
            if (i == relativePath.Length || relativePath[i] == '/')
            {
                var length = i - segmentStart;
                if (length == 0) return false;
                if (length == 1 && relativePath[segmentStart] == '.') return false;
                if (length == 2 && relativePath[segmentStart] == '.' && relativePath[segmentStart + 1] == '.') return false;
                segmentStart = i + 1;
                continue;
            }

            var c = relativePath[i];
            if (c == '\\' || c == ':' || char.IsControl(c)) return false;
        }
        return true;
    }

    /// <summary>
    /// Resolves <paramref name="relativePath"/> under <paramref name="root"/>; false (and no path) when the
    /// name is unsafe or the result would leave the root.
    /// </summary>
    public static bool TryResolve(string root, string? relativePath, out string fullPath)
    {
        fullPath = string.Empty;
        if (string.IsNullOrEmpty(root) || !IsSafeRelativePath(relativePath)) return false;

        var rootFull = Path.GetFullPath(root);
        if (!Path.EndsInDirectorySeparator(rootFull)) rootFull += Path.DirectorySeparatorChar;
        var candidate = Path.GetFullPath(Path.Combine(rootFull, relativePath!));
        if (!candidate.StartsWith(rootFull, StringComparison.Ordinal)) return false;

        fullPath = candidate;
        return true;
    }
}
