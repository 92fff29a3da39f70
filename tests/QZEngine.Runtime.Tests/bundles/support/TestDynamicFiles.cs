using QZEngine.Runtime.HotUpdate;

namespace QZEngine.Runtime.Tests.Bundles;

/// <summary>Stands in for the hot-update service's dynamic list: address and expected hash by bundle name.</summary>
internal sealed class TestDynamicFiles : IDynamicFileService
{
    public Dictionary<string, (string? Url, string? Hash)> Files { get; } = new(StringComparer.Ordinal);

    public string? GetFileRemoteUrl(string bundlePath) => Files.TryGetValue(bundlePath, out var file) ? file.Url : null;

    public string? GetFileRemoteMD5(string bundlePath) => Files.TryGetValue(bundlePath, out var file) ? file.Hash : null;

    public void DownloadAllFiles()
    {
    }

    public void OnDownloadFileFailed(string fileUrl, string errorDetail)
    {
    }
}
