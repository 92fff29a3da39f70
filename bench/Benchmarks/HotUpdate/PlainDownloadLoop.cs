using System.Globalization;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Utils.Common;

namespace QZBench.HotUpdate;

/// <summary>
/// The reference of the hot-update benchmarks: a plain <see cref="HttpClient"/> loop whose workers take the
/// files in list order, fetch each by its hashed name from version "1.0" on the CDN, write it under the
/// document folder and check its hash.
/// </summary>
internal static class PlainDownloadLoop
{
    public static async Task RunAsync(HttpClient client, string cdnUrl, IReadOnlyList<FileVersion> files, string documents, string bundlesPath, int workerCount)
    {
        var next = -1;
        var workers = new Task[workerCount];
        for (var w = 0; w < workers.Length; w++) workers[w] = Worker();
        await Task.WhenAll(workers).ConfigureAwait(false);

        async Task Worker()
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < files.Count)
            {
                var file = files[i];
                var path = documents + bundlesPath + file.Name;
                var bytes = await client.GetByteArrayAsync(cdnUrl + "/1.0/" + bundlesPath + file.NameWithHash).ConfigureAwait(false);
                await File.WriteAllBytesAsync(path, bytes).ConfigureAwait(false);
                if (IOUtils.WyHashFile(path).ToString(CultureInfo.InvariantCulture) != file.FileHash) throw new InvalidOperationException("hash");
            }
        }
    }
}
