using System.IO.Compression;
using Platform.Android;
using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Tests.TestSupport;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Tests.Platform;

/// <summary>
/// A fresh engine and device state per test, on a platform profile whose folders live in a new temporary
/// directory; <see cref="Use(PlatformProfile)"/> switches to another profile.
/// </summary>
public abstract class DeviceProfileFixture : IDisposable
{
    protected DeviceProfileFixture()
    {
        Log = new LogCapture();
        Logger = LogCapture.Logger(LoggerKeys.Default);
        Root = Directory.CreateTempSubdirectory("qz-device-").FullName;
        Console = Debug.BeginCapture();
        Use(RuntimePlatform.Android);
    }

    protected string Root { get; }

    protected ConsoleCapture Console { get; private set; }

    /// <summary>A real "Default" logger; its lines are read from <see cref="Log"/>, which lasts the whole test.</summary>
    private protected IQZLogger Logger { get; }

    private protected LogCapture Log { get; }

    /// <summary>Where the app is installed: the package file on Android, the install or project folder elsewhere.</summary>
    protected string InstallRoot => Path.Combine(Root, "install");

    protected string DataRoot => Path.Combine(Root, "data");

    protected PlatformProfile Profile { get; private set; } = null!;

    /// <summary>Resets the engine and the device state and configures a profile of <paramref name="platform"/>.</summary>
    protected PlatformProfile Use(RuntimePlatform platform, Func<PlatformProfile, PlatformProfile>? change = null)
    {
        var profile = PlatformProfile.For(platform, platform == RuntimePlatform.Android ? InstallRoot + "/app-package.zip" : InstallRoot, DataRoot);
        return Use(change is null ? profile : change(profile));
    }

    protected PlatformProfile Use(PlatformProfile profile)
    {
        Console.Dispose();
        EngineLoop.ResetForTests();
        DeviceService.ResetForTests();
        DeviceFacilities.Reset();
        Debug.NormalOutput = null;
        Debug.ErrorOutput = null;
        Console = Debug.BeginCapture();
        Application.Configure(profile);
        DeviceActivityMethods.Reset();
        DeviceActivityMethods.Install();
        Profile = profile;
        return profile;
    }

    /// <summary>Writes the zip app package of the Android profile with the given in-app files.</summary>
    protected void WriteAppPackage(params (string Path, byte[] Bytes)[] files)
    {
        var package = Profile.AppPackagePath ?? throw new InvalidOperationException("not an Android profile");
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(package)!);
        using var archive = ZipFile.Open(package, ZipArchiveMode.Create);
        foreach (var (path, bytes) in files)
        {
            using var entry = archive.CreateEntry("assets/" + path).Open();
            entry.Write(bytes);
        }
    }

    protected DeviceService NewDevice() => new(Logger);

    protected QZFileService NewFileService() => new(NewDevice());

    public virtual void Dispose()
    {
        Console.Dispose();
        Log.Dispose();
        EngineLoop.ResetForTests();
        DeviceService.ResetForTests();
        DeviceFacilities.Reset();
        DeviceActivityMethods.Reset();
        Debug.NormalOutput = System.Console.Out;
        Debug.ErrorOutput = System.Console.Error;
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
