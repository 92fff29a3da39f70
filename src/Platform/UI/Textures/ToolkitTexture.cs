using System.Drawing;
using Platform.Assets;
using Platform.Engine;

namespace Platform.UI;

/// <summary>
/// What the toolkit draws: an engine texture, or a region of one (a sprite, an atlas image). Unloading releases the
/// engine texture as <see cref="DestroyMethod"/> says (<see cref="DestroyMethod.Custom"/> never frees it: its owner
/// does) and raises <see cref="Released"/> once. Main thread only.
/// </summary>
#pragma warning disable IDE1006 // member names fixed by the contract
public sealed class ToolkitTexture : IDisposable
{
    private static ToolkitTexture? s_empty;

    private Texture2D? _native;

    public ToolkitTexture(Texture2D texture)
        : this(texture, new RectangleF(0, 0, texture.Width, texture.Height), null)
    {
    }

    /// <summary>A region of <paramref name="texture"/> in pixels (origin top-left).</summary>
    public ToolkitTexture(Texture2D texture, RectangleF region)
        : this(texture, region, null)
    {
    }

    public ToolkitTexture(Sprite sprite)
        : this(sprite.Texture, sprite.Rect, null)
    {
    }

    /// <summary>A region of another toolkit texture; it shares (and never frees) the root's engine texture.</summary>
    public ToolkitTexture(ToolkitTexture root, RectangleF region)
        : this(root.NativeTexture, new RectangleF(root.Region.X + region.X, root.Region.Y + region.Y, region.Width, region.Height), root)
    {
    }

    private ToolkitTexture(Texture2D? texture, RectangleF region, ToolkitTexture? root)
    {
        _native = texture;
        Region = region;
        Root = root;
        if (root is not null) DestroyMethod = DestroyMethod.None;
    }

    /// <summary>The shared empty (white, 2 x 2) texture; made again after <see cref="DisposeEmpty"/>.</summary>
    public static ToolkitTexture Empty => s_empty ??= new ToolkitTexture(new Texture2D("EmptyTexture", 2, 2, WhitePixels()));

    /// <summary>Disposes the shared empty texture; safe to repeat.</summary>
    public static void DisposeEmpty()
    {
        var empty = s_empty;
        s_empty = null;
        empty?.Dispose();
    }

    /// <summary>The engine texture, or none once Unloaded.</summary>
    public Texture2D? NativeTexture => Root is null ? _native : Root.NativeTexture;

    /// <summary>The region drawn, in the engine texture's pixels.</summary>
    public RectangleF Region { get; }

    /// <summary>The texture this one is a region of, or none.</summary>
    public ToolkitTexture? Root { get; }

    public float Width => Region.Width;

    public float Height => Region.Height;

    /// <summary>What unloading does to the engine texture.</summary>
    public DestroyMethod DestroyMethod { get; set; } = DestroyMethod.Destroy;

    /// <summary>The atlas (file) this texture stands for, as the package's resource callback named it.</summary>
    public string? AtlasName { get; set; }

    /// <summary>Raised once, when the texture is Unloaded or disposed.</summary>
    public event Action<ToolkitTexture>? Released;

    /// <summary>True once the engine texture was released.</summary>
    public bool Unloaded { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>Releases the engine texture as <see cref="DestroyMethod"/> says and raises <see cref="Released"/>. A second call does nothing.</summary>
    public void Unload()
    {
        if (Unloaded) return;
        Unloaded = true;
        var native = _native;
        _native = null;
        if (Root is null && native is not null && DestroyMethod == DestroyMethod.Destroy && native) EngineObject.Destroy(native);
        var release = Released;
        Released = null;
        release?.Invoke(this);
    }

    /// <summary>Unloads and marks the texture disposed. A second call does nothing.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Unload();
    }

    private static byte[] WhitePixels()
    {
        var pixels = new byte[16];
        Array.Fill(pixels, (byte)255);
        return pixels;
    }

    internal static void ResetForTests() => s_empty = null;
}
#pragma warning restore IDE1006
