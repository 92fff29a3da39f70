using System.Numerics;

namespace Platform.Rendering;

/// <summary>Facts about the graphics API the frames are drawn with (OpenGL conventions: clip z from -1 to 1, no y flip).</summary>
public static class GL
{
    /// <summary>
    /// A camera projection as the graphics API wants it, for drawing to the screen or into a texture. Under
    /// OpenGL conventions both are the matrix unchanged.
    /// </summary>
    public static Matrix4x4 GetGPUProjectionMatrix(Matrix4x4 projection, bool renderIntoTexture) => projection;
}
