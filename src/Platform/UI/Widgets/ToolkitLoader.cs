using Platform.Assets;
using Platform.Engine;

namespace Platform.UI;

/// <summary>
/// The toolkit's loader: shows what a URL names, an image or a component of a package ("ui://...") or an external
/// texture (any other URL, through <see cref="LoadExternal"/>). A URL change first clears the content while the old URL
/// is still set, then stores the new one and loads. What cannot be shown puts the loader into its error state. The
/// hooks are overridable (the shared image loader loads external URLs through the asset loader). A component taken
/// from a pool goes back to that pool when the content changes. Main thread only.
/// </summary>
public class ToolkitLoader : ToolkitComponent
{
    private string? _url;
    private ToolkitTexture? _texture;
    private bool _externalTexture;
    private ToolkitComponent? _content;
    private ToolkitObjectPool? _contentPool;

    /// <summary>The URL shown; setting an equal URL does nothing.</summary>
    public virtual string? Url
    {
        get => _url;
        set
        {
            if (string.Equals(_url, value, StringComparison.Ordinal)) return;
            ClearContent();
            _url = value;
            if (!string.IsNullOrEmpty(value)) LoadContent();
        }
    }

    /// <summary>The texture shown, or none.</summary>
    public ToolkitTexture? Texture => _texture;

    /// <summary>The component shown, or none.</summary>
    public ToolkitComponent? Component => _content;

    /// <summary>Whether the loader shows its error sign: the URL named nothing that can be shown.</summary>
    public bool IsErrorState { get; private set; }

    /// <summary>Shows the component of <paramref name="url"/> taken from <paramref name="pool"/> at once; an equal URL does nothing.</summary>
    public void LoadFromPool(string? url, ToolkitObjectPool pool)
    {
        ArgumentNullException.ThrowIfNull(pool);
        if (string.Equals(_url, url, StringComparison.Ordinal)) return;
        ClearContent();
        _url = url;
        if (string.IsNullOrEmpty(url)) return;
        SetContentObject(pool.GetObject(url), pool);
    }

    /// <summary>
    /// Shows the component of <paramref name="url"/> taken from <paramref name="pool"/> asynchronously and calls back with it;
    /// an equal URL calls back at once with the current component, an empty one with none. An object that arrives after the
    /// URL changed again goes back to the pool and the callback gets none.
    /// </summary>
    public void LoadFromPoolAsync(string? url, ToolkitObjectPool pool, Action<ToolkitObject?> callback)
    {
        ArgumentNullException.ThrowIfNull(pool);
        ArgumentNullException.ThrowIfNull(callback);
        if (string.Equals(_url, url, StringComparison.Ordinal))
        {
            callback(_content);
            return;
        }
        ClearContent();
        _url = url;
        if (string.IsNullOrEmpty(url))
        {
            callback(null);
            return;
        }
        pool.GetObjectAsync(url, obj =>
        {
            if (isDisposed || !string.Equals(_url, url, StringComparison.Ordinal))
            {
                if (obj is not null) pool.ReturnObject(obj);
                callback(null);
                return;
            }
            SetContentObject(obj, pool);
            callback(obj);
        });
    }

    /// <summary>Creates the component of <paramref name="url"/> asynchronously, shows it and calls back; an equal or empty URL does nothing.</summary>
    public void UpdateContentAsync(string? url, Action<ToolkitObject?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (string.Equals(_url, url, StringComparison.Ordinal)) return;
        ClearContent();
        _url = url;
        if (string.IsNullOrEmpty(url)) return;
        ToolkitPackage.CreateObjectFromURLAsync(url, obj =>
        {
            if (isDisposed || !string.Equals(_url, url, StringComparison.Ordinal))
            {
                obj?.Dispose();
                callback(null);
                return;
            }
            SetContentObject(obj);
            callback(obj);
        });
    }

    /// <summary>Loads the current URL: a package URL through <see cref="LoadFromPackage"/>, any other through <see cref="LoadExternal"/>.</summary>
    protected virtual void LoadContent()
    {
        ClearErrorState();
        if (_url!.StartsWith(ToolkitPackage.UrlPrefix, StringComparison.Ordinal)) LoadFromPackage(_url);
        else LoadExternal();
    }

    /// <summary>Shows the package item of <paramref name="itemUrl"/>: an image's texture or a new component.</summary>
    protected virtual void LoadFromPackage(string itemUrl)
    {
        var item = ToolkitPackage.GetItemByURL(itemUrl);
        if (item is null)
        {
            SetErrorState();
            return;
        }
        if (item.Type == PackageItemType.Image)
        {
            _texture = item.GetTexture();
            _externalTexture = false;
            if (_texture is null) SetErrorState();
            Touch();
            return;
        }
        SetContentObject(ToolkitPackage.CreateObjectFromURL(itemUrl));
    }

    /// <summary>Loads an external URL: here a built-in texture resource of that name.</summary>
    protected virtual void LoadExternal()
    {
        var texture = Resources.Load<Texture2D>(_url!);
        if (texture is null) OnExternalLoadFailed();
        else OnExternalLoadSuccess(new ToolkitTexture(texture) { DestroyMethod = DestroyMethod.None });
    }

    /// <summary>Frees a texture <see cref="LoadExternal"/> delivered; the built-in one is the resources' own.</summary>
    protected virtual void FreeExternal(ToolkitTexture texture)
    {
    }

    /// <summary>Shows an externally loaded texture.</summary>
    protected void OnExternalLoadSuccess(ToolkitTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (isDisposed)
        {
            FreeExternal(texture);
            return;
        }
        _texture = texture;
        _externalTexture = true;
        IsErrorState = false;
        Touch();
    }

    /// <summary>An external load failed: the loader shows its error state.</summary>
    protected void OnExternalLoadFailed() => SetErrorState();

    protected virtual void SetErrorState()
    {
        IsErrorState = true;
        Touch();
    }

    protected virtual void ClearErrorState() => IsErrorState = false;

    /// <summary>Drops what is shown (an external texture through <see cref="FreeExternal"/>, a component disposed) and the error state.</summary>
    protected virtual void ClearContent()
    {
        ClearErrorState();
        var texture = _texture;
        _texture = null;
        if (texture is not null && _externalTexture) FreeExternal(texture);
        _externalTexture = false;
        var content = _content;
        var pool = _contentPool;
        _content = null;
        _contentPool = null;
        if (content is not null)
        {
            if (pool is not null && !pool.IsDisposed) pool.ReturnObject(content);
            else content.Dispose();
        }
        Touch();
    }

    private void SetContentObject(ToolkitObject? obj, ToolkitObjectPool? pool = null)
    {
        if (obj is ToolkitComponent component)
        {
            _content = component;
            _contentPool = pool;
            AddChild(component);
            component.SetPosition(0, 0);
            return;
        }
        if (obj is not null)
        {
            if (pool is not null) pool.ReturnObject(obj);
            else obj.Dispose();
        }
        SetErrorState();
    }

    protected override void ApplyProperties(IReadOnlyDictionary<string, string> properties)
    {
        base.ApplyProperties(properties);
        if (properties.TryGetValue("url", out var url)) Url = url;
    }

    protected override void ReallyDispose()
    {
        ClearContent();
        _url = null;
        base.ReallyDispose();
    }
}
