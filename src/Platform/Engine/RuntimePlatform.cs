namespace Platform.Engine;

/// <summary>The platform the app claims to run on.</summary>
public enum RuntimePlatform
{
    Android,
    IOS,
    WindowsPlayer,
    WindowsEditor,
    MacPlayer,
    MacEditor,
    LinuxPlayer,
    LinuxEditor,
}
