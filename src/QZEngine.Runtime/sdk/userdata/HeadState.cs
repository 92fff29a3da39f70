namespace QZApplication.Runtime.SDK.Data;

/// <summary>The download state of a custom avatar, set by the game's head service.</summary>
public enum HeadState
{
    Waiting = 0,
    Downloading = 1,
    Retry = 2,
    Downloaded = 3,
}
