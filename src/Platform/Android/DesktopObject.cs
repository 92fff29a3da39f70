using System.Collections.Concurrent;

namespace Platform.Android;

/// <summary>
/// An object on the desktop's Android side: a class name, a table of methods callable by name and fields
/// readable by name. The <c>Register</c> overloads add methods with typed signatures (see <see cref="MethodTable"/>).
/// </summary>
public class DesktopObject
{
    private readonly ConcurrentDictionary<string, object?> _fields = new(StringComparer.Ordinal);

    public DesktopObject(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ClassName = className;
        Methods = new MethodTable("object of " + className);
    }

    public string ClassName { get; }

    /// <summary>The instance methods.</summary>
    public MethodTable Methods { get; }

    /// <summary>Sets a field the bridge can read (primitives, text, byte arrays, desktop objects).</summary>
    public void SetField(string name, object? value) => _fields[name] = value;

    internal bool TryGetField(string name, out object? value) => _fields.TryGetValue(name, out value);

    public void Register(string name, Action handler) => Methods.Register(name, handler);

    public void Register<T1>(string name, Action<T1> handler) => Methods.Register(name, handler);

    public void Register<T1, T2>(string name, Action<T1, T2> handler) => Methods.Register(name, handler);

    public void Register<T1, T2, T3>(string name, Action<T1, T2, T3> handler) => Methods.Register(name, handler);

    public void Register<T1, T2, T3, T4>(string name, Action<T1, T2, T3, T4> handler) => Methods.Register(name, handler);

    public void Register<T1, T2, T3, T4, T5>(string name, Action<T1, T2, T3, T4, T5> handler) => Methods.Register(name, handler);

    public void Register<TResult>(string name, Func<TResult> handler) => Methods.Register(name, handler);

    public void Register<T1, TResult>(string name, Func<T1, TResult> handler) => Methods.Register(name, handler);

    public void Register<T1, T2, TResult>(string name, Func<T1, T2, TResult> handler) => Methods.Register(name, handler);

    public void Register<T1, T2, T3, TResult>(string name, Func<T1, T2, T3, TResult> handler) => Methods.Register(name, handler);

    public void Register<T1, T2, T3, T4, TResult>(string name, Func<T1, T2, T3, T4, TResult> handler) => Methods.Register(name, handler);
}
