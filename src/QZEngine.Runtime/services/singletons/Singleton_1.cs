namespace QZEngine.Runtime.Meta;

/// <summary>
/// A lazily created process-wide instance of <typeparamref name="T"/>, made under the type's own lock and
/// recorded in <see cref="SingletonCache"/>. <see cref="Instance"/> takes the lock on every read.
/// </summary>
public class Singleton<T> where T : class, new()
{
    private static readonly object Lock = new();
    private static readonly SingletonCache.ClearHandler s_cleanHandler = CleanInstance;
    private static T? _instance;

    public static T Instance
    {
        get
        {
            lock (Lock)
            {
                if (_instance is null)
                {
                    var instance = new T();
                    _instance = instance;
                    SingletonCache.AddCache(instance, s_cleanHandler);
                }

                return _instance;
            }
        }
    }

    /// <summary>Forgets the instance and disposes it once; the next <see cref="Instance"/> makes a new one.</summary>
    public static void CleanInstance()
    {
        lock (Lock)
        {
            var instance = _instance;
            if (instance is null) return;
            _instance = null;
            SingletonCache.RemoveCache(instance);
        }
    }
}
