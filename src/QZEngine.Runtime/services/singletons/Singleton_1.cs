using System.Reflection;
using System.Runtime.ExceptionServices;

namespace QZEngine.Runtime.Meta;

/// <summary>
/// A lazily created process-wide instance of <typeparamref name="T"/>, made under the type's own lock and
/// recorded in <see cref="SingletonCache"/>. <see cref="Instance"/> takes the lock on every read.
/// </summary>
public class Singleton<T> where T : class, new()
{
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private static readonly object Lock = new();
#pragma warning restore IDE1006
    private static readonly SingletonCache.ClearHandler s_cleanHandler = CleanInstance;
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private static T? _instance;
#pragma warning restore IDE1006

    public static T Instance
    {
        get
        {
            lock (Lock)
            {
                if (_instance is null)
                {
                    var instance = Create();
                    _instance = instance;
                    SingletonCache.AddCache(instance, s_cleanHandler);
                }

                return _instance;
            }
        }
    }

    // The constructor's own exception, not the reflection wrapper around it.
    private static T Create()
    {
        try
        {
            return new T();
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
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
