using Platform.Engine;

#pragma warning disable IDE1006 // names fixed by the native SDK's contract
namespace nimbrelsdk;

/// <summary>The device performance rating from the engine's system information (memory sizes in megabytes).</summary>
public static class CheckDeviceLevelUtil
{
    private const int IntelVendorId = 0x8086;

    public static DeviceLevel GetDevicePerformanceLevel()
        => Rate(SystemInfo.GraphicsDeviceVendorId, SystemInfo.ProcessorCount, SystemInfo.GraphicsMemorySize, SystemInfo.SystemMemorySize);

    /// <summary>The rating of a vendor id, a processor count and the graphics and system memory sizes.</summary>
    internal static DeviceLevel Rate(int vendorId, int processorCount, int graphicsMemory, int systemMemory)
    {
        if (vendorId == IntelVendorId || processorCount <= 4) return DeviceLevel.Low;
        if (graphicsMemory >= 6000)
        {
            if (systemMemory >= 8000) return DeviceLevel.High;
            return systemMemory >= 4000 ? DeviceLevel.Mid : DeviceLevel.Low;
        }
        return graphicsMemory < 2000 || systemMemory < 4000 ? DeviceLevel.Low : DeviceLevel.Mid;
    }
}
#pragma warning restore IDE1006
