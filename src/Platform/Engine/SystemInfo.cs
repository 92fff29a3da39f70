namespace Platform.Engine;

/// <summary>Facts about the device, as the platform profile states them.</summary>
public static class SystemInfo
{
    public static string DeviceModel => Application.Profile.DeviceModel;

    public static string DeviceName => Application.Profile.DeviceName;

    public static string DeviceUniqueIdentifier => Application.Profile.DeviceUniqueIdentifier;

    public static string OperatingSystem => Application.Profile.OperatingSystem;

    /// <summary>System memory in MB.</summary>
    public static int SystemMemorySize => Application.Profile.SystemMemorySize;

    public static int ProcessorCount => Application.Profile.ProcessorCount;

    /// <summary>Processor frequency in MHz.</summary>
    public static int ProcessorFrequency => Application.Profile.ProcessorFrequency;

    public static string GraphicsDeviceName => Application.Profile.GraphicsDeviceName;

    public static string GraphicsDeviceVersion => Application.Profile.GraphicsDeviceVersion;

    public static int GraphicsDeviceVendorId => Application.Profile.GraphicsDeviceVendorId;

    /// <summary>Graphics memory in MB.</summary>
    public static int GraphicsMemorySize => Application.Profile.GraphicsMemorySize;

    /// <summary>Whether the graphics device can sample textures of <paramref name="format"/>, as the platform profile states.</summary>
    public static bool SupportsTextureFormat(TextureFormat format) => Application.Profile.SupportsTextureFormat(format);

    /// <summary>Whether the graphics device draws instanced meshes.</summary>
    public static bool SupportsInstancing => Application.Profile.SupportsInstancing;
}
