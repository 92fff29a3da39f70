#pragma warning disable IDE1006 // names fixed by the native SDK's contract
namespace nimbrelsdk;

/// <summary>The device performance rating of <see cref="CheckDeviceLevelUtil"/>.</summary>
public enum DeviceLevel
{
    Low = 0,
    Mid = 1,
    High = 2,
}
#pragma warning restore IDE1006
