namespace Platform.Android;

/// <summary>A handle of a named Android class: static calls and static fields by name.</summary>
public sealed class AndroidClass : AndroidObject
{
    private readonly DesktopClass _class;

    /// <summary>Looks the class up; an unknown name raises <see cref="AndroidBridgeException"/>.</summary>
    public AndroidClass(string className) : base(className ?? throw new ArgumentNullException(nameof(className)), true)
    {
        AndroidRuntime.EnsureAvailable();
        _class = AndroidRuntime.FindClass(className);
    }

    public void CallStatic(string methodName, params object?[] args)
    {
        ThrowIfDisposed();
        AndroidRuntime.Call(ClassName, _class.Statics, methodName, args, typeof(void), true);
    }

    public T CallStatic<T>(string methodName, params object?[] args)
    {
        ThrowIfDisposed();
        return (T)AndroidRuntime.Call(ClassName, _class.Statics, methodName, args, typeof(T), true)!;
    }

    /// <summary>Reads a static field (the current activity is the player class's "currentActivity").</summary>
    public T GetStatic<T>(string fieldName)
    {
        ArgumentNullException.ThrowIfNull(fieldName);
        ThrowIfDisposed();
        if (!_class.TryGetStaticField(fieldName, out var value)) throw new AndroidBridgeException("no static field '" + fieldName + "' on " + ClassName);
        return ConvertField<T>(fieldName, value);
    }
}
