namespace QZEngine.Runtime.Utils.IO;

/// <summary>
/// The one check every name from outside (a downloaded list, a reply, a definition file) passes before it
/// becomes a path: relative, "/"-separated, no empty, "." or ".." segment (nor one of dots and blanks only),
/// no backslash, colon or control character, and the resolved path stays under its root.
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
                if (i == segmentStart || IsDotsAndBlanks(relativePath.AsSpan(segmentStart, i - segmentStart))) return false;
                segmentStart = i + 1;
                continue;
            }

            var c = relativePath[i];
            if (c == '\\' || c == ':' || char.IsControl(c)) return false;
        }
        return true;
    }

    // ".", ".." and, because Windows drops trailing dots and blanks from a segment, anything that would
    // become one of them there ("...", ".. ", ". .").
    private static bool IsDotsAndBlanks(ReadOnlySpan<char> segment)
    {
        var dots = 0;
        foreach (var c in segment)
        {
            if (c == '.') dots++;
            else if (c != ' ') return false;
        }
        return dots > 0;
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
