using Platform.UI;

namespace QZEngine.Runtime.UI;

/// <summary>Awaitable object creation over the toolkit's callbacks; the first result wins and nothing times out.</summary>
public static class ToolkitPackageExtension
{
    /// <summary>Starts the toolkit's asynchronous creation of <paramref name="resName"/> of <paramref name="pkgName"/> and completes with what it delivers.</summary>
    public static Task<ToolkitObject?> CreateObjectAsync(string pkgName, string resName)
    {
        var source = new TaskCompletionSource<ToolkitObject?>();
        ToolkitPackage.CreateObjectAsync(pkgName, resName, obj => source.TrySetResult(obj));
        return source.Task;
    }

    /// <summary>Asks <paramref name="pool"/> for an object of URL <paramref name="name"/> asynchronously; a missing pool is a programming error.</summary>
    public static Task<ToolkitObject?> GetObjectAsync(ToolkitObjectPool pool, string name)
    {
        ArgumentNullException.ThrowIfNull(pool);
        var source = new TaskCompletionSource<ToolkitObject?>();
        pool.GetObjectAsync(name, obj => source.TrySetResult(obj));
        return source.Task;
    }
}
