/*
 * Answers each instantiate call from a table of per-path delegates and logs paths in two lists, so
 * a test can steer what its caller receives and then assert which paths were asked for and given
 * back. Only Instantiate and Release do any work, and neither checks the other, so pairing them up
 * is left to the test's assertions. The two settable properties just hold a value, while the
 * remaining methods throw NotSupportedException, which makes a caller that begins to use one fail
 * at that call instead of running on with an invented answer.
 */
using Platform.Assets;
using Platform.Bundles;
using Platform.Engine;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Tests.Objects.Registry;

/// <summary>
/// The game's asset utility as the registry uses it: <see cref="Instantiate"/> answers what the test put under a
/// path (a fresh scene object named after the path unless told otherwise) and both calls are recorded. The other
/// members belong to game code and are not called by the registry.
/// </summary>
internal sealed class RecordingAssetUtil : IAssetUtil
{
    /// <summary>
    /// A path is added before its answer is looked up, so one whose delegate returns null or throws
    /// is listed too, and a path asked for twice appears twice.
    /// </summary>
    public List<string> Instantiated { get; } = new();

    /// <summary>
    /// Gets one entry per call, in call order; a release with no matching instantiate is recorded
    /// like any other.
    /// </summary>
    public List<string> Released { get; } = new();

    /// <summary>What <see cref="Instantiate"/> answers for a path instead of a new scene object (none included).</summary>
    public Dictionary<string, Func<EngineObject?>> Answers { get; } = new();

    public EngineObject? Instantiate(string relPath)
    {
        Instantiated.Add(relPath);
        // The delegate runs anew on every call, so it may return a fresh object, a shared one or
        // null. A null from it is the final answer and does not fall back to a new object: with an
        // entry "a" giving null, "a" yields null while an unlisted "b" yields an object named "b".
        return Answers.TryGetValue(relPath, out var answer) ? answer() : new GameObject(relPath);
    }

    public void Release(string relPath) => Released.Add(relPath);

    public float SyncListRetryTime { get; set; }

    public bool IsLogSyncListFailed { get; set; }

    public void Update() => throw new NotSupportedException();

    public void SetFileSearchStrategy() => throw new NotSupportedException();

    public void PreloadManifest() => throw new NotSupportedException();

    public void DisposeAll() => throw new NotSupportedException();

    public AssetBundle? Load(string relPath, bool isDep) => throw new NotSupportedException();

    /// <summary>
    /// The throw comes first, so the callback is never invoked.
    /// </summary>
    public void LoadAsync(string relPath, Action<AssetBundle?> callback) => throw new NotSupportedException();

    public void UnloadBundle(string relPath) => throw new NotSupportedException();

    public EngineObject? LoadAsset(string relPath) => throw new NotSupportedException();

    public AssetBundleRequest? LoadAssetAsync(string relPath, Action<EngineObject?> callback) => throw new NotSupportedException();

    /// <summary>
    /// Not an async method, so the exception leaves the call itself and not the await of the
    /// returned task.
    /// </summary>
    public ValueTask<EngineObject?> LoadAssetAsyncByTask(string relPath) => throw new NotSupportedException();

    public ValueTask<EngineObject?> InstantiateAsyncByTask(string relPath) => throw new NotSupportedException();

    public void InstantiateAsyncWithId(string relPath, Action<EngineObject?, string> callback, string id) => throw new NotSupportedException();

    public void InstantiateAsyncWithObj(string relPath, Action<EngineObject?, object?> callback, object? callbackObj) => throw new NotSupportedException();

    public void QueueInstantiateAsync(string relPath, Action<EngineObject?, object?> callback, object? callbackObj, bool isBatch) => throw new NotSupportedException();

    public Sprite? LoadSprite(string atlasRelPath, string spriteName) => throw new NotSupportedException();

    public void LoadSpriteAsync(string atlasRelPath, string spriteName, Action<EngineObject?> callback) => throw new NotSupportedException();

    public byte[]? LoadBytes(string relPath) => throw new NotSupportedException();

    public string? LoadText(string relPath) => throw new NotSupportedException();

    public byte[]? LoadFileBytes(string relPath, bool containDocFiles) => throw new NotSupportedException();

    public byte[]? LoadInAppFileBytes(string relPath) => throw new NotSupportedException();

    public byte[]? LoadDocFileBytes(string relPath) => throw new NotSupportedException();

    public string? LoadAndUnzipFile(string relPath) => throw new NotSupportedException();

    public string? LoadAndUnzipInAppFile(string relPath) => throw new NotSupportedException();

    public void CopyFile(string relPath) => throw new NotSupportedException();

    public void WriteDocFile(string relPath, byte[] content) => throw new NotSupportedException();

    public void SyncDynamicRes() => throw new NotSupportedException();

    public bool IsDynamicRes(string relPath) => throw new NotSupportedException();

    public bool IsDynamicResDownloaded(string relPath) => throw new NotSupportedException();
}
