using System.IO.Compression;
using Platform.Engine;

namespace Platform.Android;

/// <summary>
/// The app's packaged-asset helper on the desktop: static "isAssetExists" and "getAssetBytes" of
/// <see cref="HelperClassName"/> read the entries "assets/" + path of the zip app package
/// (<see cref="PlatformProfile.AppPackagePath"/>). A missing package or entry answers false / null; a missing
/// or unreadable package is reported on the console once. Safe from any thread.
/// </summary>
public static class PackagedAssets
{
    /// <summary>The helper's Android class name.</summary>
    public const string HelperClassName = "com.qzshell.player.AssetHelper";

    /// <summary>The folder of in-app files inside the package.</summary>
    public const string AssetFolder = "assets/";

    private static readonly object s_gate = new();
    private static ZipArchive? s_archive;
    private static string? s_openPath;
    private static DateTime s_openStamp;
    private static string? s_reportedPath;

    /// <summary>True when the package holds the in-app file <paramref name="path"/> (relative to the assets folder).</summary>
    public static bool Exists(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        lock (s_gate) return Entry(path) is not null;
    }

    /// <summary>The bytes of the in-app file <paramref name="path"/>, or null when it is missing.</summary>
    public static byte[]? ReadBytes(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        lock (s_gate)
        {
            var entry = Entry(path);
            if (entry is null) return null;
            using var stream = entry.Open();
            var bytes = new byte[entry.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
    }

    private static ZipArchiveEntry? Entry(string path)
    {
        if (path.Length == 0) return null;
        var archive = Archive();
        return archive?.GetEntry(AssetFolder + path.TrimStart('/'));
    }

    private static ZipArchive? Archive()
    {
        var path = Application.Profile.AppPackagePath;
        if (path is null) return null;
        var stamp = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : default;
        if (s_archive is not null && s_openPath == path && s_openStamp == stamp) return s_archive;
        CloseLocked();
        if (stamp == default)
        {
            Report(path, "App package not found: " + path);
            return null;
        }
        try
        {
            s_archive = new ZipArchive(File.OpenRead(path), ZipArchiveMode.Read, leaveOpen: false);
            s_openPath = path;
            s_openStamp = stamp;
            return s_archive;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Report(path, "App package " + path + " cannot be read: " + e.Message);
            return null;
        }
    }

    private static void Report(string path, string text)
    {
        if (s_reportedPath == path) return;
        s_reportedPath = path;
        Debug.LogError(text);
    }

    internal static void Close()
    {
        lock (s_gate)
        {
            CloseLocked();
            s_reportedPath = null;
        }
    }

    private static void CloseLocked()
    {
        s_archive?.Dispose();
        s_archive = null;
        s_openPath = null;
    }
}
