using Platform.Engine;

namespace QZEngine.Runtime.Utils.IO;

/// <summary>
/// The one check every name from outside (a downloaded list, a reply, a definition file) passes before it
/// becomes a path: relative, "/"-separated, no empty, "." or ".." segment (nor one of dots and blanks only),
/// no backslash, colon or control character, on the Windows profiles no device name ("CON", "NUL", "COM1",
/// ...) as a segment, and the resolved path stays under its root with every symbolic link on the way
/// followed, so a link planted under the root cannot lead outside it.
/// </summary>
public static class PathSafety
{
    // Links followed while resolving one path; more is taken for a loop and refused.
    private const int MaxLinks = 40;

    private const int MaxCachedRoots = 64;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> s_realRoots = new(StringComparer.Ordinal);

    private static readonly string[] s_deviceNames = { "CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$", "CLOCK$" };

    /// <summary>True when the profile in force (or the machine) is Windows, whose device names are refused as segments.</summary>
    public static bool RefusesWindowsDeviceNames =>
        Application.Platform is RuntimePlatform.WindowsPlayer or RuntimePlatform.WindowsEditor || OperatingSystem.IsWindows();

    /// <summary>True when <paramref name="relativePath"/> is a safe relative path in the form above.</summary>
    public static bool IsSafeRelativePath(string? relativePath) => IsSafeRelativePath(relativePath, RefusesWindowsDeviceNames);

    /// <summary>The form check, with the Windows device names refused or not.</summary>
    public static bool IsSafeRelativePath(string? relativePath, bool refuseDeviceNames)
    {
        if (string.IsNullOrEmpty(relativePath)) return false;
        if (relativePath[0] == '/' || Path.IsPathRooted(relativePath)) return false;

        var segmentStart = 0;
        for (var i = 0; i <= relativePath.Length; i++)
        {
            if (i == relativePath.Length || relativePath[i] == '/')
            {
                var segment = relativePath.AsSpan(segmentStart, i - segmentStart);
                if (segment.IsEmpty || IsDotsAndBlanks(segment)) return false;
                if (refuseDeviceNames && IsDeviceName(segment)) return false;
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

    // Windows opens the device for "NUL", "nul.txt", "COM1 .log", "LPT¹": the part before the first dot,
    // trailing blanks dropped, is the name.
    private static bool IsDeviceName(ReadOnlySpan<char> segment)
    {
        var dot = segment.IndexOf('.');
        var stem = (dot < 0 ? segment : segment[..dot]).TrimEnd(' ');
        foreach (var name in s_deviceNames)
        {
            if (stem.Equals(name, StringComparison.OrdinalIgnoreCase)) return true;
        }
        if (stem.Length != 4) return false;
        if (!stem[..3].Equals("COM", StringComparison.OrdinalIgnoreCase) && !stem[..3].Equals("LPT", StringComparison.OrdinalIgnoreCase)) return false;
        var digit = stem[3];
        return digit is >= '0' and <= '9' or '\u00b9' or '\u00b2' or '\u00b3';
    }

    /// <summary>
    /// Resolves <paramref name="relativePath"/> under <paramref name="root"/>; false (and no path) when the
    /// name is unsafe, the result would leave the root, or a symbolic link on the way leads outside the root
    /// (or cannot be followed).
    /// </summary>
    public static bool TryResolve(string root, string? relativePath, out string fullPath)
    {
        fullPath = string.Empty;
        if (string.IsNullOrEmpty(root) || !IsSafeRelativePath(relativePath)) return false;

        var rootFull = Path.GetFullPath(root);
        if (!Path.EndsInDirectorySeparator(rootFull)) rootFull += Path.DirectorySeparatorChar;
        var candidate = Path.GetFullPath(Path.Combine(rootFull, relativePath!));
        if (!candidate.StartsWith(rootFull, StringComparison.Ordinal)) return false;
        if (!StaysUnder(rootFull, candidate)) return false;

        fullPath = candidate;
        return true;
    }

    /// <summary>
    /// True when <paramref name="fullPath"/>, with every symbolic link among its existing parts followed, is
    /// <paramref name="root"/> (links followed too) or lies under it.
    /// </summary>
    public static bool StaysUnder(string root, string fullPath) => RealPathUnder(root, fullPath) is not null;

    /// <summary>
    /// <paramref name="fullPath"/> with every symbolic link among its existing parts followed, when that is
    /// <paramref name="root"/> (links followed too) or lies under it; otherwise none.
    /// </summary>
    public static string? RealPathUnder(string root, string fullPath)
    {
        var rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var realRoot = RealRoot(rootFull);
        if (realRoot is null) return null;
        var full = Path.GetFullPath(fullPath);
        // Below the root only the parts under it are walked: the root itself is known.
        var underRoot = full.Length > rootFull.Length && full.StartsWith(rootFull, StringComparison.Ordinal) && IsSeparator(full[rootFull.Length]);
        var realPath = underRoot ? RealPath(realRoot, full.AsSpan(rootFull.Length)) : RealPath(full);
        if (realPath is null) return null;
        realPath = Path.TrimEndingDirectorySeparator(realPath);
        if (realPath.Equals(realRoot, StringComparison.Ordinal)) return realPath;
        var prefix = Path.EndsInDirectorySeparator(realRoot) ? realRoot : realRoot + Path.DirectorySeparatorChar;
        return realPath.StartsWith(prefix, StringComparison.Ordinal) ? realPath : null;
    }

    /// <summary>Forgets the real paths of the roots seen so far.</summary>
    public static void ResetForTests() => s_realRoots.Clear();

    // The roots are the app's own few folders: their real paths are kept (at most MaxCachedRoots of them).
    private static string? RealRoot(string rootFull)
    {
        if (s_realRoots.TryGetValue(rootFull, out var known)) return known;
        var real = RealPath(rootFull);
        if (real is null) return null;
        real = Path.TrimEndingDirectorySeparator(real);
        if (s_realRoots.Count >= MaxCachedRoots) s_realRoots.Clear();
        s_realRoots[rootFull] = real;
        return real;
    }

    /// <summary>
    /// <paramref name="fullPath"/> with each symbolic link among its existing parts replaced by what it points
    /// to, part by part as the system does; parts that do not exist are kept as written. None when a link
    /// cannot be read or more than <see cref="MaxLinks"/> links are met (a loop).
    /// </summary>
    internal static string? RealPath(string fullPath)
    {
        var start = Path.GetPathRoot(fullPath);
        return string.IsNullOrEmpty(start) ? null : RealPath(start, fullPath.AsSpan(start.Length));
    }

    // Walks the segments of rest from start, a path without links.
    private static string? RealPath(string start, ReadOnlySpan<char> rest)
    {
        var current = start;
        var pending = new Stack<string>();
        PushSegments(pending, rest);
        var links = 0;
        try
        {
            while (pending.Count > 0)
            {
                var segment = pending.Pop();
                if (segment == ".") continue;
                if (segment == "..")
                {
                    current = Path.GetDirectoryName(current) ?? current;
                    continue;
                }
                var next = Path.Join(current, segment);
                var target = new FileInfo(next).LinkTarget;
                if (target is null)
                {
                    current = next;
                    continue;
                }
                if (++links > MaxLinks) return null;
                if (Path.IsPathRooted(target))
                {
                    current = Path.GetPathRoot(target)!;
                    PushSegments(pending, target.AsSpan(current.Length));
                }
                else
                {
                    PushSegments(pending, target);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return current;
    }

    // Pushes the segments so that the first one is popped first.
    private static void PushSegments(Stack<string> pending, ReadOnlySpan<char> path)
    {
        var end = path.Length;
        for (var i = path.Length - 1; i >= -1; i--)
        {
            if (i >= 0 && !IsSeparator(path[i])) continue;
            if (end - i - 1 > 0) pending.Push(path.Slice(i + 1, end - i - 1).ToString());
            end = i;
        }
    }

    private static bool IsSeparator(char c) => c == '/' || c == Path.DirectorySeparatorChar;
}
