/*
 * Checks how version lists, gzipped text with one name=hash=size entry per line, are parsed,
 * looked up and compared with files. The tests build a FileVersionDict from raw bytes, from a
 * document folder with or without a saved list file, or through the cached in-app list. The byte
 * form throws on unreadable input, while a saved list that can't be read is deleted and treated as
 * empty. The in-app list is shared static state, so a test that rewrites its file must clear the
 * cache before the change shows.
 */
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.Tests.HotUpdate;

public sealed class FileVersionDictTests : HotUpdateTest
{
    /// <summary>
    /// An empty size reads as 0 and spaces around a size are ignored. The last row's hash is 2^64 -
    /// 1, the largest value an unsigned 64-bit hash can take.
    /// </summary>
    [Theory]
    [InlineData("x=123=456\r\n", "x", "123", 456L)]
    [InlineData("x=123=\n", "x", "123", 0L)]
    [InlineData("x=123= 7 ", "x", "123", 7L)]
    [InlineData("ui/a.bundle=18446744073709551615=9", "ui/a.bundle", "18446744073709551615", 9L)]
    public void A_line_of_three_fields_is_one_entry(string text, string name, string hash, long size)
    {
        var list = new FileVersionDict(IOUtils.Zip(text), null);

        var entry = Assert.Single(list.Entries);
        Assert.Equal((name, hash, size, name + "." + hash), (entry.Name, entry.FileHash, entry.Size, entry.NameWithHash));
        Assert.Equal(hash, list[name]);
        Assert.Equal(hash, list.GetFileMD5(name));
        // For an unknown name the indexer gives "" but the two methods give null, so callers must
        // test for the right one.
        Assert.Equal("", list["other"]);
        Assert.Null(list.GetFileMD5("other"));
        Assert.Null(list.GetFileNameWithHash("other"));
    }

    /// <summary>
    /// Lines with two or four fields are dropped without failing the list, unlike three-field lines
    /// with bad values, which throw.
    /// </summary>
    [Theory]
    [InlineData("a=1", "Invalid file info: a")]
    [InlineData("a=1=2=3", "Invalid file info: a")]
    [InlineData("\n\n", null)]
    [InlineData("=1", null)]
    public void Other_lines_are_skipped_and_logged_when_their_first_field_is_not_empty(string text, string? logged)
    {
        var list = new FileVersionDict(IOUtils.Zip(text), null);

        Assert.Equal(0, list.Count);
        Assert.Equal(logged is not null, LoggedLines.Any(l => l.Text == logged));
    }

    [Fact]
    public void A_prefix_goes_in_front_of_every_name_and_entries_keep_their_order()
    {
        var list = new FileVersionDict(IOUtils.Zip("ui/a=7=9\nb=8=1\n"), "dynamicres/");

        Assert.Equal(["dynamicres/ui/a", "dynamicres/b"], list.Select(p => p.Key));
        // The prefix becomes part of the key, so lookups must include it.
        Assert.Equal("dynamicres/ui/a.7", list.GetFileNameWithHash("dynamicres/ui/a"));
    }

    /// <summary>
    /// These lines have three fields but a bad name, hash or size, or repeat a name. The hash is
    /// checked as strictly as the name because it ends up in a file name (name.hash).
    /// 18446744073709551616 is one above the largest unsigned 64-bit value.
    /// </summary>
    [Theory]
    [InlineData("../../x=1=2")]
    [InlineData("/etc/x=1=2")]
    [InlineData("C:/Windows/x=1=2")]
    [InlineData("a\\b=1=2")]
    [InlineData("a//b=1=2")]
    [InlineData("a/./b=1=2")]
    [InlineData("a/\u0001=1=2")]
    [InlineData("x=1/../../../y=2")]
    [InlineData("x=abc=2")]
    [InlineData("x=-1=2")]
    [InlineData("x=18446744073709551616=2")]
    [InlineData("x=000000000000000000001=2")]
    [InlineData("x==2")]
    [InlineData("x=1=big")]
    [InlineData("x=1=2\nx=3=4")]
    public void A_hostile_or_malformed_entry_makes_the_whole_list_unreadable(string text)
    {
        // The valid first line shows that one bad entry rejects the whole list instead of being
        // skipped.
        Assert.Throws<InvalidDataException>(() => new FileVersionDict(IOUtils.Zip("good=1=1\n" + text + "\n"), null));
    }

    [Fact]
    public void Bytes_that_are_not_gzip_are_unreadable_and_absent_bytes_an_empty_list()
    {
        Assert.Throws<InvalidDataException>(() => new FileVersionDict("x=1=2"u8.ToArray(), null));
        Assert.Equal(0, new FileVersionDict((byte[]?)null, null).Count);
        Assert.Equal(0, new FileVersionDict([], null).Count);
    }

    [Fact]
    public void The_folder_form_hashes_document_copies_and_checks_a_saved_list()
    {
        var bytes = "content"u8.ToArray();
        // Lists hold the hash as decimal digits, so it is formatted with the invariant culture to
        // match.
        var hash = IOUtils.WyHashFile(WriteDocument("Stage/a/b.bin", bytes)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        IOUtils.WriteFile(DocumentPath("Stage/version_list.1.0.1"), System.Text.Encoding.UTF8.GetBytes("a/b.bin=" + hash + "=7\n"), true);

        // Without a list file name the hash comes from the document copy itself, and a missing
        // file gives "".
        var folder = new FileVersionDict("Stage/", FileService);
        Assert.Equal(hash, folder["a/b.bin"]);
        Assert.Equal("", folder["missing.bin"]);
        Assert.Equal(DocumentRoot + "/Stage/a/b.bin", folder.GetFilePath("a/b.bin"));

        var saved = new FileVersionDict("Stage", FileService, "version_list.1.0.1");
        Assert.Equal(1, saved.Count);
        Assert.True(saved.Check());
        // "changed" is 7 bytes like "content", so the size in the list still matches and only the
        // hash can reveal the change.
        File.WriteAllText(DocumentPath("Stage/a/b.bin"), "changed");
        Assert.False(saved.Check());
    }

    [Fact]
    public void An_unreadable_saved_list_is_deleted_logged_and_taken_as_absent()
    {
        var path = WriteDocument("Stage/version_list.1.0.1", "not gzip");

        var saved = new FileVersionDict("Stage", FileService, "version_list.1.0.1");

        Assert.False(saved.HasEntries);
        Assert.False(File.Exists(path));
        Assert.Contains(LoggedErrors, e => e.StartsWith("unreadable saved version list Stage/version_list.1.0.1 deleted", StringComparison.Ordinal));
    }

    [Fact]
    public void Lists_written_by_the_builder_read_back_with_every_bundle_and_its_hash()
    {
        var build = HotUpdateProject.Build(Root, "1.0.1");

        var cdnList = new FileVersionDict(File.ReadAllBytes(Path.Combine(build.CdnDir, "version_list.1.0.1")), null);
        var dynamicList = new FileVersionDict(File.ReadAllBytes(Path.Combine(build.BundlesDir, "dynamicres_version_list")), "dynamicres/");

        Assert.True(cdnList.Count >= 4);
        Assert.Contains("dynamicres_version_list", cdnList.Select(p => p.Key));
        foreach (var entry in cdnList.Entries)
        {
            // The build folder holds bundles under plain names, while the CDN folder holds them
            // under name.hash.
            var file = Path.Combine(build.BundlesDir, entry.Name);
            Assert.Equal(new FileInfo(file).Length, entry.Size);
            Assert.True(File.Exists(Path.Combine(build.CdnDir, entry.NameWithHash)), entry.NameWithHash);
        }
        // The project has one dynamic resource. The "dynamicres/" prefix turns its listed name
        // into a path relative to the build folder.
        var dynamic = Assert.Single(dynamicList.Entries);
        Assert.StartsWith("dynamicres/", dynamic.Name, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(build.BundlesDir, dynamic.Name)));
    }

    [Fact]
    public void The_in_app_list_is_read_once_until_the_cache_is_cleared()
    {
        IOUtils.WriteFile(Path.Combine(InAppRoot, BundlesPath, "version_list"), "a=1=1\n"u8.ToArray(), true);
        Assert.Equal("1", FileVersionDict.InApp["a"]);
        Assert.Contains(LoggedLines, l => l.Text == "InAppBytes pass");

        IOUtils.WriteFile(Path.Combine(InAppRoot, BundlesPath, "version_list"), "a=2=1\n"u8.ToArray(), true);
        // The file now says 2, but the cached list still answers 1 until ClearCache.
        Assert.Equal("1", FileVersionDict.InApp["a"]);
        FileVersionDict.ClearCache();
        Assert.Equal("2", FileVersionDict.InApp["a"]);
    }
}
