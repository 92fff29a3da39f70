/*
 * Stores the same 1,000 JSON texts as loose files and as entries of one bundle, then times reading
 * each set in full. Both benchmarks return the total byte count, which is equal for the two and
 * keeps the reads from being optimised away. Setup and Cleanup run once per Compression value,
 * with a new temporary folder each time.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Platform.Bundles;
using Platform.Engine;

namespace QZBench.Bundles;

/// <summary>
/// Opening one bundle and loading 1,000 small text assets from it, beside reading the same 1,000 files from a
/// folder (the baseline of the ratio). The bundle sits behind a disguise prefix, as on a device.
/// </summary>
[MemoryDiagnoser]
public class BundleTextLoadBenchmarks
{
    private const int Count = 1000;
    /// <summary>
    /// Used both when the archive is written and when it is opened: the reader must skip exactly
    /// the bytes the writer put in front.
    /// </summary>
    private const int Prefix = 121;

    private string _root = string.Empty;
    private string _bundlePath = string.Empty;
    private readonly string[] _files = new string[Count];
    private readonly string[] _addresses = new string[Count];

    [Params(BundleCompression.None, BundleCompression.Deflate)]
    public BundleCompression Compression { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Debug.NormalOutput = null;
        _root = Directory.CreateTempSubdirectory("qz-bench-bundle-").FullName;
        var writer = new BundleArchiveWriter("texts@1");
        for (var i = 0; i < Count; i++)
        {
            // The text field is 120 to 199 characters of one repeated letter; entry 27 holds 147
            // times 'b'.
            var text = Encoding.UTF8.GetBytes($"{{\"id\":{i},\"text\":\"{new string((char)('a' + i % 26), 120 + i % 80)}\"}}");
            _addresses[i] = "config/texts/t" + i;
            _files[i] = Path.Combine(_root, "t" + i + ".json");
            File.WriteAllBytes(_files[i], text);
            writer.AddTextAsset(_addresses[i], "t" + i, text, Compression);
        }

        _bundlePath = Path.Combine(_root, "texts@1");
        File.WriteAllBytes(_bundlePath, writer.ToArray(new byte[Prefix]));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        Directory.Delete(_root, true);
    }

    [Benchmark(Baseline = true)]
    public long ReadFilesFromFolder()
    {
        long total = 0;
        for (var i = 0; i < Count; i++) total += File.ReadAllBytes(_files[i]).Length;
        return total;
    }

    [Benchmark]
    public long LoadTextAssetsFromBundle()
    {
        // Opening and unloading are part of the measured time, and the unload lets the next
        // invocation start from an unopened bundle.
        var bundle = AssetBundle.LoadFromFile(_bundlePath, 0, Prefix)!;
        long total = 0;
        for (var i = 0; i < Count; i++) total += bundle.LoadAsset<TextAsset>(_addresses[i])!.Bytes.Length;
        bundle.Unload(true);
        return total;
    }
}
