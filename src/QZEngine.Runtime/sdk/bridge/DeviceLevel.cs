namespace nimbrelsdk;

/// <summary>The device performance rating of <see cref="CheckDeviceLevelUtil"/>.</summary>
public enum DeviceLevel
{
    Low = 0,
    Mid = 1,
    High = 2,
}
