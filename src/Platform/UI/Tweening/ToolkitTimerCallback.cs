namespace Platform.UI;

/// <summary>A timer's callback with the parameter it was added with.</summary>
public delegate void ToolkitTimerCallback(object? param);
