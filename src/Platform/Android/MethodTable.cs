/*
 * Turns a call made by name with loosely typed arguments into a call of a typed delegate. Each
 * Register overload wraps its handler in a delegate over an object array and hands it to Add,
 * which checks the types and publishes a new dictionary from name to overloads. Invoke reads the
 * current dictionary, picks the first overload that accepts the arguments, compares the result
 * type and runs the wrapper. Writers take the lock and swap the dictionary while readers take no
 * lock, so a published dictionary or overload array must not be changed in place.
 */
namespace Platform.Android;

/// <summary>
/// Methods of a desktop Android class or object, by name and parameter list. A call must name a registered
/// method and pass arguments of exactly the registered types (null only for reference types), and a call for
/// a result must ask for the registered result type; anything else raises <see cref="AndroidBridgeException"/>.
/// Methods may share a name with different parameter lists. Registration and calls are safe from any thread.
/// </summary>
public sealed class MethodTable
{
    /// <summary>
    /// The Invoke delegate reads its arguments by position and casts them, so it must only run
    /// after Accepts has matched the array against Parameters.
    /// </summary>
    internal sealed record Entry(string Name, Type[] Parameters, Type Result, Func<object?[], object?> Invoke);

    private readonly object _gate = new();
    private Dictionary<string, Entry[]> _entries = new(StringComparer.Ordinal);

    internal MethodTable(string owner) => Owner = owner;

    /// <summary>The class the table belongs to, for error texts.</summary>
    public string Owner { get; }

    /// <summary>
    /// Looks at the name alone, whatever the parameter lists. DeviceActivityMethods.Install relies
    /// on this to tell whether an earlier install ran to its end.
    /// </summary>
    public bool Contains(string name) => Volatile.Read(ref _entries).ContainsKey(name);

    public void Register(string name, Action handler) => Add(name, Type.EmptyTypes, typeof(void), _ => { handler(); return null; });

    /// <summary>
    /// The cast unboxes value types, which needs the exact type: a boxed int cast to long would
    /// throw InvalidCastException. Accepts turns such a call away before the wrapper runs.
    /// </summary>
    public void Register<T1>(string name, Action<T1> handler)
        => Add(name, [typeof(T1)], typeof(void), a => { handler((T1)a[0]!); return null; });

    public void Register<T1, T2>(string name, Action<T1, T2> handler)
        => Add(name, [typeof(T1), typeof(T2)], typeof(void), a => { handler((T1)a[0]!, (T2)a[1]!); return null; });

    public void Register<T1, T2, T3>(string name, Action<T1, T2, T3> handler)
        => Add(name, [typeof(T1), typeof(T2), typeof(T3)], typeof(void), a => { handler((T1)a[0]!, (T2)a[1]!, (T3)a[2]!); return null; });

    public void Register<T1, T2, T3, T4>(string name, Action<T1, T2, T3, T4> handler)
        => Add(name, [typeof(T1), typeof(T2), typeof(T3), typeof(T4)], typeof(void), a => { handler((T1)a[0]!, (T2)a[1]!, (T3)a[2]!, (T4)a[3]!); return null; });

    public void Register<T1, T2, T3, T4, T5>(string name, Action<T1, T2, T3, T4, T5> handler)
        => Add(name, [typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5)], typeof(void), a => { handler((T1)a[0]!, (T2)a[1]!, (T3)a[2]!, (T4)a[3]!, (T5)a[4]!); return null; });

    public void Register<TResult>(string name, Func<TResult> handler)
        => Add(name, Type.EmptyTypes, typeof(TResult), _ => handler());

    public void Register<T1, TResult>(string name, Func<T1, TResult> handler)
        => Add(name, [typeof(T1)], typeof(TResult), a => handler((T1)a[0]!));

    public void Register<T1, T2, TResult>(string name, Func<T1, T2, TResult> handler)
        => Add(name, [typeof(T1), typeof(T2)], typeof(TResult), a => handler((T1)a[0]!, (T2)a[1]!));

    public void Register<T1, T2, T3, TResult>(string name, Func<T1, T2, T3, TResult> handler)
        => Add(name, [typeof(T1), typeof(T2), typeof(T3)], typeof(TResult), a => handler((T1)a[0]!, (T2)a[1]!, (T3)a[2]!));

    public void Register<T1, T2, T3, T4, TResult>(string name, Func<T1, T2, T3, T4, TResult> handler)
        => Add(name, [typeof(T1), typeof(T2), typeof(T3), typeof(T4)], typeof(TResult), a => handler((T1)a[0]!, (T2)a[1]!, (T3)a[2]!, (T4)a[3]!));

    /// <summary>Registers a method with an explicit signature; the handler receives the checked arguments.</summary>
    public void Register(string name, Type[] parameters, Type result, Func<object?[], object?> handler)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(result);
        ArgumentNullException.ThrowIfNull(handler);
        // The array is copied because the entry keeps it as its signature; a caller changing its
        // own array later would otherwise alter which calls match.
        Add(name, (Type[])parameters.Clone(), result, handler);
    }

    /// <summary>Removes every overload of <paramref name="name"/>.</summary>
    public void Unregister(string name)
    {
        lock (_gate)
        {
            // A call that read the previous dictionary before the swap can still run the removed
            // method.
            var copy = new Dictionary<string, Entry[]>(_entries, StringComparer.Ordinal);
            copy.Remove(name);
            Volatile.Write(ref _entries, copy);
        }
    }

    private void Add(string name, Type[] parameters, Type result, Func<object?[], object?> invoke)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // Checking here makes an unsupported type fail at registration instead of at the first
        // call. Void is let through only as a result.
        foreach (var p in parameters) CheckBridgeType(p, name);
        if (result != typeof(void)) CheckBridgeType(result, name);
        var entry = new Entry(name, parameters, result, invoke);
        lock (_gate)
        {
            var copy = new Dictionary<string, Entry[]>(_entries, StringComparer.Ordinal);
            if (copy.TryGetValue(name, out var overloads))
            {
                var list = new List<Entry>(overloads);
                // The result type is not part of an overload's identity: registering (string)
                // returning int replaces (string) returning bool. The new entry goes to the end of
                // the list, which matters because Invoke takes the first match.
                list.RemoveAll(e => SameParameters(e.Parameters, parameters));
                list.Add(entry);
                copy[name] = list.ToArray();
            }
            else
            {
                copy[name] = [entry];
            }
            Volatile.Write(ref _entries, copy);
        }
    }

    /// <summary>
    /// Order counts, so (int, string) and (string, int) are two separate overloads.
    /// </summary>
    private static bool SameParameters(Type[] a, Type[] b) => a.AsSpan().SequenceEqual(b);

    private static void CheckBridgeType(Type type, string method)
    {
        // Enums, decimal, nullable value types and arrays of desktop objects fall through to the
        // exception.
        if (type.IsPrimitive || type == typeof(string) || type == typeof(byte[]) || type == typeof(object)
            || typeof(DesktopObject).IsAssignableFrom(type) || typeof(AndroidProxy).IsAssignableFrom(type)
            || (type.IsArray && type.GetElementType()!.IsPrimitive) || type == typeof(string[]))
            return;
        throw new ArgumentException("'" + type.Name + "' cannot cross the bridge (method '" + method + "')");
    }

    /// <summary>Finds the overload for the arguments and runs it; <paramref name="result"/> is the type the caller asks for (void for none).</summary>
    internal object? Invoke(string name, object?[] args, Type result)
    {
        if (!Volatile.Read(ref _entries).TryGetValue(name, out var overloads))
            throw new AndroidBridgeException("no method '" + name + "' on " + Owner);
        // Registration order decides when several overloads fit: a null argument suits both
        // (string) and (byte[]), and the one registered earlier runs.
        foreach (var entry in overloads)
        {
            if (!Accepts(entry.Parameters, args)) continue;
            // A wrong result type ends the call at once; later overloads that might also accept
            // the arguments are not tried.
            if (!ResultMatches(entry.Result, result))
                throw new AndroidBridgeException("method '" + name + "' on " + Owner + " returns " + Describe(entry.Result) + ", not " + Describe(result));
            try
            {
                // The handler runs outside the lock and on the caller's thread.
                return entry.Invoke(args);
            }
            catch (AndroidBridgeException)
            {
                // Rethrown as it is, so that a bridge error raised inside the handler keeps its
                // own message instead of being wrapped by the general catch below.
                throw;
            }
            catch (Exception e)
            {
                throw new AndroidBridgeException("method '" + name + "' on " + Owner + " failed: " + e.Message, e);
            }
        }
        throw new AndroidBridgeException("method '" + name + "' on " + Owner + " does not take (" + DescribeArgs(args) + "); it takes "
            + string.Join(" or ", Array.ConvertAll(overloads, e => "(" + string.Join(", ", Array.ConvertAll(e.Parameters, Describe)) + ")")));
    }

    private static bool Accepts(Type[] parameters, object?[] args)
    {
        if (parameters.Length != args.Length) return false;
        for (var i = 0; i < args.Length; i++)
        {
            var p = parameters[i];
            var a = args[i];
            if (a is null)
            {
                if (p.IsValueType) return false;
                continue;
            }
            if (p == typeof(object) || a.GetType() == p) continue;
            // Lets a derived object stand in for its base, such as a DesktopActivity for a
            // DesktopObject parameter. Value types need the exact type, so an int does not widen
            // to long.
            if (!p.IsValueType && !p.IsSealed && p.IsInstanceOfType(a)) continue;
            return false;
        }
        return true;
    }

    /// <summary>
    /// A reference result may be asked for as a base type, and any non-void result as object, boxed
    /// if need be. Asking for void on a method that returns a value is a mismatch, and so is asking
    /// for long when int is registered.
    /// </summary>
    private static bool ResultMatches(Type registered, Type asked)
        => registered == asked || (asked != typeof(void) && registered != typeof(void) && !registered.IsValueType && asked.IsAssignableFrom(registered))
            || (asked == typeof(object) && registered != typeof(void));

    private static string Describe(Type t) => t == typeof(void) ? "nothing" : t.Name;

    private static string DescribeArgs(object?[] args) => string.Join(", ", Array.ConvertAll(args, a => a is null ? "null" : a.GetType().Name));
}
