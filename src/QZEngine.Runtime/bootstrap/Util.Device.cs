using System.Globalization;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Platform.Engine;

namespace QZGame.Runtime.App.HotUpdate;

public static partial class Util
{
    /// <summary>What <see cref="GetPlayformStr"/> answers in the Windows editor.</summary>
    public const string WindowsEditorPlatformText = "WINDOWS_EDITOR";

    // ---- player data ----

    /// <summary>Deletes every player-preference entry and saves.</summary>
    public static void CleanPlayerData()
    {
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
    }

    /// <summary>The text stored under <paramref name="key"/>, "" when missing.</summary>
    public static string GetPlayerData(string key) => PlayerPrefs.GetString(key, string.Empty);

    /// <summary>Stores the text under <paramref name="key"/> and saves.</summary>
    public static void SetPlayerData(string key, string value)
    {
        PlayerPrefs.SetString(key, value);
        PlayerPrefs.Save();
    }

    /// <summary>Deletes the entry and saves.</summary>
    public static void DeletePlayerData(string key)
    {
        PlayerPrefs.DeleteKey(key);
        PlayerPrefs.Save();
    }

    // ---- device facts ----

    /// <summary>The system language as the engine names it ("English", "ChineseSimplified", ...).</summary>
    public static string GetLocalLanguage() => Application.SystemLanguage;

    /// <summary>The name of the current region.</summary>
    public static string GetCountry() => RegionInfo.CurrentRegion.Name;

    /// <summary>The engine's unique device identifier.</summary>
    public static string GetUdid() => SystemInfo.DeviceUniqueIdentifier;

    /// <summary>The engine's unique device identifier.</summary>
    public static string GetDeviceId() => SystemInfo.DeviceUniqueIdentifier;

    /// <summary>The persistent data folder.</summary>
    public static string GetPlatformUrl() => Application.PersistentDataPath;

    /// <summary>False: fixed for the Android build.</summary>
    public static bool IsEditor() => false;

    /// <summary>True: fixed for the Android build.</summary>
    public static bool IsAndroid() => true;

    /// <summary>False: fixed for the Android build.</summary>
    public static bool IsWin() => false;

    /// <summary>False: fixed for the Android build.</summary>
    public static bool IsIos() => false;

    /// <summary>"WINDOWS", "IPHONE" or "ANDROID" on those players, <see cref="WindowsEditorPlatformText"/> in the Windows editor, "" elsewhere.</summary>
    public static string GetPlayformStr() => Application.Platform switch
    {
        RuntimePlatform.WindowsPlayer => "WINDOWS",
        RuntimePlatform.IOS => "IPHONE",
        RuntimePlatform.Android => "ANDROID",
        RuntimePlatform.WindowsEditor => WindowsEditorPlatformText,
        _ => string.Empty,
    };

    /// <summary>"IOS" on iOS, "Android" on Android, the engine's platform name elsewhere.</summary>
    public static string GetDeviceOS() => Application.Platform switch
    {
        RuntimePlatform.IOS => "IOS",
        RuntimePlatform.Android => "Android",
        var other => other.ToString(),
    };

    public static string ModeInfo() => string.Empty;

    /// <summary>The device model.</summary>
    public static string GetDevice() => SystemInfo.DeviceModel;

    /// <summary>The system memory in megabytes, as decimal text.</summary>
    public static string GetDeviceMemory() => SystemInfo.SystemMemorySize.ToString(CultureInfo.InvariantCulture);

    public static int GetSystemInfoProcessorFrequency() => SystemInfo.ProcessorFrequency;

    public static int GetProcessorCount() => SystemInfo.ProcessorCount;

    public static string GetGraphicsDeviceName() => SystemInfo.GraphicsDeviceName;

    /// <summary>Does nothing.</summary>
    public static void GetDeviceAdId()
    {
    }

    /// <summary>
    /// The text of the last unicast address of the family (0 IPv4, 1 IPv6) over every network interface in the
    /// system's order; "" when there is none, null when IPv6 is asked for and the system does not support it.
    /// </summary>
    public static string? GetLocalIP(int addressFamily)
    {
        var wanted = addressFamily == 1 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork;
        if (wanted == AddressFamily.InterNetworkV6 && !Socket.OSSupportsIPv6) return null;

        var result = string.Empty;
        foreach (var item in NetworkInterface.GetAllNetworkInterfaces())
        {
            foreach (var address in item.GetIPProperties().UnicastAddresses)
            {
                if (address.Address.AddressFamily == wanted) result = address.Address.ToString();
            }
        }
        return result;
    }
}
