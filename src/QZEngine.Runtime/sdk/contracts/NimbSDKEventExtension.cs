namespace QZEngine.Runtime.SDK.Extend;

/// <summary>Result-code tests; a null code is neither valid nor maintenance.</summary>
public static class NimbSDKEventExtension
{
    public static bool IsValid(string? code) => code == NimbSDKEvent.CODE_VALID;

    public static bool IsPlatformMaintain(string? code) => code == NimbSDKEvent.PLATFORM_UPGRADE_CODE;
}
