using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// An image the GPU renders into: a size in pixels (at least 1 x 1), depth-buffer bits (0, 16 or 24) and a
/// filter. The GPU storage is made by <see cref="Create"/> (or on first use) and freed by <see cref="Release"/>
/// or destruction. Temporaries come from a pool that reuses released textures of the same shape; every
/// <see cref="GetTemporary"/> must be matched by one <see cref="ReleaseTemporary"/>. Main thread.
/// </summary>
public sealed class RenderTexture : EngineObject
{
    private static readonly List<RenderTexture> s_free = new();
    private static int s_outstanding;

    private int _width;
    private int _height;
    private int _depth;
    private FilterMode _filterMode = FilterMode.Bilinear;

    /// <summary>A render texture of at least 1 x 1 pixels; <paramref name="depth"/> is the depth-buffer bits (0 for none).</summary>
    public RenderTexture(int width, int height, int depth)
    {
        _width = System.Math.Max(1, width);
        _height = System.Math.Max(1, height);
        _depth = depth;
        Name = "RenderTexture";
    }

    /// <summary>The render device of the drawing host; null while none is plugged in.</summary>
    public static IRenderDevice? Device { get; internal set; }

    /// <summary>Temporaries handed out and not yet released.</summary>
    public static int OutstandingTemporaries => s_outstanding;

    /// <summary>Released temporaries kept for reuse.</summary>
    public static int PooledTemporaries => s_free.Count;

    public int Width
    {
        get => _width;
        set => SetShape(ref _width, System.Math.Max(1, value));
    }

    public int Height
    {
        get => _height;
        set => SetShape(ref _height, System.Math.Max(1, value));
    }

    /// <summary>Depth-buffer bits; 0 for none.</summary>
    public int Depth
    {
        get => _depth;
        set => SetShape(ref _depth, value);
    }

    public FilterMode FilterMode
    {
        get => _filterMode;
        set => _filterMode = value;
    }

    /// <summary>True while the GPU storage exists.</summary>
    public bool IsCreated { get; private set; }

    /// <summary>True between <see cref="GetTemporary"/> and <see cref="ReleaseTemporary"/>.</summary>
    public bool IsTemporary { get; private set; }

    /// <summary>The backend's storage for this texture; only the device reads or writes it.</summary>
    internal object? DeviceData { get; set; }

    /// <summary>Makes the GPU storage now; true when it exists (always true without a device).</summary>
    public bool Create()
    {
        if (IsDestroyed) throw new InvalidOperationException("the render texture was destroyed");
        if (IsCreated) return true;
        IsCreated = Device?.CreateTexture(this) ?? true;
        return IsCreated;
    }

    /// <summary>Frees the GPU storage; the texture can be created again. A second call does nothing.</summary>
    public void Release()
    {
        if (!IsCreated) return;
        IsCreated = false;
        Device?.ReleaseTexture(this);
        DeviceData = null;
    }

    /// <summary>
    /// A texture of <paramref name="width"/> x <paramref name="height"/> (each at least 1) from the pool, made
    /// when no released one of that size, depth and filter is free.
    /// </summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0, FilterMode filter = FilterMode.Bilinear)
    {
        width = System.Math.Max(1, width);
        height = System.Math.Max(1, height);
        RenderTexture? texture = null;
        for (var i = s_free.Count - 1; i >= 0; i--)
        {
            var candidate = s_free[i];
            if (candidate._width == width && candidate._height == height && candidate._depth == depth && candidate._filterMode == filter)
            {
                texture = candidate;
                s_free.RemoveAt(i);
                break;
            }
        }
        texture ??= new RenderTexture(width, height, depth) { _filterMode = filter, Name = "TempBuffer" };
        texture.IsTemporary = true;
        s_outstanding++;
        return texture;
    }

    /// <summary>Gives a temporary back to the pool; null, a texture that is not an outstanding temporary, or a second release is ignored.</summary>
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture is null || !texture.IsTemporary) return;
        texture.IsTemporary = false;
        s_outstanding--;
        if (texture.IsDestroyed) return;
        s_free.Add(texture);
    }

    /// <summary>Frees the pooled temporaries' GPU storage and forgets them (outstanding ones stay with their holders).</summary>
    public static void ReleasePooled()
    {
        for (var i = 0; i < s_free.Count; i++) s_free[i].Release();
        s_free.Clear();
    }

    protected override void OnObjectDestroyed()
    {
        Release();
        s_free.Remove(this);
    }

    // A new shape needs new storage.
    private void SetShape(ref int field, int value)
    {
        if (field == value) return;
        Release();
        field = value;
    }

    /// <summary>Empties the pool and the count, without a device call; for tests.</summary>
    internal static void ResetForTests()
    {
        s_free.Clear();
        s_outstanding = 0;
        Device = null;
    }
}
