/*
 * Checks the device service's answers on different platform profiles: names and folders, language
 * codes, stored player data, emulator rules and packaged reads. A test that needs something other
 * than the default Android profile calls Use first, which resets the engine and service state, and
 * only then creates a service with NewDevice. That order matters because construction already
 * examines the platform and fails on an unsupported one. Expected values come from theory tables
 * or from the profile just configured.
 */
using System.Globalization;
using Platform.Engine;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Tests.Platform;

public sealed class DeviceServiceTests : DeviceProfileFixture
{
    /// <summary>
    /// Both editors report Android as the build platform but their own name as the device OS, so
    /// the two answers must not be used interchangeably.
    /// </summary>
    public static TheoryData<RuntimePlatform, string, string, string> Profiles() => new()
    {
        // platform, build platform name, device OS, in-app folder below the install root
        { RuntimePlatform.WindowsEditor, "Android", "WindowsEditor", "/Assets/StreamingAssets/" },
        { RuntimePlatform.MacEditor, "Android", "MacEditor", "/Assets/StreamingAssets/" },
        { RuntimePlatform.WindowsPlayer, "Windows", "WindowsPlayer", "/QZShell_Data/StreamingAssets/" },
        { RuntimePlatform.MacPlayer, "MacOS", "MacPlayer", "/Contents/Resources/Data/StreamingAssets/" },
        { RuntimePlatform.IOS, "iOS", "iOS", "/Data/Raw/" },
    };

    [Theory]
    [MemberData(nameof(Profiles))]
    public void Names_follow_the_profile(RuntimePlatform platform, string buildPlatform, string deviceOs, string inApp)
    {
        Use(platform);
        var device = NewDevice();

        Assert.Equal(buildPlatform, device.GetBuildPlatformName());
        Assert.Equal(deviceOs, device.GetDeviceOS());
        Assert.Equal(Profile.PersistentDataPath + "/", device.GetDocumentPath());
        // The temporary folder may contain backslashes on Windows, so the expected path is
        // normalised to forward slashes before the platform's suffix is added.
        Assert.Equal(Path.GetFullPath(InstallRoot).Replace('\\', '/') + inApp, device.GetInAppPath());
        Assert.Equal(platform == RuntimePlatform.IOS, device.IsIOSPlatform());
        Assert.False(device.IsAndroidPlatform());
        Assert.Equal(platform is RuntimePlatform.WindowsEditor or RuntimePlatform.MacEditor, device.IsEditor());
    }

    [Fact]
    public void Android_player_in_app_folder_is_inside_the_package()
    {
        var device = NewDevice();
        Assert.Equal("Android", device.GetBuildPlatformName());
        Assert.Equal("Android", device.GetDeviceOS());
        Assert.True(device.IsAndroidPlatform());
        // On Android the data path is the package file itself, and the suffix addresses the assets
        // folder inside it. The literal ending checked next guards against a profile whose data
        // path is wrong, which this comparison alone would accept.
        Assert.Equal(Profile.DataPath + "!/assets/", device.GetInAppPath());
        Assert.EndsWith("app-package.zip!/assets/", device.GetInAppPath());
    }

    /// <summary>
    /// The 32-bit and 64-bit Windows targets share one platform name, so anything keyed by that
    /// name is shared between them.
    /// </summary>
    [Theory]
    [InlineData("StandaloneWindows", "Windows")]
    [InlineData("StandaloneWindows64", "Windows")]
    [InlineData("StandaloneOSX", "MacOS")]
    [InlineData("Android", "Android")]
    [InlineData("iOS", "iOS")]
    public void Editor_build_target_names_the_build_platform(string target, string expected)
    {
        Use(RuntimePlatform.WindowsEditor, p => p with { EditorBuildTarget = target });
        Assert.Equal(expected, NewDevice().GetBuildPlatformName());
    }

    [Fact]
    public void Windows_editor_in_app_folder_uses_slashes_only()
    {
        Use(RuntimePlatform.WindowsEditor, p => p with { StreamingAssetsPath = @"C:\proj\Assets\StreamingAssets" });
        // Besides turning the backslashes round, the service appends the final slash, which lets
        // callers add a relative name directly.
        Assert.Equal("C:/proj/Assets/StreamingAssets/", NewDevice().GetInAppPath());
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, null)]
    [InlineData(RuntimePlatform.LinuxEditor, null)]
    [InlineData(RuntimePlatform.WindowsEditor, "StandaloneLinux64")]
    public void Unsupported_platform_or_build_target_fails_the_assertion(RuntimePlatform platform, string? target)
    {
        // A null target keeps the profile's own build target, so the Linux rows fail because of
        // the platform, and the last row because of the target alone.
        Use(platform, p => target is null ? p : p with { EditorBuildTarget = target });
        // The failure happens in the constructor, so no service exists for an unsupported
        // platform. The concrete exception type is left open, but the message is compared exactly,
        // including its trailing space.
        var error = Assert.ThrowsAny<Exception>(() => NewDevice());
        Assert.Equal("Assert Failed! ", error.Message);
        // Two error lines are expected: a specific one from the service that gives the reason, and
        // the general assertion text.
        Assert.Contains(Log.Errors, e => e.StartsWith("[DeviceService] unsupported", StringComparison.Ordinal));
        Assert.Contains(Log.Errors, e => e == "Assert Failed! ");
    }

    [Fact]
    public void First_construction_writes_the_init_line_once()
    {
        NewDevice();
        NewDevice();
        // The second instance stays silent, so the mark for having written the line is shared
        // between instances. The test therefore depends on the fixture resetting it beforehand.
        Assert.Single(Console.Messages, m => m.Message == "=======DeviceInfo  Init=================");
    }

    /// <summary>
    /// Several codes differ from the ISO ones, such as gr for German and jp for Japanese, so they
    /// cannot be replaced by culture names. Unknown and the made-up Klingon both give en.
    /// </summary>
    public static TheoryData<string, string> Languages() => new()
    {
        { "German", "gr" }, { "Japanese", "jp" }, { "Korean", "kr" }, { "Indonesian", "bi" },
        { "ChineseTraditional", "tw" }, { "Chinese", "cn" }, { "ChineseSimplified", "cn" },
        { "SerboCroatian", "hbs" }, { "English", "en" }, { "Unknown", "en" }, { "Klingon", "en" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Language_code_uses_the_shells_own_table(string language, string code)
    {
        Use(RuntimePlatform.Android, p => p with { SystemLanguage = language });
        var device = NewDevice();
        // The language name is returned exactly as the profile holds it, and only the code goes
        // through the table.
        Assert.Equal(language, device.GetLanguage());
        Assert.Equal(code, device.GetLanguageCode());
    }

    [Fact]
    public void Language_table_has_its_43_entries_in_order()
    {
        // An added or removed entry changes the count, and a move at either end changes the first
        // or last key.
        Assert.Equal(43, DeviceService.LanguageTable.Count);
        Assert.Equal("Afrikaans", DeviceService.LanguageTable.Keys.First());
        Assert.Equal("Unknown", DeviceService.LanguageTable.Keys.Last());
    }

    [Fact]
    public void Player_data_round_trips_and_answers_defaults()
    {
        var device = NewDevice();
        Assert.Equal("fallback", device.GetPlayerData("never-set", "fallback"));
        Assert.Equal("", device.GetGameAccountCountry());

        device.SetGameAccountCountry("BR");
        device.SetPlayerData(IDeviceServiceExt.LanguageKey, "pt");
        // Values written through the helper or the constant are read back by literal key. This
        // pins the stored key names, because renaming one would lose data that players have
        // already saved.
        Assert.Equal("BR", device.GetPlayerData("__my_country", ""));
        Assert.Equal("BR", device.GetGameAccountCountry());
        Assert.Equal("pt", device.GetPlayerData("__LANGUAGE__", "en"));

        device.DeletePlayerData("__LANGUAGE__");
        Assert.Equal("en", device.GetPlayerData("__LANGUAGE__", "en"));
        // Cleaning removes the country as well, so its getter returns to the empty default.
        device.CleanPlayerData();
        Assert.Equal("", device.GetGameAccountCountry());
    }

    [Fact]
    public void Player_data_survives_a_save_and_reload()
    {
        NewDevice().SetPlayerData("__my_country", "JP");
        // Saving comes before the same profile is configured again, and a new service does the
        // reading, so the value cannot come from the first instance's own state.
        PlayerPrefs.Save();
        Application.Configure(Profile);
        Assert.Equal("JP", NewDevice().GetGameAccountCountry());
    }

    [Fact]
    public void Fixed_answers_are_neutral()
    {
        var device = NewDevice();
        Assert.Equal("", device.GetIDFA());
        Assert.Equal("", device.GetIDFV());
        Assert.Equal(DevicePerformanceLevel.MID, device.GetPerformanceLevel());
        // The level passed here does not feed back into GetPerformanceLevel, which still answers
        // MID.
        device.UpdateFrameRate(DevicePerformanceLevel.TOP);
        Assert.Equal(DevicePerformanceLevel.MID, device.GetPerformanceLevel());
        Assert.False(device.IsWhiteDevice);
    }

    /// <summary>
    /// Off Android the access questions answer true without a real permission check, so true says
    /// nothing about a granted permission there. The version is 0.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.WindowsEditor)]
    [InlineData(RuntimePlatform.MacEditor)]
    [InlineData(RuntimePlatform.IOS)]
    public void Android_calls_do_nothing_and_answer_true_elsewhere(RuntimePlatform platform)
    {
        Use(platform);
        var device = NewDevice();
        device.OpenAppStore();
        device.OpenBrowser("https://example.invalid/");
        device.RequestOpenCamera();
        device.RequestOpenGallery();
        Assert.True(device.CanAccessCamera());
        Assert.True(device.CanAccessGallery());
        Assert.True(device.CanAccessGM());
        Assert.Equal(0, device.GetAndroidVersion());
    }

    /// <summary>
    /// The Windows rows are true although their model names hint at no emulator, whereas on iOS the
    /// model text decides.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.WindowsEditor, "Pixel", true)]
    [InlineData(RuntimePlatform.WindowsPlayer, "Desktop", true)]
    [InlineData(RuntimePlatform.IOS, "iPhone15,2", false)]
    [InlineData(RuntimePlatform.IOS, "Simulator iPhone", true)]
    public void Emulator_rules_off_android(RuntimePlatform platform, string model, bool emulator)
    {
        Use(platform, p => p with { DeviceModel = model });
        Assert.Equal(emulator, NewDevice().IsEmulator());
    }

    [Fact]
    public void Local_address_is_empty_on_a_player_and_listed_in_an_editor()
    {
        // The default profile is an Android player, where the index makes no difference and the
        // answer is empty.
        Assert.Equal("", NewDevice().GetLocalIP(0));
        Assert.Equal("", NewDevice().GetLocalIP(7));

        Use(RuntimePlatform.WindowsEditor);
        var address = NewDevice().GetLocalIP(0);
        Assert.NotNull(address);
        // The machine running the test may have no IPv4 address, so empty is accepted, but
        // anything else must parse as IPv4.
        if (address.Length > 0) Assert.True(System.Net.IPAddress.TryParse(address, out var parsed) && parsed.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork);
        Assert.Equal("", NewDevice().GetLocalIP(2));
    }

    [Fact]
    public void Country_off_android_is_not_the_invariant_region()
    {
        Use(RuntimePlatform.WindowsEditor);
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            var country = NewDevice().GetCountry();
            Assert.NotEqual("IV", country);
            // Empty is allowed when no region can be determined. The second argument prints the
            // rejected value if the check fails.
            Assert.True(country.Length is 0 or 2, country);
        }
        finally
        {
            // Restored even when an assertion throws, so later code on this thread does not run
            // under the invariant culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Device_facts_come_from_the_profile()
    {
        Use(RuntimePlatform.Android, p => p with
        {
            DeviceModel = "Phone X",
            SystemMemorySize = 6144,
            ProcessorCount = 8,
            ProcessorFrequency = 2900,
            GraphicsDeviceName = "GPU-1",
            GraphicsDeviceVersion = "Vulkan 1.3",
            DeviceUniqueIdentifier = "udid-1",
            Identifier = "com.qz.test",
            InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork,
        });
        var device = NewDevice();
        Assert.Equal("Phone X", device.GetDeviceMode());
        // Memory is returned as text, unlike the processor figures, which stay numeric.
        Assert.Equal("6144", device.GetDeviceMemory());
        Assert.Equal(8, device.GetProcessorCount());
        Assert.Equal(2900, device.GetSystemInfoProcessorFrequency());
        Assert.Equal("GPU-1", device.GetGraphicsDeviceName());
        Assert.Equal("Vulkan 1.3", device.GetGraphicsDeviceVersion());
        Assert.Equal("udid-1", device.GetUdid());
        Assert.Equal("com.qz.test", device.GetPackageName());
        // A carrier connection is reachable but must not count as Wi-Fi.
        Assert.False(device.IsWifi());
        // The screen size and ASTC support are not set above, so these assertions rest on default
        // values.
        Assert.Equal(1080, device.ScreenWidth);
        Assert.Equal(1920, device.ScreenHeight);
        Assert.True(device.IsAstcAvailable());
    }

    [Fact]
    public void Clipboard_and_multi_touch_go_to_the_engine_and_the_advertising_id_to_the_facilities()
    {
        var device = NewDevice();
        device.CopyToSystemBuffer("invite-code");
        Assert.Equal("invite-code", Clipboard.Text);

        device.SetMultiTouchEnabled(false);
        Assert.False(Input.MultiTouchEnabled);

        // Starting from null separates a callback that received an empty string from one that was
        // never called. The check directly after the call also requires the answer to arrive
        // before GetDeviceAdId returns.
        string? answered = null;
        device.GetDeviceAdId(id => answered = id);
        Assert.Equal("", answered);
        // A null callback must be accepted without an exception.
        device.GetDeviceAdId(null);
    }

    [Fact]
    public void Editor_packaged_reads_use_the_in_app_folder_and_refuse_unsafe_names()
    {
        Use(RuntimePlatform.MacEditor);
        var device = NewDevice();
        var inApp = device.GetInAppPath();
        Directory.CreateDirectory(inApp + "conf");
        File.WriteAllText(inApp + "conf/stage", "Local");
        // This file sits one level above the in-app folder, so ../secret.txt points at something
        // that exists. The refusals below therefore come from the name check, not from a missing
        // file.
        File.WriteAllText(Path.Combine(InstallRoot, "Assets", "secret.txt"), "outside");

        Assert.True(device.IsAndroidAssetExist("conf/stage"));
        Assert.Equal("Local"u8.ToArray(), device.GetAndroidAssetBytes("conf/stage"));
        Assert.False(device.IsAndroidAssetExist("conf/missing"));
        Assert.Null(device.GetAndroidAssetBytes("conf/missing"));

        Assert.False(device.IsAndroidAssetExist("../secret.txt"));
        Assert.Null(device.GetAndroidAssetBytes("../secret.txt"));
        // A refused name gives the same false or null as a missing file, so the warning is what
        // tells the two apart.
        Assert.Contains(Log.Lines, l => l.Level == QZEngine.Runtime.Meta.LogLevel.Warning && l.Text.Contains("../secret.txt", StringComparison.Ordinal));
    }
}
