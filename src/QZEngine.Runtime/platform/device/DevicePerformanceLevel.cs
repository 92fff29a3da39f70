namespace QZEngine.Runtime.Services;

/// <summary>Device classes, slowest first.</summary>
public enum DevicePerformanceLevel
{
    LOW = 0,
    MID = 1,
    HIGH = 2,
    TOP = 3,
}
