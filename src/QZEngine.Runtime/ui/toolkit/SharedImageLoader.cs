using Platform.Assets;
using Platform.Engine;
using Platform.Tasks;
using Platform.UI;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.UI.Toolkit;

/// <summary>
/// The toolkit's loader for pictures from outside the UI packages, sharing one process-wide cache of reference-counted
/// records: one load (up to three tries) and one texture per URL, handed to every loader that shows it, given back to
/// the asset loader when the last user lets go. Gets and give-backs balance on every path: a failed try's reference is
/// given back (the last one too: a record that failed three times leaves the cache), and a record released while it
/// loads stops trying. Main thread only.
/// </summary>
#pragma warning disable IDE1006 // member names fixed by the contract
public class SharedImageLoader : ToolkitLoader
{
    private const int Tries = 3;

    private static readonly Dictionary<string, TextureLoadInfo> s_cached = new(StringComparer.Ordinal);
    private static readonly Action s_nothing = static () => { };

    private readonly TextureLoadBack _onLoaded;
    private readonly TextureLoadBackFailed _onFailed;
    private TextureLoadInfo? _loadingTexture;

    public SharedImageLoader()
    {
        _onLoaded = OnRecordLoaded;
        _onFailed = OnRecordFailed;
        onTextureLoad += s_nothing;
        onUrlChanged += s_nothing;
    }

    /// <summary>Raised when this loader's image arrived.</summary>
    public event Action? onTextureLoad;

    /// <summary>Raised after the URL changed.</summary>
    public event Action? onUrlChanged;

    /// <summary>The records of every picture loaded or loading, by URL.</summary>
    public static IReadOnlyDictionary<string, TextureLoadInfo> cached => s_cached;

    public override string? Url
    {
        get => base.Url;
        set
        {
            if (string.Equals(base.Url, value, StringComparison.Ordinal)) return;
            base.Url = value;
            onUrlChanged?.Invoke();
        }
    }

    protected override void ClearErrorState()
    {
        ClearLoadingTexture();
        base.ClearErrorState();
    }

    protected override void LoadExternal()
    {
        var url = Url;
        if (string.IsNullOrEmpty(url) || url == "null")
        {
            Debug.Log("url is null");
            return;
        }
        ClearLoadingTexture();
        if (!s_cached.TryGetValue(url, out var record) || record.isLoadError)
        {
            FreshLoad(url);
            return;
        }
        if (record.isLoaded)
        {
            OnRecordLoaded(record.texture!);
            record.refCount++;
            return;
        }
        record.OnLoad += _onLoaded;
        record.OnFailed += _onFailed;
        record.refCount++;
        _loadingTexture = record;
    }

    private void FreshLoad(string url)
    {
        var record = new TextureLoadInfo(url) { refCount = 1 };
        record.OnLoad += _onLoaded;
        record.OnFailed += _onFailed;
        _loadingTexture = record;
        s_cached[url] = record;
        record.BeginLoad().Forget();
    }

    protected override void FreeExternal(ToolkitTexture texture)
    {
        var url = Url;
        if (string.IsNullOrEmpty(url) || !s_cached.TryGetValue(url, out var record)) return;
        if (!record.isLoaded)
        {
            record.OnLoad -= _onLoaded;
            record.OnFailed -= _onFailed;
        }
        if (record.refCount > 0) record.refCount--;
        record.CheckDispose();
    }

    protected override void LoadFromPackage(string itemUrl)
    {
        base.LoadFromPackage(itemUrl);
        if (ToolkitPackage.GetItemByURL(itemUrl) is { Type: PackageItemType.Image } && Texture is not null) onTextureLoad?.Invoke();
    }

    protected override void ReallyDispose()
    {
        base.ReallyDispose();
        onTextureLoad = null;
        onUrlChanged = null;
    }

    private void ClearLoadingTexture()
    {
        var record = _loadingTexture;
        if (record is null) return;
        _loadingTexture = null;
        record.OnLoad -= _onLoaded;
        record.OnFailed -= _onFailed;
        if (record.refCount > 0) record.refCount--;
        record.CheckDispose();
    }

    private void OnRecordLoaded(ToolkitTexture texture)
    {
        _loadingTexture = null;
        OnExternalLoadSuccess(texture);
        onTextureLoad?.Invoke();
    }

    private void OnRecordFailed()
    {
        _loadingTexture = null;
        OnExternalLoadFailed();
    }

    /// <summary>Releases every record (textures disposed, references given back), even those loaders still show.</summary>
    public static void ClearCache()
    {
        if (s_cached.Count == 0) return;
        var records = new TextureLoadInfo[s_cached.Count];
        s_cached.Values.CopyTo(records, 0);
        foreach (var record in records)
        {
            record.refCount = 0;
            record.CheckDispose();
        }
        s_cached.Clear();
    }

    /// <summary>A success handler of a waiting loader.</summary>
    public delegate void TextureLoadBack(ToolkitTexture texture);

    /// <summary>A failure handler of a waiting loader.</summary>
    public delegate void TextureLoadBackFailed();

    /// <summary>One shared picture: its loaders' count, its texture once loaded, and the handlers of the loaders waiting for it.</summary>
    public sealed class TextureLoadInfo
    {
        internal TextureLoadInfo(string url) => this.url = url;

        public string url { get; }

        public uint refCount { get; internal set; }

        public ToolkitTexture? texture { get; private set; }

        public bool isLoaded { get; private set; }

        public bool isDisposed { get; private set; }

        public bool isLoadError { get; private set; }

        /// <summary>References this record holds on the asset loader (gets not yet given back).</summary>
        public int heldReferences { get; private set; }

        public event TextureLoadBack? OnLoad;

        public event TextureLoadBackFailed? OnFailed;

        private static IAssetLoader Loader => QZServices.GetRequired<IToolkitUIService>().AssetLoader;

        /// <summary>Up to three tries; each failed try's reference is given back, the last one too.</summary>
        internal async Task BeginLoad()
        {
            Sprite? sprite = null;
            for (var tries = Tries; tries > 0 && !isDisposed; tries--)
            {
                try
                {
                    heldReferences++;
                    sprite = await Loader.GetAssetAsync<Sprite>(url, Priority.Max, false, false);
                }
                catch (Exception e)
                {
                    // A get that raised holds no reference: nothing to give back.
                    heldReferences--;
                    QZServices.GetRequired<IQZLogger>(LoggerKeys.Default).Error("Load asset from GLoader failed {0} {1}", url, e);
                    continue;
                }
                if (sprite is not null) break;
                GiveBack();
            }
            if (isDisposed)
            {
                // Released while loading: a late sprite makes no texture and its reference goes straight back.
                if (sprite is null) NotifyFailed();
                else GiveBack();
                return;
            }
            if (sprite is null)
            {
                isLoadError = true;
                NotifyFailed();
                // A failed record never serves again: it leaves the cache (its last reference is already given back).
                isDisposed = true;
                OnLoad = null;
                OnFailed = null;
                if (s_cached.TryGetValue(url, out var current) && ReferenceEquals(current, this)) s_cached.Remove(url);
                return;
            }
            texture = new ToolkitTexture(sprite) { DestroyMethod = DestroyMethod.Custom };
            isLoaded = true;
            NotifyDone(texture);
        }

        internal void NotifyDone(ToolkitTexture loaded)
        {
            var handlers = OnLoad;
            OnLoad = null;
            OnFailed = null;
            handlers?.Invoke(loaded);
        }

        internal void NotifyFailed()
        {
            var handlers = OnFailed;
            OnLoad = null;
            OnFailed = null;
            handlers?.Invoke();
        }

        private void GiveBack()
        {
            if (heldReferences <= 0) return;
            heldReferences--;
            Loader.ReleaseAssetByName<Sprite>(url, 1);
        }

        /// <summary>At a count of 0: leaves the cache, gives back what it holds, disposes its texture. A second call does nothing.</summary>
        internal void CheckDispose()
        {
            if (refCount != 0 || isDisposed) return;
            isDisposed = true;
            OnLoad = null;
            OnFailed = null;
            if (s_cached.TryGetValue(url, out var current) && ReferenceEquals(current, this)) s_cached.Remove(url);
            // While a get is still out, its reference comes back when it ends (the loop sees the record disposed).
            if (isLoaded) GiveBack();
            QZServices.GetRequired<IQZLogger>(LoggerKeys.Default).Info("release NTextureLoadInfo {0}", url);
            texture?.Dispose();
        }
    }

    internal static void ResetForTests() => s_cached.Clear();
}
#pragma warning restore IDE1006
