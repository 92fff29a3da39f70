using System.Collections.Concurrent;

namespace Platform.Android;

/// <summary>A class on the desktop's Android side: static methods and fields, and constructors that make its objects.</summary>
public sealed class DesktopClass
{
    internal const string ConstructorName = "<init>";

    private readonly ConcurrentDictionary<string, object?> _staticFields = new(StringComparer.Ordinal);

    public DesktopClass(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Statics = new MethodTable("class " + name);
        Constructors = new MethodTable("class " + name);
    }

    public string Name { get; }

    /// <summary>The static methods.</summary>
    public MethodTable Statics { get; }

    /// <summary>The constructors, registered under any name with a <see cref="DesktopObject"/> result (see <see cref="RegisterConstructor(Func{DesktopObject})"/>).</summary>
    internal MethodTable Constructors { get; }

    public void RegisterConstructor(Func<DesktopObject> create) => Constructors.Register(ConstructorName, create);

    public void RegisterConstructor<T1>(Func<T1, DesktopObject> create) => Constructors.Register(ConstructorName, create);

    public void RegisterConstructor<T1, T2>(Func<T1, T2, DesktopObject> create) => Constructors.Register(ConstructorName, create);

    public void RegisterConstructor<T1, T2, T3>(Func<T1, T2, T3, DesktopObject> create) => Constructors.Register(ConstructorName, create);

    public void SetStaticField(string name, object? value) => _staticFields[name] = value;

    internal bool TryGetStaticField(string name, out object? value) => _staticFields.TryGetValue(name, out value);
}
