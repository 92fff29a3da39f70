using System.Runtime.CompilerServices;
using Platform.Bundles;
using Platform.Engine;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Tests.Objects;

/// <summary>
/// An asset loader whose awaitable gets wait until the test completes them, so a test can order loads, pushes
/// and releases exactly. It serves named assets and object templates (instances are real copies under the
/// given parent) and counts the references every get takes, failed ones included, and every release gives back.
/// Awaits resume inline on the completing call.
/// </summary>
internal sealed class ScriptedAssetLoader : IUniAssetLoader
{
    private readonly Dictionary<string, EngineObject> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type, string), int> _references = new();
    private readonly List<Pending> _pending = new();

    /// <summary>Synchronous gets of these paths throw.</summary>
    public HashSet<string> Throwing { get; } = new(StringComparer.Ordinal);

    /// <summary>Every release call in order: type, path, count.</summary>
    public List<(Type Type, string Path, uint Count)> Releases { get; } = new();

    public int PendingCount => _pending.Count;

    /// <summary>Serves <paramref name="asset"/> at <paramref name="path"/> (a scene object is a template: gets instantiate it).</summary>
    public T Add<T>(string path, T asset) where T : EngineObject
    {
        _assets[path] = asset;
        return asset;
    }

    /// <summary>An inactive-free template named after the path's last part, served at <paramref name="path"/>.</summary>
    public GameObject AddTemplate(string path, params string[] children)
    {
        var root = new GameObject(path[(path.LastIndexOf('/') + 1)..]);
        foreach (var child in children)
        {
            var parent = root.Transform;
            foreach (var part in child.Split('/'))
            {
                var next = parent.Find(part);
                if (next is null)
                {
                    next = new GameObject(part).Transform;
                    next.SetParent(parent, false);
                }

                parent = next;
            }
        }

        return Add(path, root);
    }

    /// <summary>The references outstanding of (<typeparamref name="T"/>, <paramref name="path"/>).</summary>
    public int References<T>(string path) => _references.GetValueOrDefault((typeof(T), path));

    /// <summary>The sum of all outstanding references.</summary>
    public int TotalReferences
    {
        get
        {
            var n = 0;
            foreach (var count in _references.Values) n += count;
            return n;
        }
    }

    /// <summary>Completes the oldest pending get of <paramref name="path"/> with its asset (or none with <paramref name="yieldNothing"/>).</summary>
    public void Complete(string path, bool yieldNothing = false) => Take(path).Complete(this, yieldNothing);

    /// <summary>Fails the oldest pending get of <paramref name="path"/> with an exception.</summary>
    public void Fail(string path) => Take(path).Fail();

    /// <summary>Completes every pending get, oldest first (also those started meanwhile).</summary>
    public void CompleteAll()
    {
        while (_pending.Count > 0)
        {
            var next = _pending[0];
            _pending.RemoveAt(0);
            next.Complete(this, false);
        }
    }

    public T? GetAsset<T>(string name, Priority priority = Priority.Normal, bool loadAllAssets = false, bool copy = false) where T : class
    {
        Count(typeof(T), name, 1);
        if (Throwing.Contains(name)) throw new InvalidOperationException("scripted failure of " + name);
        return Resolve<T>(name, null, false);
    }

    public ValueTask<T?> GetAssetAsync<T>(string name, Priority priority = Priority.Normal, bool loadAllAssets = false, bool copy = false) where T : class
    {
        Count(typeof(T), name, 1);
        var pending = new Pending<T>(name, null, false);
        _pending.Add(pending);
        return new ValueTask<T?>(pending.Source.Task);
    }

    public void ReleaseAssetByName<T>(string name, uint refCount = 1) where T : class
    {
        Releases.Add((typeof(T), name, refCount));
        if (string.IsNullOrEmpty(name) || refCount == 0) return;
        Count(typeof(T), name, -(int)refCount);
    }

    public GameObject? GetGameObject(string name, Transform? parent = null, bool instantiateInWorldSpace = false)
    {
        Count(typeof(GameObject), name, 1);
        return Resolve<GameObject>(name, parent, instantiateInWorldSpace);
    }

    public ValueTask<GameObject?> GetGameObjectAsync(string name, Priority priority = Priority.Normal, Transform? parent = null, bool instantiateInWorldSpace = false)
    {
        Count(typeof(GameObject), name, 1);
        var pending = new Pending<GameObject>(name, parent, instantiateInWorldSpace);
        _pending.Add(pending);
        return new ValueTask<GameObject?>(pending.Source.Task);
    }

    public AssetBundle? LoadBundle(string bundlePath)
    {
        Count(typeof(AssetBundle), bundlePath, 1);
        return null;
    }

    public void ReleaseBundle(string bundlePath, bool unload)
    {
        Releases.Add((typeof(AssetBundle), bundlePath, 1));
        Count(typeof(AssetBundle), bundlePath, -1);
    }

    public ValueTask<bool> DownloadBundleAsync(string bundleOrAssetPath, Priority priority = Priority.Normal) => ValueTask.FromResult(true);

    private void Count(Type type, string path, int delta) => _references[(type, path)] = _references.GetValueOrDefault((type, path)) + delta;

    private T? Resolve<T>(string name, Transform? parent, bool worldSpace) where T : class
    {
        if (!_assets.TryGetValue(name, out var asset) || !asset) return null;
        if (asset is GameObject template && typeof(T) == typeof(GameObject))
            return (T)(object)EngineObject.Instantiate(template, parent, worldSpace);
        return asset as T;
    }

    private Pending Take(string path)
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Path != path) continue;
            var found = _pending[i];
            _pending.RemoveAt(i);
            return found;
        }

        throw new InvalidOperationException("no pending get of " + path);
    }

    private abstract class Pending(string path)
    {
        public string Path { get; } = path;

        public abstract void Complete(ScriptedAssetLoader loader, bool yieldNothing);

        public abstract void Fail();
    }

    private sealed class Pending<T>(string path, Transform? parent, bool worldSpace) : Pending(path) where T : class
    {
        public TaskCompletionSource<T?> Source { get; } = new();

        public override void Complete(ScriptedAssetLoader loader, bool yieldNothing) =>
            Source.SetResult(yieldNothing ? null : loader.Resolve<T>(Path, parent, worldSpace));

        public override void Fail() => Source.SetException(new InvalidOperationException("scripted failure of " + Path));
    }
}
