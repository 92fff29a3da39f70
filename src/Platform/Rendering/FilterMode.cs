namespace Platform.Rendering;

/// <summary>How a texture is sampled between its pixels.</summary>
public enum FilterMode
{
    /// <summary>The nearest pixel.</summary>
    Point,

    /// <summary>Linear between the four nearest pixels.</summary>
    Bilinear,

    /// <summary>Bilinear, and linear between mipmap levels (the backend makes the levels).</summary>
    Trilinear,
}
