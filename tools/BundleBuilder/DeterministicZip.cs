using System.IO.Compression;

namespace QZTools.BundleBuilder;

/// <summary>Writes a zip whose bytes depend only on its entries: sorted names, one fixed time stamp.</summary>
public static class DeterministicZip
{
    /// <summary>The time stamp of every entry.</summary>
    public static readonly DateTimeOffset Timestamp = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Writes <paramref name="entries"/> (entry name → bytes); names under "assets/Bundles/" are stored, others deflated.</summary>
    public static void Write(string path, IReadOnlyDictionary<string, byte[]> entries)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var file = new FileStream(path, FileMode.Create, FileAccess.ReadWrite);
        using var zip = new ZipArchive(file, ZipArchiveMode.Create);
        var names = new List<string>(entries.Keys);
        names.Sort(StringComparer.Ordinal);
        foreach (var name in names)
        {
            var bytes = entries[name];
            // Bundles are read at byte offsets straight from the package, so they are stored uncompressed.
            var level = name.StartsWith("assets/Bundles/", StringComparison.Ordinal) ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
            var entry = zip.CreateEntry(name, level);
            entry.LastWriteTime = Timestamp;
            using var stream = entry.Open();
            stream.Write(bytes);
        }
    }
}
