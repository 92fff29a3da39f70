namespace QZEngine.Runtime.Services;

/// <summary>Full paths and handle factories over an <see cref="IFileService"/>.</summary>
public static class IQZFileServiceExt
{
    /// <summary>
    /// The root of <paramref name="searchPath"/> followed directly by <paramref name="path"/> (no separator added,
    /// no normalisation); the in-app root is the URL form on an Android player.
    /// </summary>
    public static string GetFullPath(this IFileService service, string path, FileSearchPath searchPath)
    {
        if (searchPath == FileSearchPath.InApp)
            return (service.DeviceService.IsAndroidPlatform() ? service.InAppRootWithProtocol : service.InAppRoot) + path;
        return service.DocumentRoot + path;
    }

    public static T CreateFileInfo<T>(this IFileService service, string path) where T : IQZFileInfo, new()
    {
        var info = new T();
        info.Init(path, service);
        return info;
    }

    public static T CreateDirInfo<T>(this IFileService service, string path) where T : IQZDirectoryInfo, new()
    {
        var info = new T();
        info.Init(path, service);
        return info;
    }
}
