namespace QZEngine.Runtime.Audio.MiddlewareExtend;

/// <summary>The global parameters behind the volume and mute properties, and the default button sound event.</summary>
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
public static class GlobalParameters
{
    public const string musicMuted = "musicMuted";
    public const string musicVolume = "musicVolume";
    public const string soundVolume = "soundVolume";
    public const string soundMuted = "soundMuted";
    public const string common_button = "ui_click_lite";
}
#pragma warning restore IDE1006
