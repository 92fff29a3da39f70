namespace Platform.Android;

/// <summary>
/// A handle of an object on the Android side: calls its methods by name with typed arguments (int, long,
/// bool, float, double, string, byte arrays, other handles, proxies) and reads its fields. Unknown classes,
/// methods or fields, wrong argument or result types and calls on a released handle raise
/// <see cref="AndroidBridgeException"/>. Available on an Android player only.
/// </summary>
public class AndroidObject : IDisposable
{
    private readonly DesktopObject? _peer;
    private bool _disposed;

    /// <summary>Creates an object of the named class through one of its constructors.</summary>
    public AndroidObject(string className, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(className);
        AndroidRuntime.EnsureAvailable();
        var cls = AndroidRuntime.FindClass(className);
        var created = AndroidRuntime.Call(className, cls.Constructors, DesktopClass.ConstructorName, args, typeof(DesktopObject), true);
        _peer = ((AndroidObject)created!).Peer;
        ClassName = className;
    }

    internal AndroidObject(DesktopObject peer)
    {
        _peer = peer;
        ClassName = peer.ClassName;
    }

    /// <summary>For class handles, which have no instance.</summary>
    private protected AndroidObject(string className, bool isClass)
    {
        _ = isClass;
        ClassName = className;
    }

    public string ClassName { get; }

    public bool IsDisposed => _disposed;

    internal DesktopObject Peer
    {
        get
        {
            if (_disposed) throw new AndroidBridgeException("the handle of " + ClassName + " was released");
            return _peer ?? throw new AndroidBridgeException(ClassName + " is a class handle, not an object");
        }
    }

    /// <summary>Calls a method that returns nothing.</summary>
    public void Call(string methodName, params object?[] args)
        => AndroidRuntime.Call(ClassName, Peer.Methods, methodName, args, typeof(void), false);

    /// <summary>Calls a method that returns a <typeparamref name="T"/> (an <see cref="AndroidObject"/> for objects).</summary>
    public T Call<T>(string methodName, params object?[] args)
        => (T)AndroidRuntime.Call(ClassName, Peer.Methods, methodName, args, typeof(T), false)!;

    /// <summary>Reads a field of the object.</summary>
    public T Get<T>(string fieldName)
    {
        ArgumentNullException.ThrowIfNull(fieldName);
        if (!Peer.TryGetField(fieldName, out var value)) throw new AndroidBridgeException("no field '" + fieldName + "' on " + ClassName);
        return ConvertField<T>(fieldName, value);
    }

    private protected T ConvertField<T>(string fieldName, object? value)
    {
        var converted = AndroidRuntime.FromPeer(value);
        if (converted is T typed) return typed;
        if (converted is null && default(T) is null) return default!;
        throw new AndroidBridgeException("field '" + fieldName + "' of " + ClassName + " is " + (converted?.GetType().Name ?? "null") + ", not " + typeof(T).Name);
    }

    private protected void ThrowIfDisposed()
    {
        if (_disposed) throw new AndroidBridgeException("the handle of " + ClassName + " was released");
    }

    /// <summary>Releases the handle; later calls raise the bridge's error. A second call does nothing.</summary>
    public void Dispose()
    {
        _disposed = true;
        GC.SuppressFinalize(this);
    }
}
