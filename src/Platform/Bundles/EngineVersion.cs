namespace Platform.Bundles;

/// <summary>
/// The engine's version text. Bundle files carry it in their header and the disguise prefix length depends on
/// its UTF-8 length, so the run time and the bundle builder both read this one constant.
/// </summary>
public static class EngineVersion
{
    /// <summary>The version text the running engine reports.</summary>
    public const string Text = "2025.1.0q1";
}
