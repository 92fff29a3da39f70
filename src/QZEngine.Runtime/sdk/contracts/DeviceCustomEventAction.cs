namespace QZEngine.Runtime.SDK;

/// <summary>A device event with its data as text (none when the native side sent none).</summary>
public delegate void DeviceCustomEventAction(string eventName, string? data);
