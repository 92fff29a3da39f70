namespace Platform.CodeLoading;

/// <summary>The answer of <see cref="CodeLoader.LoadMetadata"/>; 0 is success.</summary>
public enum MetadataLoadResult
{
    OK = 0,

    /// <summary>The image holds no bytes.</summary>
    EmptyImage = 1,

    /// <summary>The mode is not one of <see cref="MetadataMode"/>.</summary>
    InvalidMode = 2,
}
