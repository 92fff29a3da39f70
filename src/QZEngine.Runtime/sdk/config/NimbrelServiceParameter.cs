namespace QZApplication.Runtime.SDK.Object;

/// <summary>One support-chat parameter set; the keys are passed through to the native side, never logged.</summary>
public sealed class NimbrelServiceParameter
{
    public int EnvironmentType { get; set; }

    public string? PrivateKey { get; set; }

    public string? SignKey { get; set; }
}
