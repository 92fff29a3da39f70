namespace QZEngine.Runtime.Utils;

/// <summary>The keys of the loggers registered in the container at start.</summary>
public static class LoggerKeys
{
    public const string Default = "Default";
    public const string Net = "Net";
    public const string BuildBundle = "BuildBundle";
    public const string Guide = "Guide";
    public const string Bundle = "Bundle";
    public const string HotUpdate = "HotUpdate";
    public const string SDK = "SDK";
    public const string Sound = "Sound";

    /// <summary>All keys, in registration order.</summary>
    public static IReadOnlyList<string> All { get; } = [Default, Net, BuildBundle, Guide, Bundle, HotUpdate, SDK, Sound];
}
