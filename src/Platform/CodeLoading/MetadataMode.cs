namespace Platform.CodeLoading;

/// <summary>How a supplementary metadata image is matched against the ahead-of-time compiled code.</summary>
public enum MetadataMode
{
    /// <summary>The image must match the compiled module exactly.</summary>
    Consistent = 0,

    /// <summary>The image may describe more than the compiled module holds (the mode the shell uses).</summary>
    SuperSet = 1,
}
