/*
 * Runs the device and file services against Java-side classes registered in AndroidRuntime, then
 * checks both the answers and the calls recorded there. The base fixture resets the device state
 * and installs the activity's methods before a test body starts, so a test may change an answer or
 * unregister a method freely. Packaged files come from a zip that a test writes with
 * WriteAppPackage before reading through the file service.
 */
using System.Text;
using Platform.Android;
using Platform.Engine;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Tests.Platform;

/// <summary>The device and file services on the default profile, an Android player, through the desktop activity.</summary>
public sealed class AndroidDeviceTests : DeviceProfileFixture
{
    [Fact]
    public void Store_and_browser_calls_reach_the_activity_and_the_host()
    {
        var opened = new List<string>();
        Application.UrlOpenRequested += opened.Add;
        var device = NewDevice();

        device.OpenAppStore();
        device.OpenBrowser("https://example.invalid/help");
        device.RequestOpenGallery();
        device.RequestOpenCamera();

        // The store call passes no arguments, as the next assertion shows, so the address is built
        // on the activity's side from the profile's identifier.
        Assert.Equal([DeviceActivityMethods.StoreUrlPrefix + Profile.Identifier, "https://example.invalid/help"], opened);
        Assert.Empty(AndroidRuntime.CallsOf("openAppStore").Single().Arguments);
        Assert.Equal(["https://example.invalid/help"], AndroidRuntime.CallsOf("openBrowser").Single().Arguments);
        Assert.Single(AndroidRuntime.CallsOf("requestOpenGallery"));
        Assert.Single(AndroidRuntime.CallsOf("requestOpenCamera"));
        foreach (var line in new[] { "OpenAppStore", "OpenBrowser", "RequestOpenGallery", "RequestOpenCamera" })
            Assert.Contains(Console.Messages, m => m.Type == LogType.Log && m.Message == line);
    }

    [Fact]
    public void Access_questions_are_answered_by_the_activity()
    {
        var device = NewDevice();
        Assert.True(device.CanAccessCamera());
        DeviceActivityMethods.CameraAccess = false;
        DeviceActivityMethods.GalleryAccess = false;
        DeviceActivityMethods.GMAccess = false;
        Assert.False(device.CanAccessCamera());
        Assert.False(device.CanAccessGallery());
        Assert.False(device.CanAccessGM());
        // Three calls follow the change of the flags and one precedes it. The camera is asked
        // about twice, so the earlier answer was not cached.
        Assert.Equal(3 + 1, AndroidRuntime.Journal.Count(c => c.Method.StartsWith("canAccess", StringComparison.Ordinal)));
    }

    [Fact]
    public void Android_facts_come_from_the_android_classes()
    {
        DeviceActivityMethods.Country = "BR";
        var device = NewDevice();
        Assert.Equal(34, device.GetAndroidVersion());
        Assert.Equal("BR", device.GetCountry());
        Assert.False(device.IsEmulator());
    }

    /// <summary>
    /// In the first two rows the property is empty, so the model alone decides. With an ordinary
    /// model, only the property value 1 makes the answer true.
    /// </summary>
    [Theory]
    [InlineData("Android SDK built for x86", "", true)]
    [InlineData("google_sdk", "", true)]
    [InlineData("Pixel 8", "1", true)]
    [InlineData("Pixel 8", "0", false)]
    public void Emulator_test_reads_the_model_then_the_kernel_property(string model, string qemu, bool emulator)
    {
        AndroidRuntime.GetOrRegisterClass("android.os.Build").SetStaticField("MODEL", model);
        // Any key other than ro.kernel.qemu gets an empty string, so the third row passes only if
        // that exact property is read.
        AndroidRuntime.RegisterClass("android.os.SystemProperties").Statics.Register<string, string>("get", key => key == "ro.kernel.qemu" ? qemu : "");
        Assert.Equal(emulator, NewDevice().IsEmulator());
    }

    [Fact]
    public void Bridge_errors_reach_the_caller()
    {
        var device = NewDevice();
        // With the method gone the call cannot be resolved, and the bridge exception must pass
        // through the service unswallowed.
        AndroidRuntime.Activity.Methods.Unregister("openAppStore");
        Assert.Throws<AndroidBridgeException>(() => device.OpenAppStore());
    }

    [Fact]
    public void In_app_reads_go_through_the_packaged_asset_helper()
    {
        WriteAppPackage(("conf/stage", "Local"u8.ToArray()), ("bom.txt", [0xEF, 0xBB, 0xBF, (byte)'x']));
        var files = NewFileService();

        Assert.True(files.FileExist("conf/stage", FileSearchPath.InApp));
        Assert.Equal("Local", files.GetFileContent("conf/stage", FileSearchPath.InApp));
        Assert.Equal("Local"u8.ToArray(), files.GetFileBytes("conf/stage", FileSearchPath.InApp));
        // The three leading bytes are the UTF-8 byte order mark. It is kept as the first character
        // of the text, so callers that parse content must expect it.
        Assert.Equal("\uFEFFx", files.GetFileContent("bom.txt", FileSearchPath.InApp));
        Assert.False(files.FileExist("conf/missing", FileSearchPath.InApp));
        Assert.Null(files.GetFileBytes("conf/missing", FileSearchPath.InApp));

        Assert.All(AndroidRuntime.CallsOf("isAssetExists"), c => Assert.True(c.IsStatic));
        // The helper receives the name relative to the assets folder, although the zip entry
        // itself is stored under assets/.
        Assert.Contains(AndroidRuntime.CallsOf("getAssetBytes"), c => (string?)c.Arguments[0] == "conf/stage");
        Assert.Contains(AndroidRuntime.CallsOf("isAssetExists"), c => (string?)c.Arguments[0] == "conf/missing");
    }

    [Fact]
    public void Unsafe_names_never_reach_the_helper()
    {
        WriteAppPackage(("a", [1]));
        var files = NewFileService();
        Assert.False(files.FileExist("../a", FileSearchPath.InApp));
        Assert.Null(files.GetFileBytes("assets/../a", FileSearchPath.InApp));
        // Empty journals show that the names were refused before any bridge call, not merely
        // reported as missing by the helper.
        Assert.Empty(AndroidRuntime.CallsOf("isAssetExists"));
        Assert.Empty(AndroidRuntime.CallsOf("getAssetBytes"));
    }

    [Fact]
    public void Current_reads_prefer_the_document_copy_over_the_package()
    {
        WriteAppPackage(("Bundles/Android/version_list", "packaged"u8.ToArray()));
        var files = NewFileService();
        var handle = files.CreateFileInfo("Bundles/Android/version_list");

        // No document copy exists yet, so the read falls back to the package.
        Assert.Equal("packaged", handle.Content());
        Assert.Equal(files.InAppRootWithProtocol + "Bundles/Android/version_list", handle.CurrentPath());

        var document = files.DocumentRoot + "Bundles/Android/version_list";
        Directory.CreateDirectory(Path.GetDirectoryName(document)!);
        File.WriteAllText(document, "downloaded");
        // The same handle now returns the new file, so the search is repeated on each read and a
        // download is seen without creating another handle.
        Assert.Equal("downloaded", handle.Content());
        Assert.Equal(Encoding.UTF8.GetBytes("downloaded"), handle.CurrentBytes());
        Assert.Equal(document, handle.CurrentPath());

        // Changing the service's default also affects handles that already exist: the document
        // copy is still on disk but is no longer consulted.
        files.DefaultSearchPath = FileSearchPath.InApp;
        Assert.Equal("packaged", handle.Content());
    }

    [Fact]
    public void Missing_package_reads_as_missing_files()
    {
        // No zip has been written at this point. Absence of the whole package must give false and
        // null, not an exception.
        var files = NewFileService();
        Assert.False(files.FileExist("conf/stage", FileSearchPath.InApp));
        Assert.Null(files.CreateFileInfo("conf/stage").Content());
    }
}
