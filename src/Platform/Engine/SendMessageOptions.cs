namespace Platform.Engine;

/// <summary>Whether a message sent by name must find a receiver.</summary>
public enum SendMessageOptions
{
    /// <summary>A message nobody receives is reported on the console's error channel.</summary>
    RequireReceiver = 0,

    /// <summary>A message nobody receives is dropped silently.</summary>
    DontRequireReceiver = 1,
}
