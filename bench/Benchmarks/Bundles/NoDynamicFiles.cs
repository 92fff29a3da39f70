using QZEngine.Runtime.HotUpdate;

namespace QZBench.Bundles;

/// <summary>A dynamic-file source with no files: the benchmarks load only bundles that are on disk.</summary>
internal sealed class NoDynamicFiles : IDynamicFileService
{
    public string? GetFileRemoteUrl(string bundlePath) => null;

    public string? GetFileRemoteMD5(string bundlePath) => null;

    public void DownloadAllFiles()
    {
    }

    public void OnDownloadFileFailed(string fileUrl, string errorDetail)
    {
    }
}
