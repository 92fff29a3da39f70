using QZEngine.Runtime.Utils.Common;

namespace QZGame.Runtime.App.HotUpdate;

public static partial class Util
{
    // ---- compression (gzip at deflate level 6, zip archives) ----

    /// <summary>The gzip of the text's UTF-8 bytes (no bytes for an empty text).</summary>
    public static byte[] Zip(string text) => IOUtils.Zip(text);

    /// <summary>The gzip of the bytes (no bytes for no input).</summary>
    public static byte[] Zip(byte[] bytes) => IOUtils.Zip(bytes);

    /// <summary>The gunzipped bytes decoded as UTF-8; the empty text for no input.</summary>
    public static string Unzip(byte[] bytes) => IOUtils.Unzip(bytes);

    /// <summary>The gunzipped bytes; a damaged stream fails with <see cref="InvalidDataException"/>.</summary>
    public static byte[] UnzipBytes(byte[] bytes) => IOUtils.UnzipBytes(bytes);

    /// <summary>A zip archive at <paramref name="zipFile"/> of every file below <paramref name="targetDir"/>.</summary>
    public static void ZipFolder(string targetDir, string zipFile) => IOUtils.ZipFolder(targetDir, zipFile);

    /// <summary>A zip archive at <paramref name="target"/> (replaced) of the files below <paramref name="source"/> that <see cref="IsIgnoreFile"/> keeps, named by their "/"-separated relative paths.</summary>
    public static void PackZip(string source, string target) => IOUtils.PackZip(source, target);

    /// <summary>Copies the rest of <paramref name="src"/> into <paramref name="dest"/> in 4096-byte blocks.</summary>
    public static void CopyTo(Stream src, Stream dest) => IOUtils.CopyTo(src, dest);

    // ---- files ----

    /// <summary>The whole file as text; the empty text for a missing file.</summary>
    public static string GetFileText(string path) => IOUtils.GetFileText(path);

#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    /// <summary>The file's length in bytes.</summary>
    public static long fileSize(string file) => IOUtils.FileSize(file);
#pragma warning restore IDE1006

    /// <summary>Creates the folder that holds <paramref name="path"/> when it is missing.</summary>
    public static void EnsureHaveDir(string path) => IOUtils.EnsureHaveDir(path);

    /// <summary>Writes the bytes (gzipped first when <paramref name="compress"/>), creating the folder; a failed write leaves an old file whole.</summary>
    public static void WriteFile(string path, byte[] bytes, bool compress) => IOUtils.WriteFile(path, bytes, compress);

    /// <summary>Writes the text as UTF-8 (its gzip when <paramref name="compress"/>), creating the folder.</summary>
    public static void WriteTextFile(string path, string content, bool compress) => IOUtils.WriteTextFile(path, content, compress);

    /// <summary>Deletes the file when it exists.</summary>
    public static void DeleteFile(string path) => IOUtils.DeleteFile(path);

    /// <summary>Deletes the folder and everything below it when it exists.</summary>
    public static void DeleteDir(string path) => IOUtils.DeleteDir(path);

    /// <summary>True for a path that begins with "." or contains ".idea", ".meta", ".vscode", ".rb" or ".iml", or a hidden file.</summary>
    public static bool IsIgnoreFile(string path) => IOUtils.IsIgnoreFile(path);

    /// <summary>
    /// Copies a folder tree, overwriting, and skips every file whose name contains one of <paramref name="ignores"/>.
    /// With <paramref name="addMD5Extension"/> each copy is named file name + "." + its MD5, and a target of that
    /// name with the same MD5 is left alone. A destination inside the source is not copied into itself.
    /// </summary>
    public static void DirectoryCopy(string sourceDirName, string destDirName, string[]? ignores, bool addMD5Extension)
    {
        var stop = Path.TrimEndingDirectorySeparator(Path.GetFullPath(destDirName));
        CopyTree(sourceDirName, destDirName, ignores, addMD5Extension, stop);
    }

    private static void CopyTree(string source, string destination, string[]? ignores, bool addMD5Extension, string stop)
    {
        if (!Directory.Exists(source))
            throw new DirectoryNotFoundException("Source directory does not exist or could not be found: " + source);

        // Listed before the destination exists, so a destination inside the source is never among them.
        var subFolders = Directory.GetDirectories(source);
        Directory.CreateDirectory(destination);

        foreach (var file in Directory.GetFiles(source))
        {
            var name = Path.GetFileName(file);
            if (NameContainsAny(name, ignores)) continue;
            var target = Path.Combine(destination, name);
            if (addMD5Extension)
            {
                var hash = md5file(file);
                target += "." + hash;
                if (File.Exists(target) && md5file(target) == hash) continue;
            }
            File.Copy(file, target, overwrite: true);
        }

        foreach (var folder in subFolders)
        {
            if (string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)), stop, StringComparison.Ordinal)) continue;
            CopyTree(folder, Path.Combine(destination, Path.GetFileName(folder)), ignores, addMD5Extension, stop);
        }
    }

    private static bool NameContainsAny(string name, string[]? parts)
    {
        if (parts is null) return false;
        foreach (var part in parts)
        {
            if (!string.IsNullOrEmpty(part) && name.Contains(part, StringComparison.Ordinal)) return true;
        }
        return false;
    }
}
