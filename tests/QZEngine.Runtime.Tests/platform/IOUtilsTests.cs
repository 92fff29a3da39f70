/*
 * Pins down what the IOUtils helpers do with gzip data, digests, zip archives, directory copies,
 * path checks and raw struct bytes. A typical test builds a small file tree through _temp, calls a
 * helper and then inspects the disk or the returned value. xUnit creates a new instance for each
 * test case, so each case starts with its own temporary folder and disposes it at the end. Where
 * it can, a test compares against an independent source, such as the .NET gzip and zip readers,
 * published digests or WyHashReference, so that a helper is not checked only against itself.
 */
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Text;
using QZEngine.Runtime.Tests.TestSupport;
using QZEngine.Runtime.Tests.Utils.Hash;
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.Tests.Platform;

public sealed class IOUtilsTests : IDisposable
{
    /// <summary>
    /// Created anew for each case, including each row of a theory, so tests can reuse names such as
    /// "missing" without seeing one another's files.
    /// </summary>
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    public static TheoryData<string> Texts() => new()
    {
        "a",
        "name=123456=789\nother/file.bin=1=2\n",
        "中文 и кириллица \U0001F600 \uD83D\uDE00 tabs\tand\r\nnewlines",
        new string('x', 100_000),
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Gzip_round_trips_text_and_interoperates_with_the_standard_reader(string text)
    {
        var zipped = IOUtils.Zip(text);
        // 1f 8b are the two magic bytes that open a gzip stream.
        Assert.Equal(new byte[] { 0x1f, 0x8b }, zipped[..2]);
        Assert.Equal(text, IOUtils.Unzip(zipped));

        // Reading with the standard class shows the output is real gzip and not just something
        // Unzip understands. Comparing raw bytes also fixes the text encoding as UTF-8 without a
        // byte order mark.
        using var reader = new GZipStream(new MemoryStream(zipped), CompressionMode.Decompress);
        using var plain = new MemoryStream();
        reader.CopyTo(plain);
        Assert.Equal(Encoding.UTF8.GetBytes(text), plain.ToArray());

        using var written = new MemoryStream();
        // The inner block must end before the bytes are taken, because GZipStream writes its last
        // data and trailer on dispose. leaveOpen keeps the memory stream under the control of its
        // own using.
        using (var writer = new GZipStream(written, CompressionLevel.SmallestSize, leaveOpen: true))
            writer.Write(Encoding.UTF8.GetBytes(text));
        Assert.Equal(text, IOUtils.Unzip(written.ToArray()));
        Assert.Equal(Encoding.UTF8.GetBytes(text), IOUtils.UnzipBytes(written.ToArray()));
    }

    [Fact]
    public void Gzip_of_nothing_is_an_empty_array_and_back()
    {
        Assert.Empty(IOUtils.Zip(""));
        // The cast picks the string overload; a bare null would fit the byte array overload too.
        Assert.Empty(IOUtils.Zip((string?)null));
        Assert.Empty(IOUtils.Zip(Array.Empty<byte>()));
        Assert.Empty(IOUtils.Zip((byte[]?)null));
        Assert.Equal("", IOUtils.Unzip(Array.Empty<byte>()));
        Assert.Equal("", IOUtils.Unzip(null));
        // Null is treated differently by the two readers: Unzip turns it into "", while UnzipBytes
        // throws.
        Assert.Throws<ArgumentNullException>(() => IOUtils.UnzipBytes(null!));
    }

    [Fact]
    public void Damaged_gzip_fails_with_invalid_data()
    {
        var zipped = IOUtils.Zip("some text that compresses to more than a few bytes");
        // A gzip header without optional fields takes ten bytes, so index 12 lies in the
        // compressed data: the header still reads well and the failure has to come from decoding.
        zipped[12] ^= 0xff;
        Assert.ThrowsAny<InvalidDataException>(() => IOUtils.UnzipBytes(zipped));
        // These four bytes lack the gzip magic, so this input fails at the header instead.
        Assert.ThrowsAny<InvalidDataException>(() => IOUtils.UnzipBytes([1, 2, 3, 4]));
    }

    [Fact]
    public void Compressed_text_and_byte_writes_give_the_same_file()
    {
        const string text = "version=1.2.3\n中文";
        var textPath = _temp.Combine("a/b/text.gz");
        var bytesPath = _temp.Combine("c/bytes.gz");

        IOUtils.WriteTextFile(textPath, text, compress: true);
        IOUtils.WriteFile(bytesPath, Encoding.UTF8.GetBytes(text), compress: true);

        Assert.Equal(text, IOUtils.Unzip(File.ReadAllBytes(textPath)));
        // Holds only while both paths encode the text alike, compress at the same level and put
        // nothing variable, such as a file name or time, in the gzip header.
        Assert.Equal(File.ReadAllBytes(textPath), File.ReadAllBytes(bytesPath));
    }

    [Fact]
    public void Text_write_is_utf8_without_mark_and_replaces_a_longer_file()
    {
        var path = _temp.Combine("deep/er/file.txt");
        // The long first write matters: opening the file without truncating it would leave 4,998
        // old bytes behind the two bytes of "é".
        IOUtils.WriteTextFile(path, new string('z', 5000), compress: false);
        IOUtils.WriteTextFile(path, "é", compress: false);

        Assert.Equal(new byte[] { 0xC3, 0xA9 }, File.ReadAllBytes(path));
        // Also shows that no temporary or backup file stays beside the target.
        Assert.Equal(["file.txt"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void Write_without_folder_part_fails()
    {
        // A bare name has no folder to create, and the helper throws instead of writing into the
        // current directory.
        Assert.Throws<ArgumentException>(() => IOUtils.WriteFile("file-without-folder.bin", [1], compress: false));
    }

    [Fact]
    public void Md5_forms_have_their_cases_and_lengths()
    {
        // The MD5 of zero bytes, in lower case. MD5ForBytes and MD5 return this form but MD5Stream
        // returns upper case, so digests from different helpers need a comparison that ignores
        // case.
        const string emptyDigest = "d41d8cd98f00b204e9800998ecf8427e";
        Assert.Equal(emptyDigest, IOUtils.MD5ForBytes([]));
        Assert.Equal(emptyDigest, IOUtils.MD5(""));
        Assert.Equal(emptyDigest.ToUpperInvariant(), IOUtils.MD5Stream(new MemoryStream()));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", IOUtils.MD5("abc"));

        // MD516bit hashes the UTF-16 bytes of the text and keeps the middle 16 of the 32
        // upper-case hex digits, which are digest bytes 4 to 11. It is therefore not a piece of
        // what MD5("abc") returns.
        var full = Convert.ToHexString(System.Security.Cryptography.MD5.HashData(Encoding.Unicode.GetBytes("abc")));
        Assert.Equal(full.Substring(8, 16), IOUtils.MD516bit("abc"));

        var path = _temp.Write("f.txt", "abc");
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", IOUtils.MD5File(path));
        var error = Assert.ThrowsAny<Exception>(() => IOUtils.MD5File(_temp.Combine("missing")));
        // Only the message prefix is fixed; ThrowsAny leaves the exception type open.
        Assert.StartsWith("md5file() fail, error:", error.Message);
    }

    [Fact]
    public void Content_hash_of_files_is_the_chained_form()
    {
        Assert.Equal(0UL, IOUtils.WyHashFile(_temp.Write("empty", [])));
        // 196,613 bytes: three full runs of 65,536 and five more, so a hash that reads in blocks
        // of that size has to chain several and finish on a short one.
        var bytes = WyHashReference.RandomBytes(3 * 65536 + 5, seed: 3);
        Assert.Equal(WyHashReference.Chained(bytes), IOUtils.WyHashFile(_temp.Write("big", bytes)));
        Assert.Equal(3173178352383971625UL, IOUtils.WyHash("abc"));
        Assert.Throws<FileNotFoundException>(() => IOUtils.WyHashFile(_temp.Combine("missing")));
    }

    [Fact]
    public void ZipFolder_names_entries_by_their_whole_relative_path()
    {
        // One file at the top and one two folders down show that entry names keep the folders,
        // with forward slashes. The nested release.zip has to be left out.
        var source = _temp.Combine("src");
        _temp.Write("src/top.txt", "top");
        _temp.Write("src/sub/deeper/leaf.txt", "leaf");
        _temp.Write("src/release.zip", "skip");
        var zipFile = _temp.Combine("out.zip");

        IOUtils.ZipFolder(source, zipFile);

        using var archive = ZipFile.OpenRead(zipFile);
        // Sorted because the entry order follows directory enumeration; ordinal comparison keeps
        // the result independent of the culture.
        var names = archive.Entries.Select(e => e.FullName).OrderBy(n => n, StringComparer.Ordinal).ToArray();
        Assert.Equal(["sub/deeper/leaf.txt", "top.txt"], names);
        using var reader = new StreamReader(archive.GetEntry("sub/deeper/leaf.txt")!.Open());
        Assert.Equal("leaf", reader.ReadToEnd());
    }

    [Fact]
    public void PackZip_skips_ignored_files_and_replaces_the_target()
    {
        var source = _temp.Combine("pack");
        _temp.Write("pack/a/keep.bin", "k");
        _temp.Write("pack/a/keep.bin.meta", "m");
        _temp.Write("pack/.idea/workspace.xml", "i");
        _temp.Write("pack/.hidden", "h");
        // The target already exists and is not an archive, so opening it for update would fail;
        // PackZip has to replace it. It lies beside the packed folder, not within it.
        var target = _temp.Write("pack.zip", "not a zip yet");

        IOUtils.PackZip(source, target);

        using var archive = ZipFile.OpenRead(target);
        Assert.Equal(["a/keep.bin"], archive.Entries.Select(e => e.FullName));
    }

    /// <summary>
    /// The folder.meta row shows the reach of substring matching: ".meta" anywhere in the path is
    /// enough, so a folder with such a name takes its files with it, even an ordinary .png.
    /// </summary>
    [Theory]
    [InlineData(".gitignore", true)]
    [InlineData("/proj/Assets/x.png.meta", true)]
    [InlineData("/proj/Assets/folder.meta/x.png", true)]
    [InlineData("/proj/.vscode/settings.json", true)]
    [InlineData("/proj/tools/x.rbx", true)]
    [InlineData("/proj/App.iml", true)]
    [InlineData("/proj/Assets/x.png", false)]
    public void IsIgnoreFile_tests_plain_substrings(string path, bool ignored)
    {
        Assert.Equal(ignored, IOUtils.IsIgnoreFile(path));
    }

    [Fact]
    public void DirectoryCopy_with_hash_names_copies_nothing_the_second_time()
    {
        var source = _temp.Combine("from");
        _temp.Write("from/a.bin", "aaa");
        _temp.Write("from/sub/b.bin", "bbb");
        _temp.Write("from/sub/skip.log", "x");
        var destination = _temp.Combine("to");

        // The entry "sub/skip" is only the start of "sub/skip.log", so the list matches on part of
        // a path. It is written with a forward slash.
        IOUtils.DirectoryCopy(source, destination, ["sub/skip"], addMD5Extension: true);

        // Whatever the parameter name suggests, the suffix is the WyHashFile value as a decimal
        // number, giving a name of the form a.bin.<number>.
        var copied = Path.Combine(destination, "a.bin." + IOUtils.WyHashFile(Path.Combine(source, "a.bin")));
        Assert.True(File.Exists(copied));
        Assert.True(File.Exists(Path.Combine(destination, "sub", "b.bin." + IOUtils.WyHashFile(Path.Combine(source, "sub", "b.bin")))));
        // The wildcard would catch the skipped file with or without a hash suffix.
        Assert.Empty(Directory.GetFiles(Path.Combine(destination, "sub"), "skip*"));

        // An old time serves as a marker. Copying a.bin again would replace it with the source's
        // time or the current one, so an unchanged stamp proves that the existing file was left
        // alone.
        var stamp = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(copied, stamp);
        IOUtils.DirectoryCopy(source, destination, null, addMD5Extension: true);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(copied));
    }

    [Fact]
    public void DirectoryCopy_into_its_own_subfolder_does_not_copy_the_copy()
    {
        var source = _temp.Combine("self");
        _temp.Write("self/a.txt", "a");
        _temp.Write("self/inner/b.txt", "b");
        // The destination lies inside the source, so a copy that lists folders while it creates
        // them could find its own output and keep descending.
        var destination = Path.Combine(source, "inner", "copy");

        IOUtils.DirectoryCopy(source, destination, null, addMD5Extension: false);
        // The same trap for the other copy helper, one level down from the source. It runs second,
        // so its source tree already contains inner/copy.
        IOUtils.CopyDirectory(source, Path.Combine(source, "again"));

        Assert.True(File.Exists(Path.Combine(destination, "a.txt")));
        Assert.True(File.Exists(Path.Combine(destination, "inner", "b.txt")));
        // The inner folder is copied with b.txt, but the destination within it is left out, not
        // even appearing as an empty folder.
        Assert.False(Directory.Exists(Path.Combine(destination, "inner", "copy")));
        Assert.False(Directory.Exists(Path.Combine(source, "again", "again")));
    }

    [Fact]
    public void DirectoryCopy_of_a_missing_source_names_it()
    {
        var missing = _temp.Combine("nope");
        var error = Assert.Throws<DirectoryNotFoundException>(() => IOUtils.DirectoryCopy(missing, _temp.Combine("to"), null, false));
        // The message ends with the path just as the caller passed it.
        Assert.Equal("Source directory does not exist or could not be found: " + missing, error.Message);
    }

    [Fact]
    public void DirectoryCopy_1_skips_whole_folders_by_their_destination_path()
    {
        var source = _temp.Combine("tree");
        _temp.Write("tree/keep/a.txt", "a");
        _temp.Write("tree/Editor/b.txt", "b");
        _temp.Write("tree/Editor/deep/c.txt", "c");
        var destination = _temp.Combine("out");

        // One entry prunes a whole subtree: neither b.txt nor deep/c.txt is copied, and no empty
        // Editor folder is left in the destination.
        IOUtils.DirectoryCopy_1(source, destination, ["Editor"], addMD5Extension: false);

        Assert.True(File.Exists(Path.Combine(destination, "keep", "a.txt")));
        Assert.False(Directory.Exists(Path.Combine(destination, "Editor")));
    }

    [Fact]
    public void CopyDirectory_copies_the_tree_and_creates_a_missing_source()
    {
        _temp.Write("cd/a.txt", "a");
        _temp.Write("cd/x/y/b.txt", "b");
        IOUtils.CopyDirectory(_temp.Combine("cd"), _temp.Combine("cd2"));
        Assert.Equal("b", File.ReadAllText(_temp.Combine("cd2/x/y/b.txt")));

        // A missing source is no error here, unlike in DirectoryCopy: the helper creates it and
        // ends with two empty folders.
        IOUtils.CopyDirectory(_temp.Combine("absent"), _temp.Combine("absent2"));
        Assert.True(Directory.Exists(_temp.Combine("absent")));
        Assert.True(Directory.Exists(_temp.Combine("absent2")));
    }

    [Fact]
    public void GetDirectoryPath_accepts_only_rooted_existing_paths()
    {
        var file = _temp.Write("d/f.txt", "x");
        // A file yields its parent folder, whereas an existing folder yields itself, as the next
        // assertion shows.
        Assert.Equal(Path.GetDirectoryName(file), IOUtils.GetDirectoryPath(file));
        Assert.Equal(_temp.Path, IOUtils.GetDirectoryPath(_temp.Path));

        var relative = Path.GetRelativePath(Environment.CurrentDirectory, file);
        // Proves that the relative path does reach the file, so the refusal below comes from the
        // path not being rooted and not from a missing file.
        Assert.True(File.Exists(relative));
        // ArgumentException appends " (Parameter '...')" to its message when it has a parameter
        // name; the split removes that part.
        Assert.Equal("无效的文件路径", Assert.Throws<ArgumentException>(() => IOUtils.GetDirectoryPath(relative)).Message.Split(" (")[0]);
        Assert.Throws<ArgumentException>(() => IOUtils.GetDirectoryPath(_temp.Combine("missing")));
    }

    [Fact]
    public void Small_file_helpers_tolerate_missing_paths()
    {
        // A missing file reads as "", so a caller cannot tell it from an empty one by this result.
        Assert.Equal("", IOUtils.GetFileText(_temp.Combine("missing")));
        IOUtils.DeleteFile(_temp.Combine("missing"));
        IOUtils.DeleteDir(_temp.Combine("missing"));
        IOUtils.DeleteDirectory(_temp.Combine("missing"), recursive: false);
        Assert.False(IOUtils.HasWriteAccessToFolder(_temp.Combine("missing")));
        Assert.True(IOUtils.HasWriteAccessToFolder(_temp.Path));
        // Run after the write check on purpose: neither a probe file nor a "missing" folder may
        // remain.
        Assert.Empty(Directory.GetFileSystemEntries(_temp.Path));
        // FileSize is the exception among these helpers and throws, since no number could stand
        // for a missing file without being ambiguous.
        Assert.Throws<FileNotFoundException>(() => IOUtils.FileSize(_temp.Combine("missing")));

        _temp.Write("dir/a/b.txt", "12345");
        Assert.Equal(5, IOUtils.FileSize(_temp.Combine("dir/a/b.txt")));
        IOUtils.DeleteDir(_temp.Combine("dir"));
        Assert.False(Directory.Exists(_temp.Combine("dir")));
    }

    [Fact]
    public void CopyTo_copies_the_rest_of_the_stream()
    {
        var bytes = WyHashReference.RandomBytes(10_000, seed: 9);
        using var source = new MemoryStream(bytes);
        // Copying starts at the current position without rewinding, so 9,900 of the 10,000 bytes
        // arrive.
        source.Position = 100;
        using var destination = new MemoryStream();
        IOUtils.CopyTo(source, destination);
        Assert.Equal(bytes[100..], destination.ToArray());
    }

    /// <summary>
    /// Pack = 1 removes padding, giving 4 + 2 + 8 = 14 bytes. With default alignment Stamp would
    /// start at offset 8 and the size would be 16.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct Record
    {
        public int Id;
        public short Kind;
        public long Stamp;
    }

    [Fact]
    public void Records_round_trip_and_a_read_past_the_end_is_refused()
    {
        var record = new Record { Id = 7, Kind = -2, Stamp = long.MaxValue };
        var bytes = IOUtils.StructToBytes(record);
        Assert.Equal(14, bytes.Length);

        // Two leading bytes make the array 16 long, so a record at offset 2 ends exactly at its
        // end. Offset 3 would need 17 bytes, and offset 100 starts beyond the array; both must
        // throw before memory outside it is read.
        byte[] padded = [0xAA, 0xBB, .. bytes];
        Assert.Equal(record, IOUtils.BytesToStruct<Record>(padded, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => IOUtils.BytesToStruct<Record>(padded, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => IOUtils.BytesToStruct<Record>(padded, 100));
    }
}
