using Platform.Assets;
using Platform.Engine;
using Platform.Tasks;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.EngineUtils.SpriteAtlasUtil;

/// <summary>
/// Answers the engine's requests for late-bound sprite atlases by loading them through the asset loader from
/// the atlas folder, or the dynamic one for names its test calls dynamic. The loader's reference is given back
/// right after the load, before the atlas is bound. Main thread only.
/// </summary>
public sealed class SpriteAtlasLoader : ScriptBehaviour
{
    private IReferencePool<AtlasRequest>? _pool;
    private string _bundlePath = string.Empty;
    private string _dynamicPath = string.Empty;
    private Func<string, bool>? _checkDynamicAtlas;
    private Action<string, Action<SpriteAtlas>>? _handler;

    /// <summary>Keeps the folders and the test and subscribes to the engine's atlas-request event.</summary>
    /// <exception cref="InvalidOperationException">No container root exists.</exception>
    public void Init(string path, string dynamicPath, Func<string, bool>? checkDynamicAtlas)
    {
        _bundlePath = path ?? string.Empty;
        _dynamicPath = dynamicPath ?? string.Empty;
        _checkDynamicAtlas = checkDynamicAtlas;
        _pool = QZServices.GetRequired<IReferencePoolService>().GetUnsafePool<AtlasRequest>();
        if (_handler is not null) SpriteAtlasBinding.AtlasRequested -= _handler;
        _handler = OnAtlasRequested;
        SpriteAtlasBinding.AtlasRequested += _handler;
    }

    /// <summary>Unsubscribes from the atlas-request event.</summary>
    public void Release()
    {
        if (_handler is null) return;
        SpriteAtlasBinding.AtlasRequested -= _handler;
        _handler = null;
    }

    /// <summary>The folder and the name joined with exactly one '/' (none added to an empty folder); an empty name gives the folder.</summary>
    public static string JoinPath(string folder, string name)
    {
        if (string.IsNullOrEmpty(name)) return folder;
        if (string.IsNullOrEmpty(folder)) return name;
        var folderSlash = folder[^1] == '/';
        var nameSlash = name[0] == '/';
        if (folderSlash && nameSlash) return string.Concat(folder, name.AsSpan(1));
        return folderSlash || nameSlash ? folder + name : folder + "/" + name;
    }

    protected override void OnDestroy() => Release();

    private void OnAtlasRequested(string atlasName, Action<SpriteAtlas> action)
    {
        var folder = _checkDynamicAtlas is not null && _checkDynamicAtlas(atlasName) ? _dynamicPath : _bundlePath;
        RunRequest(JoinPath(folder, atlasName), action).Forget();
    }

    private async ValueTask RunRequest(string path, Action<SpriteAtlas> action)
    {
        var pool = _pool ?? throw new InvalidOperationException("SpriteAtlasLoader.Init was not called.");
        var request = pool.Get();
        request.Set(path, action);
        try
        {
            await request.Request();
        }
        finally
        {
            pool.Return(request);
        }
    }

    /// <summary>One pooled atlas request: the atlas's asset path and the engine's binding callback.</summary>
    public sealed class AtlasRequest : IDisposable
    {
        private string _path = string.Empty;
        private Action<SpriteAtlas>? _action;

        public void Set(string path, Action<SpriteAtlas> action)
        {
            _path = path;
            _action = action;
        }

        /// <summary>Loads the atlas, gives the reference back at once (also when no atlas came), then binds a live atlas.</summary>
        public async ValueTask Request()
        {
            var loader = QZServices.GetRequired<IUniBundleService>().Loader;
            var path = _path;
            SpriteAtlas? atlas;
            try
            {
                atlas = await loader.GetAssetAsync<SpriteAtlas>(path, Priority.Normal, false, false);
            }
            finally
            {
                // The get counted one reference whatever it answered.
                loader.ReleaseAssetByName<SpriteAtlas>(path, 1);
            }

            var action = _action;
            if (atlas && action is not null) action(atlas!);
        }

        public void Dispose()
        {
            _path = string.Empty;
            _action = null;
        }
    }
}
