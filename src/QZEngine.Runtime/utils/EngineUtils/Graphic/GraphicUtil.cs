using Platform.Engine;

namespace QZEngine.Runtime.EngineUtils.Graphic;

/// <summary>What the graphics device supports: texture formats and instanced drawing.</summary>
public static class GraphicUtil
{
    private static readonly TextureFormat[] s_astcFormats =
    [
        TextureFormat.Astc4x4, TextureFormat.Astc5x5, TextureFormat.Astc6x6, TextureFormat.Astc8x8, TextureFormat.Astc10x10,
    ];

    public static bool IsSupportTextureFormat(TextureFormat textureFormat) => SystemInfo.SupportsTextureFormat(textureFormat);

    /// <summary>Whether every ASTC block size from 4x4 to 10x10 is supported (tested in that order, stopping at the first missing one).</summary>
    public static bool IsSupportTextureFormatASTC()
    {
        for (var i = 0; i < s_astcFormats.Length; i++)
            if (!SystemInfo.SupportsTextureFormat(s_astcFormats[i])) return false;
        return true;
    }

    public static bool IsSupportGPUInstancing() => SystemInfo.SupportsInstancing;
}
