/*
 * Exercises QZFileService and its file and directory handles, which look up a relative name in two
 * places: the document folder and the files packaged with the app. DefaultSearchPath decides
 * whether a handle's current reads prefer a document copy or go straight to the packaged one.
 * Tests choose a platform with Use before they build the device and the service, whose roots and
 * URLs come from that profile. Most reading tests start from EditorFiles, fill the roots with
 * Write and then compare what the service or a handle returns.
 */
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Platform.Engine;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Common;
using QZEngine.Runtime.Utils.IO;

namespace QZEngine.Runtime.Tests.Platform;

public sealed class QZFileServiceTests : DeviceProfileFixture
{
    public static TheoryData<RuntimePlatform, string, string> UrlProfiles() => new()
    {
        // platform, file protocol, in-app URL prefix in front of the in-app root
        { RuntimePlatform.Android, "file://", "jar:file://" },
        { RuntimePlatform.WindowsEditor, "file:///", "file:///" },
        { RuntimePlatform.MacEditor, "file://", "file://" },
        { RuntimePlatform.IOS, "file://", "file://" },
    };

    [Theory]
    [MemberData(nameof(UrlProfiles))]
    public void Roots_and_urls_follow_the_profile(RuntimePlatform platform, string protocol, string urlPrefix)
    {
        Use(platform);
        var device = NewDevice();
        var files = new QZFileService(device);

        Assert.Equal(protocol, files.FileProtocol);
        Assert.Equal(device.GetBuildPlatformName(), files.PlatformName);
        Assert.Equal(Profile.PersistentDataPath + "/", files.DocumentRoot);
        Assert.Equal(device.GetInAppPath(), files.InAppRoot);
        Assert.Equal(urlPrefix + files.InAppRoot, files.InAppRootWithProtocol);
        Assert.Equal(FileSearchPath.InDocument, files.DefaultSearchPath);

        Assert.Equal(files.DocumentRoot + "bundles/x", files.GetFullPath("bundles/x", FileSearchPath.InDocument));
        // GetFullPath simply joins: the root already ends in a slash, so a leading slash in the
        // name is kept and doubled.
        Assert.Equal(files.DocumentRoot + "/x", files.GetFullPath("/x", FileSearchPath.InDocument));
        // Android's packaged files sit inside the application archive and have no plain path, so
        // an in-app lookup yields the URL there and an ordinary path elsewhere.
        var inAppRoot = platform == RuntimePlatform.Android ? files.InAppRootWithProtocol : files.InAppRoot;
        Assert.Equal(inAppRoot + "bundles/x", files.GetFullPath("bundles/x", FileSearchPath.InApp));
    }

    [Fact]
    public void Android_in_app_url_is_jar_then_file_then_the_package()
    {
        var files = NewFileService();
        var url = files.GetFullPath("Bundles/Android/version_list", FileSearchPath.InApp);
        // In a jar URL the "!" divides the path of the archive from the path of the entry within
        // it.
        Assert.Equal("jar:file://" + Profile.DataPath + "!/assets/Bundles/Android/version_list", url);
    }

    [Fact]
    public void Windows_editor_url_has_three_slashes_and_forward_separators()
    {
        // The with expression changes just this one path in the profile. Backslashes have to
        // become forward slashes and a closing slash is added.
        Use(RuntimePlatform.WindowsEditor, p => p with { StreamingAssetsPath = @"C:\proj\Assets\StreamingAssets" });
        var files = NewFileService();
        Assert.Equal("C:/proj/Assets/StreamingAssets/", files.InAppRoot);
        Assert.Equal("file:///C:/proj/Assets/StreamingAssets/", files.InAppRootWithProtocol);
        // Outside Android the full path carries no protocol, so ordinary file calls can open it.
        Assert.Equal("C:/proj/Assets/StreamingAssets/stage", files.GetFullPath("stage", FileSearchPath.InApp));
    }

    [Fact]
    public void IOS_in_app_url_is_escaped()
    {
        Use(RuntimePlatform.IOS, p => p with { StreamingAssetsPath = "/var/containers/My App #1/Data/Raw" });
        var files = NewFileService();
        Assert.Equal("/var/containers/My App #1/Data/Raw/", files.InAppRoot);
        // Only the URL form is escaped, and only in part: spaces become %20 while "#" stays.
        // InAppRoot keeps the real folder name, which file calls need.
        Assert.Equal("file:///var/containers/My%20App%20#1/Data/Raw/", files.InAppRootWithProtocol);
    }

    [Theory]
    [InlineData(RuntimePlatform.WindowsPlayer)]
    [InlineData(RuntimePlatform.MacPlayer)]
    public void Desktop_players_cannot_build_the_file_service(RuntimePlatform platform)
    {
        Use(platform);
        var device = NewDevice();
        // Must come before the constructor runs, because the failing constructor logs through the
        // container.
        using var services = DefaultLoggerInContainer();
        var error = Assert.ThrowsAny<Exception>(() => new QZFileService(device));

        Assert.Equal("Assert Failed! ", error.Message);
        // The exception text does not say which platform was refused; that detail is found only in
        // this log entry.
        Assert.Contains(Log.Errors, e => e.Contains("not " + device.GetBuildPlatformName(), StringComparison.Ordinal));
        Assert.Contains(Log.Errors, e => e == "Assert Failed! ");
    }

    // The file service logs on the container's "Default" logger.
    private static ProcessReset DefaultLoggerInContainer()
    {
        // Handed back so that the caller's using undoes the process-wide container setup when the
        // test ends.
        var reset = new ProcessReset(TestSupport.RuntimeReset.Services);
        QZServices.SetUpBaseService(new Services.Container.DelegateSetting(c => c.AddLogServices().AddKeyedLoggers()));
        return reset;
    }

    /// <summary>
    /// On the Mac editor profile both roots are ordinary folders, so packaged files can be written
    /// and read like documents. Both folders are created up front because some tests write straight
    /// into them or beside them.
    /// </summary>
    private QZFileService EditorFiles()
    {
        Use(RuntimePlatform.MacEditor);
        var files = NewFileService();
        Directory.CreateDirectory(files.DocumentRoot);
        Directory.CreateDirectory(files.InAppRoot);
        return files;
    }

    private static void Write(string root, string relative, byte[] bytes)
    {
        // Plain concatenation works because both roots end in a slash; the relative name must not
        // start with one.
        var full = root + relative;
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>
    /// GetBytes adds no byte order mark, so a file has one only where a test writes it explicitly.
    /// </summary>
    private static void Write(string root, string relative, string text) => Write(root, relative, Encoding.UTF8.GetBytes(text));

    [Fact]
    public void Current_reads_take_the_document_copy_when_there_is_one()
    {
        var files = EditorFiles();
        Write(files.InAppRoot, "conf/stage", "packaged");
        // The handle is created before any document copy exists and is reused after one appears,
        // which shows that it looks at the disk on each read.
        var handle = files.CreateFileInfo("conf/stage");

        Assert.Equal("packaged", handle.Content());
        Assert.Equal("packaged"u8.ToArray(), handle.CurrentBytes());
        Assert.Equal(files.InAppRoot + "conf/stage", handle.CurrentPath());
        Assert.Null(handle.PathInDocument());

        Write(files.DocumentRoot, "conf/stage", "updated");
        Assert.Equal("updated", handle.Content());
        Assert.Equal("updated"u8.ToArray(), handle.CurrentBytes());
        Assert.Equal(files.DocumentRoot + "conf/stage", handle.CurrentPath());
        // The InApp and Document variants name their root themselves and ignore the preference
        // order.
        Assert.Equal("packaged", handle.InAppContent());
    }

    [Fact]
    public void InApp_default_ignores_an_existing_document_copy()
    {
        var files = EditorFiles();
        Write(files.InAppRoot, "conf/stage", "packaged");
        Write(files.DocumentRoot, "conf/stage", "updated");
        var handle = files.CreateFileInfo<QZFileInfo>("conf/stage");

        // Set after the handle was created, so the handle has to ask the service for the setting
        // and cannot keep its own copy.
        files.DefaultSearchPath = FileSearchPath.InApp;

        Assert.Equal("packaged", handle.Content());
        Assert.Equal("packaged"u8.ToArray(), handle.CurrentBytes());
        Assert.Equal(files.InAppRoot + "conf/stage", handle.CurrentPath());
        Assert.Equal("updated", handle.DocumentContent());
    }

    [Fact]
    public void Empty_document_file_wins_over_the_packaged_one()
    {
        var files = EditorFiles();
        Write(files.InAppRoot, "list", "packaged");
        // Existence decides, not length: a document file of zero bytes still hides the packaged
        // one and reads as an empty array or "".
        Write(files.DocumentRoot, "list", []);
        var handle = files.CreateFileInfo("list");

        Assert.Empty(handle.CurrentBytes()!);
        Assert.Equal("", handle.Content());
    }

    [Fact]
    public void File_in_neither_place_reads_as_null()
    {
        var files = EditorFiles();
        var handle = files.CreateFileInfo("nowhere");
        Assert.Null(handle.CurrentPath());
        // Null means that no file was found, which keeps it distinct from the "" of an empty file.
        Assert.Null(handle.Content());
        Assert.Null(handle.CurrentBytes());
        Assert.Null(files.GetFileContent("nowhere", FileSearchPath.InApp));
        Assert.False(files.FileExist("nowhere", FileSearchPath.InDocument));
    }

    [Fact]
    public void Text_reads_drop_a_byte_order_mark()
    {
        var files = EditorFiles();
        Write(files.DocumentRoot, "utf8bom", [0xEF, 0xBB, 0xBF, .. "中"u8.ToArray()]);
        // The UTF-16 mark does two jobs: it is dropped from the text and it selects the decoder.
        // Text without a mark is read as UTF-8, as the "plain" file shows.
        Write(files.DocumentRoot, "utf16", [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes("ab")]);
        Write(files.DocumentRoot, "plain", "中");
        Assert.Equal("中", files.GetFileContent("utf8bom", FileSearchPath.InDocument));
        Assert.Equal("ab", files.GetFileContent("utf16", FileSearchPath.InDocument));
        Assert.Equal("中", files.GetFileContent("plain", FileSearchPath.InDocument));
    }

    [Fact]
    public void Unzip_file_content_returns_the_compressed_bytes_unchanged()
    {
        var files = EditorFiles();
        var zipped = IOUtils.Zip("version list");
        Write(files.DocumentRoot, "version_list", zipped);
        // Whatever the method name suggests, the gzip bytes come back as stored, and the caller
        // still has to unzip them.
        Assert.Equal(zipped, files.GetUnzipFileContent("version_list", FileSearchPath.InDocument));
    }

    [Fact]
    public void Document_file_hash_is_empty_missing_zero_empty_and_decimal_otherwise()
    {
        var files = EditorFiles();
        // A missing file gives "" and an empty one "0", so the two stay distinguishable.
        Assert.Equal("", files.CreateFileInfo("missing").DocumentFileHash());

        Write(files.DocumentRoot, "empty", []);
        Assert.Equal("0", files.CreateFileInfo("empty").DocumentFileHash());

        Write(files.DocumentRoot, "Bundles/Android/abc", "abc");
        // The number exceeds long.MaxValue, about 9.22e18, so code that parses this text needs an
        // unsigned 64-bit type.
        Assert.Equal("16418733726611267054", files.CreateFileInfo("Bundles/Android/abc").DocumentFileHash());
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("conf/../../outside.txt")]
    [InlineData("/etc/hostname")]
    [InlineData("conf\\..\\..\\outside.txt")]
    [InlineData("")]
    public void Unsafe_names_read_as_missing_with_a_warning(string name)
    {
        using var services = DefaultLoggerInContainer();
        var files = EditorFiles();
        // Real files are planted one level above each root. Without them "../outside.txt" would
        // read as missing even if the name were followed, and the test would prove nothing.
        // TrimEnd is needed because GetDirectoryName on a path ending in a slash returns that same
        // folder, not its parent.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(files.DocumentRoot.TrimEnd('/'))!, "outside.txt"), "secret");
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(files.InAppRoot.TrimEnd('/'))!, "outside.txt"), "secret");

        foreach (var root in new[] { FileSearchPath.InDocument, FileSearchPath.InApp })
        {
            Assert.False(files.FileExist(name, root));
            Assert.Null(files.GetFileContent(name, root));
            Assert.Null(files.GetFileBytes(name, root));
        }
        Assert.Equal("", files.CreateFileInfo(name).DocumentFileHash());
        // A refused name looks just like a missing file in the results above; the warning in the
        // log tells them apart.
        Assert.Contains(Log.Lines, l => l.Level == QZEngine.Runtime.Meta.LogLevel.Warning);
    }

    [Fact]
    public void Directory_handle_strips_trailing_slashes_and_joins_with_one()
    {
        var files = EditorFiles();
        var folder = files.CreateDirInfo<QZDirectoryInfo>("a/b//");
        // Both trailing slashes go, so joining "c" below gives "a/b/c" and not "a/b///c".
        Assert.Equal("a/b", folder.DirPath);
        Assert.Same(files, folder.FileService);

        var file = folder.CreateFileInfo<QZFileInfo>("c");
        Assert.Equal("a/b/c", file.RelativePath);
        Assert.Same(files, file.FileService);
        // These two only join text: folder a/b is never created here, and the paths are returned
        // all the same.
        Assert.Equal(files.DocumentRoot + "a/b", folder.UnSafeDocumentRoot());
        Assert.Equal(files.InAppRoot + "a/b", folder.UnSafeInAppRoot());
    }

    [Fact]
    public void Handle_sees_a_search_path_switch_at_its_next_read()
    {
        var files = EditorFiles();
        Write(files.InAppRoot, "f", "app");
        Write(files.DocumentRoot, "f", "doc");
        // The handle keeps the service but no content or chosen root, so switching back and forth
        // takes effect without making a new handle.
        var handle = new QZFileInfo("f", files);
        Assert.Equal("doc", handle.Content());
        files.DefaultSearchPath = FileSearchPath.InApp;
        Assert.Equal("app", handle.Content());
        files.DefaultSearchPath = FileSearchPath.InDocument;
        Assert.Equal("doc", handle.Content());
    }

    [Fact]
    public void Uninitialised_handle_fails_clearly()
    {
        // The parameterless constructors leave a handle without a service; using it must raise
        // InvalidOperationException and not a bare null reference error.
        Assert.Throws<InvalidOperationException>(() => new QZFileInfo().DocumentFileHash());
        Assert.Throws<InvalidOperationException>(() => new QZDirectoryInfo().FileService);
    }

    [Fact]
    public void Container_builds_both_services_with_the_default_logger()
    {
        var services = new ServiceCollection();
        // The file service takes a keyed logger, so logging has to be registered for the provider
        // to build it.
        services.AddLogServices().AddKeyedLoggers();
        services.AddSingleton<IDeviceService, DeviceService>();
        services.AddSingleton<IFileService, QZFileService>();
        using var provider = services.BuildServiceProvider(validateScopes: true);

        var files = provider.GetRequiredService<IFileService>();
        // No platform is chosen in this test, so the value comes from the fixture's starting
        // profile.
        Assert.Equal("Android", files.PlatformName);
        // Both are singletons, so the file service must hold the very device instance that other
        // callers get.
        Assert.Same(provider.GetRequiredService<IDeviceService>(), files.DeviceService);
    }

    [Fact]
    public void Dispose_does_nothing_and_tolerates_a_second_call()
    {
        var files = EditorFiles();
        files.Dispose();
        files.Dispose();
        // The service stays usable after disposal: its roots are still there to read.
        Assert.Equal(Profile.PersistentDataPath + "/", files.DocumentRoot);
    }
}
