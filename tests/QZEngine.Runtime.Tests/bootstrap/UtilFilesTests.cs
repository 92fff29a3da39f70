/*
 * Exercises the static Util helpers for compression, file access, ignore rules, zip packing and
 * tree copying on real files. xUnit creates a new instance for each test case, so every case works
 * in its own TempFolder, made by the field initializer and given up in Dispose. A case lays out
 * its input under that folder, calls the helper, and then reads the disk or the archive to see
 * what was left there. Paths therefore have to go through the folder, or cases would begin to see
 * each other's files.
 */
using System.IO.Compression;
using QZEngine.Runtime.Tests.TestSupport;
using QZGame.Runtime.App.HotUpdate;

namespace QZEngine.Runtime.Tests.Bootstrap;

/// <summary>Compression and file helpers of the app utilities, in a real temporary folder.</summary>
public sealed class UtilFilesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Zip_and_Unzip_round_trip_texts_and_bytes()
    {
        const string text = "版本 1.2.3 — ok";

        Assert.Equal(text, Util.Unzip(Util.Zip(text)));
        Assert.Equal(new byte[] { 1, 2, 3 }, Util.UnzipBytes(Util.Zip(new byte[] { 1, 2, 3 })));
        // 0x1F is the first byte of the gzip signature, so this pins the container format, which a
        // round trip alone would not.
        Assert.Equal(0x1F, Util.Zip(text)[0]);
        // Empty input has no gzip header to read, yet it gives an empty text instead of an
        // exception.
        Assert.Equal("", Util.Unzip([]));
    }

    [Fact]
    public void WriteTextFile_with_compression_writes_the_gzip_of_the_utf8_text()
    {
        // The test creates neither "deep" nor "deep/er" itself; the first write has to cope with
        // that.
        var path = _folder.Combine("deep/er/file.txt");

        Util.WriteTextFile(path, "压缩 text", compress: true);

        Assert.Equal("压缩 text", System.Text.Encoding.UTF8.GetString(Util.UnzipBytes(File.ReadAllBytes(path))));
        Util.WriteTextFile(path, "plain", compress: false);
        Assert.Equal("plain", Util.GetFileText(path));
        // "plain" is five ASCII bytes, so a size of 5 shows that no byte order mark was added and
        // that nothing of the earlier gzip content remains behind it.
        Assert.Equal(5, Util.fileSize(path));
    }

    [Fact]
    public void WriteFile_creates_the_folder_and_DeleteFile_and_DeleteDir_tolerate_missing_paths()
    {
        var path = _folder.Combine("a/b/c.bin");

        Util.WriteFile(path, [9, 8], compress: false);
        Assert.Equal(new byte[] { 9, 8 }, File.ReadAllBytes(path));

        Util.DeleteFile(path);
        // The second call meets a path that is already gone and must return quietly.
        Util.DeleteFile(path);
        Assert.False(File.Exists(path));
        // "a" still holds the folder "b" here, so the delete has to be recursive.
        Util.DeleteDir(_folder.Combine("a"));
        Util.DeleteDir(_folder.Combine("a"));
        Assert.False(Directory.Exists(_folder.Combine("a")));
    }

    /// <summary>
    /// A path is ignored either for a folder segment, at the start (".git/") or deeper
    /// ("proj/.idea/"), or for its extension (".meta", ".rbx", ".iml").
    /// </summary>
    [Theory]
    [InlineData(".git/config", true)]
    [InlineData("src/x.meta", true)]
    [InlineData("proj/.idea/ws.xml", true)]
    [InlineData("a/.vscode/s.json", true)]
    [InlineData("tool.rbx", true)]
    [InlineData("m.iml", true)]
    [InlineData("src/main.lua", false)]
    public void IsIgnoreFile_table(string path, bool expected) => Assert.Equal(expected, Util.IsIgnoreFile(path));

    [Fact]
    public void PackZip_packs_kept_files_by_relative_path_and_not_the_archive_itself()
    {
        var source = _folder.Combine("src");
        _folder.Write("src/a.txt", "a");
        _folder.Write("src/sub/b.txt", "b");
        _folder.Write("src/sub/b.txt.meta", "m");
        var target = Path.Combine(source, "out.zip");
        // The archive lies inside the folder being packed and already exists, so packing must both
        // replace it and leave it out of its own entries.
        File.WriteAllText(target, "old archive");

        Util.PackZip(source, target);

        using var archive = ZipFile.OpenRead(target);
        // Entry names are relative to the source and use forward slashes. They are sorted first,
        // so the test does not depend on the order in which the folder is walked.
        Assert.Equal(["a.txt", "sub/b.txt"], archive.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void DirectoryCopy_copies_the_tree_and_skips_ignored_names()
    {
        _folder.Write("src/keep.txt", "k");
        _folder.Write("src/skip.log", "s");
        _folder.Write("src/sub/inner.txt", "i");
        var dest = _folder.Combine("dest");

        Util.DirectoryCopy(_folder.Combine("src"), dest, [".log"], addMD5Extension: false);

        Assert.Equal("k", File.ReadAllText(Path.Combine(dest, "keep.txt")));
        Assert.Equal("i", File.ReadAllText(Path.Combine(dest, "sub", "inner.txt")));
        Assert.False(File.Exists(Path.Combine(dest, "skip.log")));
    }

    [Fact]
    public void DirectoryCopy_with_md5_names_leaves_an_identical_copy_alone()
    {
        var source = _folder.Write("src/data.bin", "abc");
        var dest = _folder.Combine("dest");
        // The copy's name is the source name, a dot and the MD5 of the content, here that of
        // "abc".
        var target = Path.Combine(dest, "data.bin.900150983cd24fb0d6963f7d28e17f72");

        Util.DirectoryCopy(_folder.Combine("src"), dest, null, addMD5Extension: true);
        Assert.True(File.Exists(target));
        // An old write time serves as a marker: if the second run wrote the file again, the time
        // would no longer be this one.
        var stamp = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(target, stamp);

        Util.DirectoryCopy(_folder.Combine("src"), dest, null, addMD5Extension: true);

        Assert.Equal(stamp, File.GetLastWriteTimeUtc(target));
        Assert.Single(Directory.GetFiles(dest));
        _ = source;
    }

    [Fact]
    public void DirectoryCopy_into_a_folder_inside_the_source_does_not_copy_into_itself()
    {
        _folder.Write("src/a.txt", "a");
        _folder.Write("src/sub/b.txt", "b");
        // The destination is itself a child of the source. A walk that picked it up would produce
        // backup/backup, which the last assertion rules out.
        var dest = _folder.Combine("src/backup");

        Util.DirectoryCopy(_folder.Combine("src"), dest, null, addMD5Extension: false);

        Assert.True(File.Exists(Path.Combine(dest, "a.txt")));
        Assert.True(File.Exists(Path.Combine(dest, "sub", "b.txt")));
        Assert.False(Directory.Exists(Path.Combine(dest, "backup")));
    }

    [Fact]
    public void DirectoryCopy_of_a_missing_source_names_it()
    {
        var missing = _folder.Combine("nope");

        var e = Assert.Throws<DirectoryNotFoundException>(() => Util.DirectoryCopy(missing, _folder.Combine("d"), null, false));

        Assert.Equal("Source directory does not exist or could not be found: " + missing, e.Message);
    }

    [Fact]
    public void CopyTo_copies_the_rest_of_a_stream()
    {
        var bytes = new byte[10_000];
        new Random(1).NextBytes(bytes);
        using var source = new MemoryStream(bytes);
        // Copying starts at the current position, so 10,000 - 100 = 9,900 bytes are expected, not
        // the whole buffer.
        source.Position = 100;
        using var dest = new MemoryStream();

        Util.CopyTo(source, dest);

        Assert.Equal(bytes[100..], dest.ToArray());
    }
}
