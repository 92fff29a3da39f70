/*
 * Makes small file sets in memory and publishes them the way the tests' CDN folder holds them.
 * Files creates the bytes; ListText and Entries describe a set as list text and as objects, both
 * from the same hash and byte length. Publish writes the content files, then the zipped list and
 * its optional signature, and answers the folder relative to the CDN root with a closing slash.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Utils.Common;
using Version = QZEngine.Runtime.HotUpdate.Version;

namespace QZEngine.Runtime.Tests.HotUpdate;

/// <summary>Version lists and CDN objects made from plain byte files, for the tests that need exact file sets.</summary>
internal static class SyntheticVersions
{
    /// <summary><paramref name="count"/> files "f00.bin"... of <paramref name="size"/> seeded bytes (seed shifts the content).</summary>
    public static Dictionary<string, byte[]> Files(int count, int size, int seed = 1)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var bytes = new byte[size];
            // Each file has its own seed, so equal arguments give equal bytes: seed 2 and file 3
            // use 2003. Two seeds stay apart for counts up to 1000; beyond that, seed 1 with file
            // 1000 meets seed 2 with file 0.
            new Random(seed * 1000 + i).NextBytes(bytes);
            files["f" + i.ToString("00", CultureInfo.InvariantCulture) + ".bin"] = bytes;
        }
        return files;
    }

    public static string Hash(byte[] bytes) => QZTools.BundleBuilder.BundleBuild.Hash(bytes);

    public static string ListText(IReadOnlyDictionary<string, byte[]> files)
    {
        var text = new StringBuilder();
        foreach (var (name, bytes) in files) text.Append(name).Append('=').Append(Hash(bytes)).Append('=').Append(bytes.Length).Append('\n');
        return text.ToString();
    }

    public static List<FileVersion> Entries(IReadOnlyDictionary<string, byte[]> files)
    {
        var list = new List<FileVersion>();
        foreach (var (name, bytes) in files) list.Add(new FileVersion(name, Hash(bytes), bytes.Length));
        return list;
    }

    /// <summary>The CDN objects "{name}.{hash}" and "version_list.{version}" (signed with <paramref name="key"/> when given) under the version's folder.</summary>
    public static string Publish(string cdnRoot, string platform, string version, IReadOnlyDictionary<string, byte[]> files, ECDsa? key = null)
    {
        var folder = Path.Combine(cdnRoot, Version.GetBaseVersion(version), "Bundles", platform);
        foreach (var (name, bytes) in files)
        {
            // The content hash in the name lets versions with the same base version share a
            // folder: a changed a.bin gets a second object beside the old one.
            var path = Path.Combine(folder, name + "." + Hash(bytes));
            // A name may contain a folder, as DllBytes/Game.bytes does, so the directory is taken
            // from the full path.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        var list = IOUtils.Zip(ListText(files));
        // Needed for an empty file set, where the loop above has created nothing.
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "version_list." + version), list);
        // The signature is made over the zipped bytes exactly as written, together with the
        // version, not over the plain list text.
        if (key is not null) File.WriteAllBytes(Path.Combine(folder, "version_list." + version + ".sig"), VersionListSignature.Sign(key, version, list));
        return Version.GetBaseVersion(version) + "/Bundles/" + platform + "/";
    }
}
